using VortexRun.Platform;

namespace VortexRun;

// Leaving the pause menu: the screens go at once, game time moves only after the count back in.
public sealed partial class Menu
{
    private ResumeCountdown? _countdown;
    private bool _countdownLooked;

    /// <summary>The count back in, on the menu's own object; a scene without one resumes at once.</summary>
    public ResumeCountdown? Countdown
    {
        get
        {
            if (!_countdownLooked)
            {
                _countdown = Owner.GetComponent<ResumeCountdown>();
                _countdownLooked = true;
            }
            return _countdown;
        }
    }

    /// <summary>
    /// The player's resume (the button or the back key): the pause screens and the shade go, the score
    /// comes back, and time stays frozen until the countdown has run out (<see cref="ResumeTime"/>).
    /// </summary>
    public void ResumeWithCountdown()
    {
        var countdown = Countdown;
        if (countdown == null)
        {
            PauseGame(false);
            return;
        }
        HidePauseScreens();
        StartRoutine(Globals.timer.Show(0.2f));
        countdown.Begin();
    }

    private void HidePauseScreens()
    {
        StartRoutine(HideGameMenu(4f, 0f));
        StartRoutine(GameMenuEnabled(false, 0.3f));
        StartRoutine(GradientMenuFade(0f, 4f, 0f));
    }

    /// <summary>The run moves again: time (the simulation's next step eases the motor back), the score display and the music.</summary>
    public void ResumeTime()
    {
        Engine.Time.timeScale = 1f;
        StartRoutine(Globals.timer.Show(0.2f));
        FadeMusic(false, 0.1f);
    }

    /// <summary>Ends a count back in that is under way, without letting time move; true if there was one.</summary>
    private bool StopCountdown() => Countdown?.Cancel() ?? false;
}
