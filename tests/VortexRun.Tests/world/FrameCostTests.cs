/*
 * Flies the game scene with the autoplay pilot and measures the bytes allocated by each frame,
 * once a warm-up has passed, to keep garbage collection out of steady play.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.World;

public class FrameCostTests
{
    [Fact]
    public void A_whole_run_allocates_nothing_outside_the_frames_that_change_the_sequence()
    {
        // The game scene flown by the demo: placing, passing and removing obstacles, the score,
        // the colour change at 10 s, the pilot's ray casts and the GUI passes.
        Headless.Boot(Benchmark.Seed);
        Engine.LoadScene(GameScene.Build);
        Autoplay.Attach(menuSeconds: 0.1f, repeat: false);
        Engine.RunSeconds(0.5);
        Assert.Equal(State.game, Globals.gameState);
        double runStart = Engine.Time.time;
        while (Engine.Time.time - runStart < Benchmark.SteadyAfterSeconds) Engine.RunFrame();

        var lights = Globals.data.lightMaterials;
        var sequence = lights.sequenceMaterial;
        var allocating = new List<string>();
        while (Engine.Time.time - runStart < 14.0 && Globals.gameState == State.game)
        {
            // The counter covers this thread only and never falls, so the difference is what the
            // frame allocated.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A new material object marks a sequence change, whose allocations are allowed.
            bool sequenceChanged = !ReferenceEquals(lights.sequenceMaterial, sequence);
            sequence = lights.sequenceMaterial;
            if (bytes > 0 && !sequenceChanged && Globals.gameState == State.game)
                allocating.Add($"{Engine.Time.time - runStart:0.000} s: {bytes} bytes");
        }
        // A run that ended early would leave the list empty for lack of frames, so it must still
        // be going.
        Assert.Equal(State.game, Globals.gameState);
        Assert.True(Globals.gameColors.nextColorPoint > 0f, "the run never reached its first colour change");
        Assert.Empty(allocating);
    }
}
