/*
 * Drives the steering hint through whole runs on a headless engine and reads the result in three
 * places: the hint's alpha and text, the glyphs of the last repaint, and the learned bits in the
 * preference store. Running starts a run with a chosen control type, and Steer applies or releases
 * the steering that belongs to a type. The tests then steer, pause, crash or quit, and check when
 * the hint shows and what is stored. Engine and Globals are shared static state, so a scene must
 * be started before Hint is read.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Core;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.Hud;

public class ControlsHintTests
{
    private const string TiltText = "Steer with the left and right arrow keys, A and D, or a gamepad's left stick";
    private const string TouchText = "Hold the left or right half of the window to steer · right-click pauses";
    /// <summary>
    /// An acceleration with no sideways part; Steer goes back to it to let go of a tilt.
    /// </summary>
    private static readonly Vector3 Level = new(0f, 0f, -1f);

    private static ControlsHint Hint => Engine.Scene.Find(SetupGame.GameControllerPath)!.GetComponent<ControlsHint>()!;

    /// <summary>A run on a first start (nothing learned yet) with the given control type; no crash can end it.</summary>
    private static MenuScene Running(int controlType, IPreferenceStore? prefs = null)
    {
        // The language is fixed because the tests compare the hint with its English wording.
        var s = MenuScene.Start(prefs: prefs, language: "en_US.UTF-8");
        Globals.controlType = controlType;
        VortexRun.Tests.Simulation.PilotInput.FlyEveryRun();
        s.Press(ButtonCode.Play);
        // Long enough for the hint to have come up fully: callers expect an alpha of exactly 1
        // straight afterwards.
        s.Wait(0.6);
        return s;
    }

    /// <summary>Glyphs of the last repaint in the band at the foot of a 1280 × 720 screen where the hint stands.</summary>
    private static int GlyphsInHintBand(MenuScene s) =>
        s.backend.lastGui.Count(q => q.texture != null && q.texture.name.StartsWith("glyphs") && q.p0.Y >= 575f && q.p2.Y <= 650f);

    /// <summary>What steering is for each control type: a steering key's tilt, or a held pointer.</summary>
    private static void Steer(MenuScene s, int controlType, bool on)
    {
        // Both kinds of steering go left: x = 200 lies in the left half of a 1280 wide window, and
        // the tilt has a negative X.
        if (controlType == 1)
        {
            if (on) s.backend.PointerDown(200f, 300f);
            else s.backend.PointerUp();
        }
        else s.backend.SetAcceleration(on ? new Vector3(-0.5f, 0f, -1f) : Level);
    }

    /// <summary>
    /// Goes through the pause panel and its quit question back to the menu, then starts another run
    /// in the same scene, so the preferences written by the first run are still there for the
    /// second.
    /// </summary>
    private static void QuitAndPlayAgain(MenuScene s)
    {
        s.Escape();
        s.Wait(0.4);
        s.Press(ButtonCode.MainMenu);
        s.Wait(0.3);
        s.Press(ButtonCode.QuitYes);
        s.Wait(0.6);
        s.Press(ButtonCode.Play);
        s.Wait(0.6);
    }

    [Theory]
    [InlineData(0, TiltText, TouchText)]
    [InlineData(1, TouchText, TiltText)]
    public void The_hint_of_the_control_type_shows_until_the_player_steers_and_stays_away_for_that_type(int type, string text, string otherText)
    {
        var s = Running(type);
        // This one reference is read again after the quit and the second run, so the test also
        // relies on the component outliving a run.
        var hint = Hint;
        Assert.Equal(1f, hint.alpha);
        Assert.Equal(text, hint.Text);
        Assert.True(GlyphsInHintBand(s) > 20);

        Steer(s, type, true);
        Engine.RunFrame();
        Assert.Equal(ControlsHint.Bit(type), Engine.Prefs.GetInt(ControlsHint.KeyLearned));
        // Slightly longer than the fade, because the alpha is compared with exactly 0.
        s.Wait(ControlsHint.FadeSeconds + 0.05);
        Assert.Equal(0f, hint.alpha);
        Assert.Equal(0, GlyphsInHintBand(s));
        // Either device teaches the type in force, so a tilt or pointer still held here would
        // teach the other type during the last wait and hide the hint expected there.
        Steer(s, type, false);

        QuitAndPlayAgain(s);
        Assert.Equal(0f, hint.alpha);

        // The other control type has not been learned yet.
        Globals.controlType = 1 - type;
        // No new run is started: the hint has to notice the changed type in mid-flight and come
        // back with the other text.
        s.Wait(0.5);
        Assert.Equal(1f, hint.alpha);
        Assert.Equal(otherText, hint.Text);
    }

    /// <summary>
    /// The stored bit belongs to the control type in force, not to the device used: with type 0 a
    /// held pointer stores Bit(0), and with type 1 a tilt stores Bit(1).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Steering_with_the_modes_other_device_teaches_it_too(int type)
    {
        var s = Running(type);
        Steer(s, 1 - type, true); // keys in the mouse mode, a held mouse half in the keys mode
        Engine.RunFrame();
        Assert.Equal(ControlsHint.Bit(type), Engine.Prefs.GetInt(ControlsHint.KeyLearned));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hint_is_gone_in_the_frame_a_crash_or_a_pause_ends_the_flight(bool crash)
    {
        var s = Running(0);
        Assert.True(GlyphsInHintBand(s) > 20);
        if (crash)
        {
            Globals.player.Enabled = true;
            s.Crash();
            Assert.Equal(State.menu, Globals.gameState);
        }
        else s.Escape();
        // Neither branch waits for FadeSeconds, so the alpha must drop to 0 at once instead of
        // fading as it does after steering.
        Assert.Equal(0f, Hint.alpha);
        Assert.Equal(0, GlyphsInHintBand(s));
        // Losing the hint to a crash or a pause does not count as having learned it, so a later
        // run can show it again.
        Assert.Equal(0, Hint.learned);
    }

    [Fact]
    public void Keys_held_while_time_stands_still_teach_nothing_and_the_hint_waits_out_the_pause()
    {
        var s = Running(0);
        var hint = Hint;
        s.Escape();
        // The tilt is held from here to the end, through the pause and the count, so the bit found
        // at the end can only come from this one hold.
        Steer(s, 0, true);
        s.Wait(0.5);
        Assert.Equal(0f, hint.alpha);
        Assert.Equal(0, hint.learned);

        // Back over the count: the hint shows again, and the held key counts once time moves.
        s.Press(ButtonCode.Resume);
        s.Wait(1.0);
        Assert.True(s.menu.Countdown!.running);
        Assert.Equal(1f, hint.alpha);
        Assert.Equal(0, hint.learned);
        s.WaitCountIn();
        Engine.RunFrame();
        Assert.Equal(ControlsHint.Bit(0), hint.learned);
    }

    [Fact]
    public void The_learned_key_lives_beside_a_saved_profile_without_touching_its_hash()
    {
        var prefs = ProfileScene.Saved(counter: 5, best: 1234, lastSent: 0, name: "Ann", controlType: 0);
        // Put straight into the stored values after the profile was made, so the start has to
        // accept a profile with this additional key: the log line and the best score of 1234 show
        // that it did.
        prefs.inner.values[ControlsHint.KeyLearned] = ControlsHint.Bit(0);
        var s = Running(0, prefs);
        Assert.True(Engine.Log.Contains("HashTest True"));
        Assert.Equal(1234, Globals.bestScore);
        Assert.Equal(0f, Hint.alpha);

        Globals.controlType = 1;
        s.Wait(0.5);
        Steer(s, 1, true);
        Engine.RunFrame();
        // Learning the second type adds its bit to the first one's; storing Bit(1) alone would
        // bring the tilt hint back.
        Assert.Equal(ControlsHint.Bit(0) | ControlsHint.Bit(1), prefs.GetInt(ControlsHint.KeyLearned));
        Assert.Equal(Sys.ProfileHash(), prefs.GetString(Sys.KeyHash));
    }

    /// <summary>
    /// Its sideways tilt is as strong as the one Steer uses, so it would teach the hint if it came
    /// from the player.
    /// </summary>
    private sealed class TiltingPilot : IInputProvider
    {
        public void Provide(InputState input, ScreenInfo screen) => input.acceleration = new Vector3(0.5f, 0f, -1f);
    }

    [Fact]
    public void The_attract_mode_pilot_is_shown_no_hint_and_learns_nothing_for_the_player()
    {
        var s = MenuScene.Start();
        Engine.InputProviders.Add(new TiltingPilot());
        VortexRun.Tests.Simulation.PilotInput.FlyEveryRun();
        s.Press(ButtonCode.Play);
        s.Wait(1.0);
        Assert.Equal(0f, Hint.alpha);
        // Checks that the key is absent, which is stricter than reading 0: nothing may be written
        // at all.
        Assert.False(Engine.Prefs.HasKey(ControlsHint.KeyLearned));
    }
}
