using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Reports the start of play when it first runs and the end when it is destroyed or the game quits,
/// to the log and to the session log in the data folder. One instance lives across scene loads: a
/// later one finds it and removes itself.
/// </summary>
public sealed class Analytics : SceneScript
{
    public const string SessionFile = "sessions.log";
    public const string StartLine = "Analytics: play started";
    public const string EndLine = "Analytics: play ended";

    public static Analytics? instance;

    public bool started, ended;
    private bool _duplicate;
    private double _startedAt;
    private Action? _onQuit;

    public override void OnStartup()
    {
        var current = instance;
        if (current != null && current != this && !current.IsDestroyed && current.Owner.Scene == Engine.Scene)
        {
            _duplicate = true;
            Engine.Scene.Destroy(this);
            return;
        }
        instance = this;
        _onQuit = ReportEnd;
        Engine.Quitting += _onQuit;
    }

    public override void OnFirstFrame()
    {
        if (_duplicate || started) return;
        started = true;
        _startedAt = Engine.Time.realtimeSinceStartup;
        Engine.Log.Info(StartLine);
        AppendSession("start version " + Globals.version + " launch " + Globals.launchCounter.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnDestroyed()
    {
        if (_duplicate) return;
        if (_onQuit != null) Engine.Quitting -= _onQuit;
        ReportEnd();
        if (instance == this) instance = null;
    }

    private void ReportEnd()
    {
        if (!started || ended) return;
        ended = true;
        var seconds = (Engine.Time.realtimeSinceStartup - _startedAt).ToString("0.0", CultureInfo.InvariantCulture);
        Engine.Log.Info(EndLine + " after " + seconds + " s");
        AppendSession("end after " + seconds + " s");
    }

    private static void AppendSession(string what)
    {
        var dir = Engine.Config.dataDir;
        if (string.IsNullOrEmpty(dir)) return;
        try
        {
            Directory.CreateDirectory(dir);
            File.AppendAllText(Path.Combine(dir, SessionFile),
                DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture) + " " + what + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("Analytics: cannot write the session log: " + ex.Message);
        }
    }
}
