using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// F12 saves the screen as the next numbered PNG in the data folder. The picture is taken at the end
/// of the frame, once the GUI of that frame is complete.
/// </summary>
public sealed class ScreenshotKey : SceneScript
{
    public const string Stem = "screenshot_";
    public Key key = Key.F12;
    /// <summary>The file of the last screenshot saved, or null.</summary>
    public string? lastPath;
    private bool _pending;
    private Action? _onFrameEnded;

    public override void OnStartup()
    {
        _onFrameEnded = Capture;
        Engine.FrameEnded += _onFrameEnded;
    }

    public override void OnDestroyed()
    {
        if (_onFrameEnded != null) Engine.FrameEnded -= _onFrameEnded;
    }

    public override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(key)) _pending = true;
    }

    private void Capture()
    {
        if (!_pending) return;
        _pending = false;
        var dir = DevFiles.DataFolder("screenshot");
        if (dir == null) return;
        string path;
        try
        {
            Directory.CreateDirectory(dir);
            path = DevFiles.NextNumbered(dir, Stem, ".png");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("Cannot save a screenshot in " + dir + ": " + ex.Message);
            return;
        }
        if (Engine.Backend.SaveScreenshot(path))
        {
            lastPath = path;
            Engine.Log.Info("Saved screenshot " + path);
        }
        else Engine.Log.Warning("No screenshot was saved: " + Engine.Backend.Name + " has no picture");
    }
}
