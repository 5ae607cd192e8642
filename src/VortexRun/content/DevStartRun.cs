using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Developer hook behind --start-run: goes straight into a run at its first update, without the menu,
/// so the tube and the obstacles can be looked at (and screenshotted) on their own.
/// </summary>
public sealed class DevStartRun : SceneScript
{
    private bool _done;

    public override void OnUpdate()
    {
        if (_done) return;
        _done = true;
        Engine.Log.Info("Starting a run without the menu (--start-run)");
        Globals.gameState = State.game;
        var track = Globals.track;
        track.CancelRoutines();
        track.StartRoutine(track.SetSpeed(5f, 1f));
        Globals.levelGen.StartLevel();
    }
}
