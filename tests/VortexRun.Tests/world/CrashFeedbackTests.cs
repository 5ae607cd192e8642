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
    public void A_crash_throws_the_camera_back_shakes_it_dying_away_and_flashes_the_screen_then_all_is_gone()
    {
        var s = Crashed();
        var camera = CameraObject;
        var feedback = camera.GetComponent<CrashFeedback>()!;
        var rest = feedback.rest;
        Assert.Equal(new Vector3(0f, 1.6f, 0f), rest);

        // The crash frame itself drew the strongest flash.
        Assert.NotNull(Flash(s));
        float firstFlash = Flash(s)!.Value.color.a;
        Assert.InRange(firstFlash, CrashFeedback.FlashColor.a * 0.85f, CrashFeedback.FlashColor.a);

        float early = 0f, late = 0f;
        double t0 = s.Now;
        while (s.Now < t0 + CrashFeedback.Seconds + 0.05)
        {
            Engine.RunFrame();
            float age = (float)(s.Now - t0);
            var offset = camera.LocalPosition - rest;
            float shake = new Vector2(offset.X, offset.Y).Length();
            Assert.True(shake <= CrashFeedback.ShakeAmplitude * 1.5f);
            if (age < 0.1f) early = MathF.Max(early, shake);
            else if (age > CrashFeedback.ShakeSeconds - 0.1f) late = MathF.Max(late, shake);
            // Thrown back off the obstacle's face for the beat, home again as the menu comes in.
            if (age > CrashFeedback.RecoilOutSeconds && age < CrashBeat.Seconds) Assert.Equal(-CrashFeedback.RecoilDistance, offset.Z, 3);
            Assert.InRange(offset.Z, -CrashFeedback.RecoilDistance, 0f);
            var flash = Flash(s);
            if (age > CrashFeedback.FlashSeconds + 0.02f) Assert.Null(flash);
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
        Assert.NotEqual(feedback.rest, camera.LocalPosition);

        // As the next run starts (pressing play a moment after the crash).
        Globals.gameState = State.game;
        Engine.RunFrame();
        Assert.False(feedback.active);
        Assert.Equal(feedback.rest, camera.LocalPosition);
        Assert.Null(Flash(s));
    }
    [Fact]
    public void The_crash_has_a_beat_of_its_own_and_play_takes_a_click_again_within_a_second()
    {
        var s = Crashed();
        double t0 = s.Now;
        // The beat: flash and shake over the stopped world, nothing of the menu yet.
        while (s.Now < t0 + CrashBeat.Seconds - 0.02)
        {
            Assert.Equal(0f, s.menu.mainAlpha);
            Assert.Equal(0f, s.menu.screenGradAlpha);
            Assert.False(s.menu.clickable);
            if (s.Now < t0 + CrashFeedback.FlashSeconds - 0.02) Assert.NotNull(Flash(s));
            Engine.RunFrame();
        }
        // Then the menu fades in, and a click on play (tried every frame) starts the next run in time.
        while (Globals.gameState != State.game && s.Now < t0 + 2.0)
        {
            s.backend.Click(640f, 360f);
            Engine.RunFrame();
            Engine.RunFrame();
        }
        Assert.Equal(State.game, Globals.gameState);
        Assert.InRange(s.Now - t0, CrashBeat.Seconds + 0.2, 1.0);
    }

    [Fact]
    public void A_run_started_inside_the_beat_does_not_meet_the_crashed_run_s_obstacles()
    {
        var s = Crashed();
        var track = Globals.track;
        track.points[40].AddChild("Obstacle");
        Engine.RunFrames(3);
        Assert.Equal(1, track.points[40].ChildCount);

        Globals.levelGen.Enabled = false;
        s.Press(ButtonCode.Play);
        Assert.Equal(State.game, Globals.gameState);
        Engine.RunFrame();
        Assert.Equal(0, track.points[40].ChildCount);
        Assert.False(Engine.Scene.Find(SetupGame.MainCameraPath)!.GetComponent<CrashBeat>()!.clearPending);
    }
}
