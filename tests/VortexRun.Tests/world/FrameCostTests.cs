using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.World;

public class FrameCostTests
{
    [Fact]
    public void The_steady_state_of_a_run_allocates_nothing_in_the_world_updates()
    {
        var w = WorldScene.Boot();
        Globals.sound = 1;
        Globals.controlType = 0;
        Globals.sensivity = 0.5f;
        Globals.gameState = State.game;
        w.track.StartRoutine(w.track.SetSpeed(5f, 0f));
        w.generator.StartLevel();
        w.backend.SetAcceleration(new Vector3(-0.5f, 0, -1));
        Engine.RunSeconds(8);                       // past the burst, into the first sequence

        var obstacles = new List<Obstacle>();
        Engine.Scene.FindAll(obstacles);
        // Hold the motor just before one still ahead (those passed are only waiting for their sound to
        // end) so that its near-miss test runs in full.
        var ahead = obstacles.Find(o => !o.soundFlag);
        Assert.NotNull(ahead);
        w.HoldMotorAt(WorldScene.AtPoint(ahead.num) - 0.3);
        Engine.RunFrame();
        Assert.True(Vector3.Distance(w.pivot.Position, ahead.Owner.Position) < Obstacle.NearDistance);
        // Exercise every per-frame path between two placements: segment, sequence test, placement
        // test, steering and the near-miss, spin and removal tests.
        w.generator.checkedPoint = w.generator.interval + w.track.nearestPointNumber;
        if (w.generator.checkedPoint >= Track.PointCount) w.generator.checkedPoint -= Track.PointCount;
        w.generator.sequenceTimer = int.MaxValue;
        for (int i = 0; i < 3; i++) Tick(w, obstacles);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Tick(w, obstacles);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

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
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool sequenceChanged = !ReferenceEquals(lights.sequenceMaterial, sequence);
            sequence = lights.sequenceMaterial;
            if (bytes > 0 && !sequenceChanged && Globals.gameState == State.game)
                allocating.Add($"{Engine.Time.time - runStart:0.000} s: {bytes} bytes");
        }
        Assert.Equal(State.game, Globals.gameState);
        Assert.True(Globals.gameColors.nextColorPoint > 0f, "the run never reached its first colour change");
        Assert.Empty(allocating);
    }

    private static void Tick(WorldScene w, List<Obstacle> obstacles)
    {
        w.track.OnUpdate();
        w.generator.OnUpdate();
        w.steering.OnUpdate();
        foreach (var o in obstacles)
        {
            o.soundFlag = false;
            o.OnUpdate();
        }
    }
}
