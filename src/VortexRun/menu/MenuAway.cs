using VortexRun.Platform;

namespace VortexRun;

// A run pauses when the player looks away (the window loses the focus or is minimized) and counts
// back in when they return; and a player with the mouse alone pauses with the right button or the
// run's pause button.
public sealed partial class Menu
{
    private bool _windowAway;
    /// <summary>The run was paused by the window going away, so the return resumes it.</summary>
    private bool _pausedWhileAway;

    /// <summary>Only a change counts: a window that never had the focus (no window manager) is no reason to pause.</summary>
    private void WatchWindow()
    {
        var screen = Engine.Screen;
        bool away = !screen.focused || screen.minimized;
        if (away == _windowAway) return;
        _windowAway = away;
        if (away)
        {
            if (!Flying()) return;
            PauseGame(true);
            _pausedWhileAway = true;
            Engine.Log.Info("Paused: the window went away");
        }
        else if (_pausedWhileAway)
        {
            _pausedWhileAway = false;
            // The player may have gone on to the quit confirmation meanwhile; then the pause is theirs.
            if (Globals.gameState == State.game && gameMenuEnabled && quitMenuAlpha == 0f) ResumeWithCountdown();
        }
    }

    /// <summary>A run that moves, or counts back in; the attract mode's pilot flies on unwatched.</summary>
    private bool Flying() =>
        Globals.gameState == State.game && !gameMenuEnabled && Engine.InputProviders.Count == 0;

    /// <summary>The right button or the run's pause button: pauses a run in flight, as the back key does.</summary>
    private void PauseRunning()
    {
        if (Globals.gameState != State.game || gameMenuEnabled) return;
        PauseGame(true);
        _pausedWhileAway = false;
    }
}
