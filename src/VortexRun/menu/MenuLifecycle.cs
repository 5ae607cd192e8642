using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

// Start, pause, resume and end of a run. Only PauseGame and StopGame touch the time scale.
public sealed partial class Menu
{
    /// <summary>Play pressed (or a best run's entry on the scores screen): into the run, menu screens out.</summary>
    private void StartRun(bool fromScores = false)
    {
        Globals.gameState = State.game;
        Globals.timer.ResetTimer();
        // The simulation takes the motor from here, easing it to run speed over its first second.
        Globals.track.CancelRoutines();
        Globals.runDriver.BeginRun();
        StartRoutine(Globals.timer.Show(0.15f));
        FadeMusic(false, 0.3f);
        StartRoutine(fromScores ? HideScores(4f, 0f) : HideMain(4f, 0f));
        StartRoutine(GradientFade(0f, 4f, 0f));
        StartRoutine(MenuEnabled(false, 0.3f));
    }

    /// <summary>
    /// true pauses (ignored while the in-game screens are still enabled, which lasts 0.3 s past a
    /// resume), also during the count back in; false resumes at once, always (the crash uses it;
    /// the player's resume counts in first, <see cref="ResumeWithCountdown"/>).
    /// </summary>
    public void PauseGame(bool state)
    {
        if (state)
        {
            if (gameMenuEnabled) return;
            // During the count back in the music has not come back yet: sliding it down again would
            // play it for a moment.
            bool counting = StopCountdown();
            Engine.Time.timeScale = 0f;
            Globals.track.CancelRoutines();
            Globals.runDriver.Pause();
            StartRoutine(ShowGameMenu(4f, 0f));
            StartRoutine(GradientMenuFade(1f, 4f, 0f));
            StartRoutine(GameMenuEnabled(true, 0f));
            StartRoutine(Globals.timer.Hide(0.2f));
            if (!counting) FadeMusic(true, 0.1f);
        }
        else
        {
            StopCountdown();
            HidePauseScreens();
            ResumeTime();
        }
    }

    /// <summary>The bookkeeping half of leaving a run for the menu.</summary>
    public void StopGame()
    {
        Globals.gameState = State.menu;
        Globals.runDriver.EndRun();
        RestartTrack(0.8f, 0.5f);
        var track = Globals.track;
        track.Clear();
        track.SetDefaultColors();
        // As after a crash: the next run's first blend must start from the red the tube now shows.
        Globals.lightColor = ColorRGBA.Red;
        Globals.gameColors.nextChangeDistance = 10000f;
        Globals.gameColors.nextColorPoint = 0f;
        Engine.Time.timeScale = 1f;
        StartRoutine(Globals.timer.Hide(0.01f));
        KeepRunScore();
        Globals.gameCounter += 1;
        Sys.SaveScore();
    }

    /// <summary>Yes on the quit confirmation: the shades switch at once, the main screen fades in.</summary>
    private void QuitToMainMenu()
    {
        StopGame();
        StartRoutine(HideQuitMenuConfirm(4f, 0f));
        StartRoutine(GradientMenuFade(0f, 0f, 0f));
        StartRoutine(GameMenuEnabled(false, 0.3f));
        StartRoutine(ShowMain(4f, 0.2f));
        StartRoutine(GradientFade(1f, 0f, 0f));
        StartRoutine(MenuEnabled(true, 0f));
    }

    /// <summary>Sets <see cref="menuEnabled"/> after a delay of real time (at once for 0).</summary>
    public StepRoutine MenuEnabled(bool state, float delay) => SetFlagAfter(false, state, delay);

    /// <summary>Sets <see cref="gameMenuEnabled"/> after a delay of real time (at once for 0).</summary>
    public StepRoutine GameMenuEnabled(bool state, float delay) => SetFlagAfter(true, state, delay);

    /// <summary>The flag changes on the first step after the one that saw the deadline pass.</summary>
    private IEnumerator SetFlagAfter(bool gameMenuFlag, bool state, float delay)
    {
        double deadline = RealNow + delay;
        bool due = delay == 0f;
        while (true)
        {
            if (due)
            {
                if (gameMenuFlag) gameMenuEnabled = state;
                else menuEnabled = state;
                yield break;
            }
            if (RealNow > deadline) due = true;
            yield return null;
        }
    }

    /// <summary>Replaces whatever speed change the track is running.</summary>
    private static void RestartTrack(float speed, float time)
    {
        var track = Globals.track;
        track.CancelRoutines();
        track.StartRoutine(track.SetSpeed(speed, time));
    }

    /// <summary>Slides the music (state true pauses it); with music off the soundtrack is left alone.</summary>
    private static void FadeMusic(bool state, float fadeTime)
    {
        if (Globals.music == 0) return;
        var soundtrack = Globals.soundtrack;
        soundtrack.CancelRoutines();
        soundtrack.StartRoutine(soundtrack.Pause(state, fadeTime));
    }
}
