using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Developer hook behind --start-run: presses Play for you at the first update, so a run starts
/// through the menu's own run start without a click, and the tube and the obstacles can be looked
/// at (and screenshotted) straight away.
/// </summary>
public sealed class DevStartRun : SceneScript
{
    private bool _done;

    public override void OnUpdate()
    {
        if (_done) return;
        _done = true;
        Engine.Log.Info("Starting a run without the menu (--start-run)");
        Globals.menu.menuBtn = 1;
    }
}
