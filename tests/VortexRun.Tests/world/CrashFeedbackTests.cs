/*
 * Checks the two effects that follow a crash: the camera's shake around its rest position and the
 * flash drawn over the screen. A run is started through the menu and ended by a block, then frames
 * are stepped while the camera's local position and the last drawn GUI quads are compared with the
 * constants of CrashFeedback. One test lets both effects run out, the other cuts them short with a
 * new run.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.World;

public class CrashFeedbackTests
{
    private static SceneObject CameraObject => Engine.Scene.Find(SetupGame.MainCameraPath)!;

    /// <summary>A run of half a second ended by a block on the view's centre line.</summary>
    private static MenuScene Crashed()
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Play);
        s.Wait(0.5);
        s.Crash();
        Assert.Equal(State.menu, Globals.gameState);
        return s;
    }

    /// <summary>The flash: one plain quad over the whole screen.</summary>
    private static GuiQuad? Flash(MenuScene s)
    {
        // The quad is recognised by its shape: untextured, not radial, and with corners exactly on
        // a 1280 × 720 screen. Null means the last frame drew no flash.
        foreach (var q in s.backend.lastGui)
            if (q.texture == null && !q.radial && q.p0 == Vector2.Zero && q.p2 == new Vector2(1280f, 720f)) return q;
        return null;
    }

    [Fact]
    public void A_crash_shakes_the_camera_dying_away_and_flashes_the_screen_then_both_are_gone()
    {
        var s = Crashed();
        var camera = CameraObject;
        var feedback = camera.GetComponent<CrashFeedback>()!;
        var rest = feedback.rest;
        Assert.Equal(new Vector3(0f, 1.6f, 0f), rest);

        // The crash frame itself drew the strongest flash.
        Assert.NotNull(Flash(s));
        // Up to 15% of fading is allowed, since some time may already count in the frame that
        // draws it.
        float firstFlash = Flash(s)!.Value.color.a;
        Assert.InRange(firstFlash, CrashFeedback.FlashColor.a * 0.85f, CrashFeedback.FlashColor.a);

        // Peak offsets in two windows, the first 0.1 s and everything after 0.3 s. Comparing peaks
        // keeps a single frame that happens to pass near the rest position from deciding the
        // result.
        float early = 0f, late = 0f;
        double t0 = s.Now;
        // Runs 0.05 s past the shake's length, so the checks after the loop see the finished
        // state.
        while (s.Now < t0 + CrashFeedback.ShakeSeconds + 0.05)
        {
            Engine.RunFrame();
            float off = Vector3.Distance(camera.LocalPosition, rest);
            Assert.True(off <= CrashFeedback.ShakeAmplitude * 1.5f);
            if (s.Now < t0 + 0.1) early = MathF.Max(early, off);
            else if (s.Now > t0 + 0.3) late = MathF.Max(late, off);
            var flash = Flash(s);
            // For 0.02 s after the nominal end a flash may be present or absent, which absorbs
            // frame rounding.
            if (s.Now - t0 > CrashFeedback.FlashSeconds + 0.02) Assert.Null(flash);
            else if (flash != null) Assert.True(flash.Value.color.a < firstFlash);
        }
        Assert.True(early > CrashFeedback.ShakeAmplitude * 0.5f, "the shake is felt at first");
        Assert.True(late < early * 0.5f, "and dies away");
        Assert.False(feedback.active);
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void A_run_started_during_the_shake_puts_the_camera_back_at_once()
    {
        var s = Crashed();
        var camera = CameraObject;
        var feedback = camera.GetComponent<CrashFeedback>()!;
        Engine.RunFrames(3);
        // Makes sure the shake has really displaced the camera; otherwise the return to rest below
        // would prove nothing.
        Assert.NotEqual(feedback.rest, camera.LocalPosition);

        // As the next run starts (pressing play a moment after the crash).
        Globals.gameState = State.game;
        Engine.RunFrame();
        Assert.False(feedback.active);
        Assert.Equal(feedback.rest, camera.LocalPosition);
        Assert.Null(Flash(s));
    }
}
