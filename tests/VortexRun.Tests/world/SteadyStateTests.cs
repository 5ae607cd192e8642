/*
 * Measures the heap memory taken by the work repeated each frame: score text, colour cycler, track
 * colour blend, pitch slide and timer fade. The routines are stepped by hand rather than by the
 * engine, so only their own steps are counted.
 */
using System.Collections;
using VortexRun.Platform;

namespace VortexRun.Tests.World;

public class SteadyStateTests
{
    private static void Step(IEnumerator routine, int times)
    {
        for (int i = 0; i < times; i++) routine.MoveNext();
    }

    [Fact]
    public void Score_display_colour_cycler_and_slides_allocate_nothing_per_frame()
    {
        GameScenes.BootQuiet();
        Globals.data.lightMaterials.themeStorm.Add(new Material("test tube"));
        Globals.data.lightMaterials.sequenceMaterial = new Material("test sequence");
        Globals.track.SetDefaultColors();
        var timer = Globals.timer;
        var colors = Globals.gameColors;
        Globals.gameState = State.game;
        timer.ResetTimer();
        timer.hided = false;
        Globals.musicTheme.Play();
        // Routines are made at their start (allowed); their steps are what runs every frame.
        var blend = Globals.track.SetColor(new ColorRGBA(0, 0, 1, 1), 1000f);
        var slide = Globals.soundtrack.Pause(false, 1000f);
        // At 1000 s each, the routines stay far from their ends: 510 frames of 0.017 s add up to
        // only 8.67 s.
        var fade = timer.Hide(1000f);

        // Called directly and never turned into a delegate, so the helper adds no allocation of
        // its own.
        void Frame()
        {
            Engine.Time.time += 0.017; // a new score, so a new text, every frame
            timer.OnUpdate();
            colors.OnUpdate();
            blend.MoveNext();
            slide.MoveNext();
            fade.MoveNext();
        }

        // Ten uncounted frames let one-off allocations of the first passes happen before the
        // baseline is read.
        for (int i = 0; i < 10; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0f, colors.nextColorPoint); // the run stayed below the first threshold
        Assert.False(timer.hided);
    }
}
