using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Developer hook behind --graphics: at the first update switches the quality the way the settings
/// screen's button does (shaders included), but stores nothing, so the same moment can be looked at
/// in high and in low without touching the profile.
/// </summary>
public sealed class DevQuality : SceneScript
{
    public bool high;
    private bool _done;

    public override void OnUpdate()
    {
        if (_done) return;
        _done = true;
        Engine.Log.Info("Graphics " + (high ? "high" : "low") + " for this session (--graphics)");
        Globals.graphics = high ? 1 : 0;
        Sys.ChangeQuality();
    }
}
