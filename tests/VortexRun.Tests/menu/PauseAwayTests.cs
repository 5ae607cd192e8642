/*
 * Checks what puts a flying run on hold: the window losing its focus or being minimised, the right
 * mouse button, and a click on the run's own pause button. Each test boots the real scene, changes
 * the headless backend's window or pointer state and lets frames run, then reads the result from
 * gameMenuEnabled, Countdown.running and the time scale. A pause caused by the window ends by
 * itself through the count back in, while one the player asked for stays until the player resumes.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

/// <summary>A run pauses when the player looks away, and a player with the mouse alone can pause it.</summary>
public class PauseAwayTests
{
    /// <summary>
    /// The second of waiting outlasts the fade of the menu screens after Play, so a pause request
    /// meets a run that is fully under way.
    /// </summary>
    private static MenuScene Flying()
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Play);
        s.Wait(1.0);
        Assert.Equal(1f, Engine.Time.timeScale);
        return s;
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("minimized")]
    public void A_run_pauses_when_the_window_goes_away_and_counts_back_in_on_return(string how)
    {
        var s = Flying();
        void Away(bool away)
        {
            if (how == "focus") s.backend.focused = !away;
            else s.backend.minimized = away;
        }
        Away(true);
        s.Wait(0.5);
        Assert.True(s.menu.gameMenuEnabled);
        Assert.Equal(0f, Engine.Time.timeScale);
        Assert.Equal(State.game, Globals.gameState);

        Away(false);
        // One frame with the window back is enough to start the count; nobody presses resume.
        Engine.RunFrame();
        Assert.True(s.menu.Countdown!.running);
        s.WaitCountIn();
        Assert.Equal(1f, Engine.Time.timeScale);
        Assert.Equal(State.game, Globals.gameState);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_does_not_pause_and_a_pause_of_the_players_own_stays()
    {
        var s = MenuScene.Start();
        s.backend.focused = false;       // no window manager ever gave it the focus
        Engine.RunFrame();
        s.Press(ButtonCode.Play);
        s.Wait(1.0);
        Assert.False(s.menu.gameMenuEnabled);

        // The focus has to be gained once before its later loss can count as looking away.
        s.backend.focused = true;
        s.Wait(0.2);
        s.Escape();                      // the player pauses, then looks away and back
        s.Wait(0.5);
        s.backend.focused = false;
        s.Wait(0.2);
        s.backend.focused = true;
        s.Wait(0.5);
        Assert.True(s.menu.gameMenuEnabled);
        Assert.False(s.menu.Countdown!.running);
        Assert.Equal(0f, Engine.Time.timeScale);
    }

    [Fact]
    public void The_right_button_and_the_runs_pause_button_pause_and_the_pointer_shows_over_that_button()
    {
        var s = Flying();
        s.backend.RightClick();
        s.Wait(0.5);
        Assert.True(s.menu.gameMenuEnabled);
        s.menu.ResumeWithCountdown();
        s.WaitCountIn();
        s.Wait(0.5);
        Assert.False(s.menu.gameMenuEnabled);

        // The button: 56 units square, 24 units in from the top right corner of a 1280 × 720 window.
        s.backend.MovePointer(640f, 300f);
        s.Wait(0.1);
        Assert.False(s.backend.cursorVisible);
        // The centre of the button: 1280 - 24 - 28 = 1228 across and 24 + 28 = 52 down.
        s.backend.MovePointer(1228f, 52f);
        s.Wait(0.1);
        Assert.True(s.backend.cursorVisible);
        s.backend.Click(1228f, 52f);
        s.Wait(0.5);
        Assert.True(s.menu.gameMenuEnabled);
        Assert.Equal(0f, Engine.Time.timeScale);
    }
}
