/*
 * Measures the managed memory that the hint, the countdown and the crash shake use per frame, and
 * requires exactly zero bytes. The scene is brought up by a normal start of a run; after that the
 * test calls OnUpdate and OnGui itself, so the rest of the engine's frame stays out of the
 * measurement. Real time is moved by hand in tiny steps to keep the effects in one state
 * throughout.
 */
using VortexRun.Platform;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.Hud;

public class GuidanceSteadyStateTests
{
    [Fact]
    public void The_hint_the_count_back_in_and_the_crash_shake_allocate_nothing_per_frame()
    {
        var s = MenuScene.Start();
        VortexRun.Tests.Simulation.PilotInput.FlyEveryRun();
        s.Press(ButtonCode.Play);
        s.Wait(0.6);
        var hint = Engine.Scene.Find(SetupGame.GameControllerPath)!.GetComponent<ControlsHint>()!;
        var countdown = s.menu.Countdown!;
        var shake = Engine.Scene.Find(SetupGame.MainCameraPath)!.GetComponent<CrashFeedback>()!;
        Assert.Equal(1f, hint.alpha);
        // Begun directly, without a pause, so that the hint and the count are on screen together.
        countdown.Begin();
        var gui = Engine.Gui;
        var time = Engine.Time;

        // The first 20 frames are not measured, so one-time work such as filling caches or growing
        // lists does not count. The delegate exists before the first reading, and a total of 0
        // over 500 frames means that no single frame allocated.
        long Allocated(Action frame)
        {
            for (int i = 0; i < 20; i++) frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        void Repaint(SceneScript script)
        {
            gui.current.type = GuiEventType.Repaint;
            script.OnGui();
        }

        // In the run: the hint up and the count showing its first figure.
        Assert.Equal(0, Allocated(() =>
        {
            // 520 frames of 0.1 ms make only 0.052 s, so the count still shows 3 at the end.
            time.realtimeSinceStartup += 0.0001;
            hint.OnUpdate();
            countdown.OnUpdate();
            // Without this the quads would pile up from frame to frame, and the growing list would
            // itself allocate.
            gui.drawList.Clear();
            Repaint(hint);
            Repaint(countdown);
        }));
        Assert.Equal(1f, hint.alpha);
        Assert.Equal(3, countdown.digit);
        Assert.True(gui.drawList.quads.Count >= 3); // the band, its text, the figure

        // After a crash: the shake and the flash.
        Globals.gameState = State.menu;
        shake.Play();
        Assert.Equal(0, Allocated(() =>
        {
            time.realtimeSinceStartup += 0.0001;
            shake.OnUpdate();
            gui.drawList.Clear();
            Repaint(shake);
        }));
        // After 0.052 s the shake must still be running; a finished one would pass the measurement
        // without having done any work.
        Assert.True(shake.active);
        Assert.Single(gui.drawList.quads);
    }
}
