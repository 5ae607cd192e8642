/*
 * Takes a run through its whole life: play, pause, resume, quit and back to the main screen, with
 * the music, the score display, the light colour and the track speed that follow it. The tests
 * write button codes or press the back key, then wait for chosen moments within the fades. Two
 * kinds of state are watched: the alphas, which fade, and the enabled flags, which drop only after
 * the fade so that a screen can still be drawn while it goes. Results are read from the menu, from
 * Globals and from the stored preferences, and each test boots its own scene.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

public class RunLifecycleTests
{
    /// <summary>
    /// Returns right after the frame that acts on Play, with the fades still running; a test that
    /// needs the menu gone has to wait itself.
    /// </summary>
    private static MenuScene StartRun()
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Play);
        return s;
    }

    /// <summary>A run paused by the back key, with the game menu fully shown.</summary>
    private static MenuScene Paused()
    {
        var s = StartRun();
        s.Wait(0.5);
        s.Escape();
        s.Wait(0.4);
        return s;
    }

    [Fact]
    public void Play_starts_a_run_and_the_menu_screens_go_away_after_their_fade()
    {
        var s = StartRun();
        var menu = s.menu;
        Assert.Equal(State.game, Globals.gameState);
        Assert.True(menu.menuEnabled);
        // Just past the quarter-second fade: the alphas are already 0, but the flag drops only
        // some frames later, as the next wait shows.
        s.Wait(0.26);
        Assert.Equal(0f, menu.mainAlpha);
        Assert.Equal(0f, menu.screenGradAlpha);
        Assert.True(menu.menuEnabled);
        s.Wait(0.1);
        Assert.False(menu.menuEnabled);
        Assert.False(menu.gameMenuEnabled);
        Assert.Equal(1f, Engine.Time.timeScale);
    }

    [Fact]
    public void The_back_key_pauses_and_a_second_press_during_the_fade_in_does_nothing()
    {
        var s = StartRun();
        var menu = s.menu;
        s.Wait(0.5);
        s.Escape();
        Assert.Equal(0f, Engine.Time.timeScale);
        Assert.True(menu.gameMenuEnabled);
        Assert.Equal(State.game, Globals.gameState);

        // The game menu is still fading in and does not take input yet. Once it is fully shown the
        // same key would resume, so the frozen time scale proves the press was dropped.
        s.Wait(0.1);
        s.Escape();
        Assert.Equal(0f, Engine.Time.timeScale);
        s.Wait(0.3);
        Assert.Equal(1f, menu.gameMenuAlpha);
        Assert.Equal(1f, menu.screenGrad2Alpha);
        Assert.True(menu.clickable);
        Assert.Equal(0f, Engine.Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resuming_by_button_or_back_key_fades_the_shade_out_and_restores_the_run_after_the_count(bool byKey)
    {
        var s = Paused();
        var menu = s.menu;
        double gameTime = Engine.Time.time;

        if (byKey) s.Escape();
        else s.Press(ButtonCode.Resume);
        Assert.Equal(0f, Engine.Time.timeScale);
        // Half of the 0.25 s fade, so the shade should be near 0.5; the wide range allows for
        // whole frames.
        s.Wait(0.125);
        Assert.InRange(menu.screenGrad2Alpha, 0.3f, 0.7f);
        s.Wait(0.3);
        Assert.Equal(0f, menu.gameMenuAlpha);
        Assert.Equal(0f, menu.screenGrad2Alpha);
        Assert.False(menu.gameMenuEnabled);
        Assert.Equal(State.game, Globals.gameState);
        Assert.Equal(gameTime, Engine.Time.time);

        s.WaitCountIn();
        Assert.Equal(1f, Engine.Time.timeScale);
        // The frame that ended the count still ran with a time scale of 0, so game time first
        // moves in the frame after it.
        Assert.Equal(gameTime, Engine.Time.time);
        Engine.RunFrame();
        Assert.True(Engine.Time.time > gameTime);
    }

    [Fact]
    public void A_pause_request_in_the_first_tenths_after_a_resume_is_ignored()
    {
        var s = Paused();
        var menu = s.menu;
        s.Press(ButtonCode.Resume);

        // The game menu has faded out and the menu is unlocked, but the in-game screens are still enabled.
        while (!(menu.clickable && menu.gameMenuAlpha == 0f)) Engine.RunFrame();
        // In this gap a new pause would meet the delayed switch-off still pending from the resume,
        // which would then hide the fresh game menu.
        Assert.True(menu.gameMenuEnabled);
        s.Escape();
        Assert.True(menu.Countdown!.running);
        // Long enough for the pending switch-off to happen; the count has gone on undisturbed.
        s.Wait(0.3);
        Assert.Equal(0f, menu.gameMenuAlpha);
        Assert.False(menu.gameMenuEnabled);
        Assert.True(menu.Countdown.running);

        // Once the window has passed, the back key pauses again.
        s.Escape();
        Assert.True(menu.gameMenuEnabled);
        Assert.False(menu.Countdown.running);
        Assert.Equal(0f, Engine.Time.timeScale);
    }

    [Fact]
    public void The_quit_confirmation_goes_back_to_the_game_menu_by_no_or_back_key()
    {
        var s = Paused();
        var menu = s.menu;

        s.Press(ButtonCode.MainMenu);
        s.Wait(0.3);
        Assert.Equal(1f, menu.quitMenuAlpha);
        Assert.Equal(0f, menu.gameMenuAlpha);
        // In the confirmation the back key means no: it returns to the game menu and does not
        // resume the run.
        s.Escape();
        s.Wait(0.3);
        Assert.Equal(0f, menu.quitMenuAlpha);
        Assert.Equal(1f, menu.gameMenuAlpha);
        Assert.Equal(0f, Engine.Time.timeScale);

        s.Press(ButtonCode.MainMenu);
        s.Wait(0.3);
        s.Press(ButtonCode.QuitNo);
        s.Wait(0.3);
        Assert.Equal(1f, menu.gameMenuAlpha);
        Assert.Equal(0f, Engine.Time.timeScale);
    }

    [Fact]
    public void Quitting_to_the_main_menu_ends_the_run_and_keeps_its_score()
    {
        var s = Paused();
        var menu = s.menu;
        s.Press(ButtonCode.MainMenu);
        s.Wait(0.3);
        int score = Globals.runDriver.Simulation!.Score;
        Assert.Equal(score, Globals.score);
        // One below the run's score, so that quitting has a new best to store whatever the run
        // reached.
        Globals.bestScore = score - 1;
        int runs = Globals.gameCounter;

        double t0 = s.Now;
        s.Press(ButtonCode.QuitYes);
        Assert.Equal(State.menu, Globals.gameState);
        Assert.Equal(1f, Engine.Time.timeScale);
        // The two shades swap in a single frame, without a fade: the menu's is full and the
        // pause's gone at once.
        Assert.Equal(1f, menu.screenGradAlpha);
        Assert.Equal(0f, menu.screenGrad2Alpha);
        Assert.True(menu.menuEnabled);
        // Both sets of screens are enabled for a while, since the quit confirmation still has to
        // fade out.
        Assert.True(menu.gameMenuEnabled);
        Assert.Equal(score, menu.menuScore);
        Assert.Equal(runs + 1, Globals.gameCounter);
        Assert.Equal(score, Engine.Prefs.GetInt(Sys.KeyBestScore));
        // The stored hash must match the profile as it is now, with the new best score included.
        Assert.Equal(Sys.ProfileHash(), Engine.Prefs.GetString(Sys.KeyHash));

        while (s.Now < t0 + 0.19) Engine.RunFrame();
        // The main screen waits for about 0.2 s before it fades in: still 0 at 0.19 s, part way at
        // 0.36 s and full by 0.5 s.
        Assert.Equal(0f, menu.mainAlpha);
        while (s.Now < t0 + 0.36) Engine.RunFrame();
        Assert.InRange(menu.mainAlpha, 0.3f, 0.8f);
        Assert.False(menu.gameMenuEnabled);
        while (s.Now < t0 + 0.5) Engine.RunFrame();
        Assert.Equal(1f, menu.mainAlpha);
        Assert.Equal(0f, menu.quitMenuAlpha);
        Assert.True(menu.clickable);

        // The next back key acts on the main screen again.
        s.Escape();
        s.Wait(0.5);
        Assert.Equal(1f, menu.exitAlpha);
    }

    [Fact]
    public void Quitting_after_a_colour_change_leaves_red_so_the_next_run_blends_from_red()
    {
        var s = StartRun();
        VortexRun.Tests.Simulation.PilotInput.FlyEveryRun();   // no crash: the run must end by quitting
        var colors = Globals.gameColors;
        var tube = Globals.data.lightMaterials.themeStorm[0];
        var first = colors.colorList[1];
        // The colour change is called directly, so the test need not fly until a stage is reached.
        colors.ChangeColor(1, 25000);   // as the run's first colour stage does
        s.Wait(1.2);
        Assert.Equal(first, Globals.lightColor);

        s.Escape();
        s.Wait(0.4);
        s.Press(ButtonCode.MainMenu);
        s.Wait(0.3);
        s.Press(ButtonCode.QuitYes);
        Assert.Equal(ColorRGBA.Red, Globals.lightColor);
        // The material must be reset along with the global colour, because the tube is drawn with
        // the material's value.
        Assert.Equal(ColorRGBA.Red, tube.GetColor(Track.LightColorProperty));

        s.Wait(0.6);
        s.Press(ButtonCode.Play);
        colors.ChangeColor(1, 25000);
        // About the middle of the blend. From red (1, 0, 0) to a first colour (r, g, b) the
        // halfway point is ((1 + r) / 2, g / 2, b / 2); a blend starting from the old colour would
        // already show r, g and b.
        s.Wait(0.45);
        var halfway = tube.GetColor(Track.LightColorProperty);
        Assert.Equal((1f + first.r) / 2f, halfway.r, 0.05f);
        Assert.Equal(first.g / 2f, halfway.g, 0.05f);
        Assert.Equal(first.b / 2f, halfway.b, 0.05f);
    }

    /// <summary>
    /// With music at 0 the theme must stay silent throughout, while the score display behaves the
    /// same in both cases.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_music_and_the_score_display_follow_the_run(int music)
    {
        var s = MenuScene.Start(music: music);
        var theme = Globals.musicTheme;
        s.Press(ButtonCode.Play);
        s.Wait(0.5);
        Assert.Equal(music != 0, theme.isPlaying);
        Assert.False(Globals.timer.hided);

        s.Escape();
        s.Wait(0.3);
        Assert.False(theme.isPlaying);
        Assert.True(Globals.timer.hided);

        // The score comes back as the pause screens go; the music waits for the count back in.
        s.Escape();
        s.Wait(0.3);
        Assert.False(theme.isPlaying);
        Assert.False(Globals.timer.hided);
        s.WaitCountIn();
        s.Wait(0.2);
        Assert.Equal(music != 0, theme.isPlaying);
    }

    [Fact]
    public void The_track_drifts_in_the_menu_runs_stops_while_paused_and_slows_after_quitting()
    {
        // No settling here, so the wait below is measured from the start of the scene.
        var s = MenuScene.Start(settle: false);
        var track = Globals.track;
        s.Wait(0.55);
        Assert.Equal(0.3f, track.animSpeed, 5);

        s.Press(ButtonCode.Play);
        s.Wait(0.5);
        // Halfway up from 0.3 to 5, about 2.65 if the rise is even; full speed is reached after
        // about a second.
        Assert.InRange(track.animSpeed, 2f, 3.5f);
        s.Wait(0.55);
        Assert.Equal(5f, track.animSpeed, 5);

        s.Escape();
        Assert.Equal(0f, track.animSpeed);
        Assert.Equal(0f, track.MotorState!.speed);
        // The motor's own clock must stand still too, or the track would jump on resuming.
        double motorTime = track.MotorState.time;
        s.Wait(0.4);
        Assert.Equal(motorTime, track.MotorState.time);

        s.Escape();
        s.Wait(0.5);
        Assert.Equal(0f, track.animSpeed);
        s.WaitCountIn();
        s.Wait(0.15);
        // The rise after a count is shorter than the one after Play: part way at 0.15 s, and the
        // full 5 by 0.35 s.
        Assert.InRange(track.animSpeed, 1.5f, 3.5f);
        s.Wait(0.2);
        Assert.Equal(5f, track.animSpeed, 5);

        s.Escape();
        s.Wait(0.4);
        s.Press(ButtonCode.MainMenu);
        s.Wait(0.3);
        s.Press(ButtonCode.QuitYes);
        s.Wait(0.25);
        // Coming from the 0 of the pause, the track climbs to 0.8 in about half a second, so it is
        // near 0.4 here.
        Assert.InRange(track.animSpeed, 0.2f, 0.6f);
        s.Wait(0.3);
        Assert.Equal(0.8f, track.animSpeed, 5);
    }

    [Fact]
    public void The_menu_flags_change_one_frame_after_their_deadline()
    {
        var s = MenuScene.Start();
        var menu = s.menu;
        double t0 = s.Now;
        menu.StartRoutine(menu.MenuEnabled(false, 0.1f));
        Assert.True(menu.menuEnabled);
        double seenAt = 0;
        while (menu.menuEnabled) { Engine.RunFrame(); seenAt = s.Now; }
        // The half frame of margin tells a change in the frame after the deadline from one in the
        // deadline's own frame. With frames of 0.02 s the flag must be seen down later than 0.11 s
        // after the start.
        Assert.True(seenAt > t0 + 0.1 + Engine.Time.unscaledDeltaTime * 0.5);

        menu.StartRoutine(menu.GameMenuEnabled(true, 0f));
        // With a delay of 0 the flag is up as soon as StartRoutine returns, before another frame
        // runs.
        Assert.True(menu.gameMenuEnabled);
    }
}
