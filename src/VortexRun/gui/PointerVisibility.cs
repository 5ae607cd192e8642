using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Hides the pointer while a run is flown, so it does not hang over the tube, and shows it again
/// for the menus and the pause menu. The backend is told only when the answer changes.
/// </summary>
public sealed class PointerVisibility : SceneScript
{
    private bool _visible = true;

    public override void OnStartup() => Engine.Backend.SetCursorVisible(true);

    public override void OnUpdate()
    {
        // Over the run's pause button the pointer shows, so a player with the mouse alone can aim at it.
        bool visible = !InFlight() || Globals.menu.RunPauseHovered;
        if (visible == _visible) return;
        _visible = visible;
        Engine.Backend.SetCursorVisible(visible);
    }

    /// <summary>
    /// A run is on and not paused: the pause menu is neither up nor fading out. The count back in
    /// after a pause already shows the run, so the pointer is hidden then too.
    /// </summary>
    private static bool InFlight()
    {
        var menu = Globals.menu;
        if (Globals.gameState != State.game || menu == null || menu.gameMenuEnabled) return false;
        return Engine.Time.timeScale > 0f || (menu.Countdown?.running ?? false);
    }
}
