namespace VortexRun.Platform;

/// <summary>Screen size in pixels, read fresh each time (the window is resizable).</summary>
public sealed class ScreenInfo
{
    public int width = 1280;
    public int height = 720;
    /// <summary>Whether the window has the keyboard focus (another window can take it on a desktop).</summary>
    public bool focused = true;
    /// <summary>Whether the window is minimized.</summary>
    public bool minimized;
}

/// <summary>Opening pages and quitting, through the desktop shell.</summary>
public interface IShell
{
    void OpenUrl(string url);
    void Quit();
}

/// <summary>A key/value store of integers, floats and strings under text keys.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
}

/// <summary>
/// A store that can hold back its writes: between <see cref="BeginBatch"/> and the matching
/// <see cref="EndBatch"/> the values change in memory only, and the end writes them all at once,
/// so keys that belong together (a profile value and its hash) reach the disk together.
/// </summary>
public interface IPreferenceBatching
{
    void BeginBatch();
    void EndBatch();
}

/// <summary>Scope of a batch of preference writes: <c>using var batch = PreferenceBatch.Begin();</c></summary>
public readonly struct PreferenceBatch : IDisposable
{
    private readonly IPreferenceBatching? _store;
    private PreferenceBatch(IPreferenceBatching? store) { _store = store; store?.BeginBatch(); }
    public static PreferenceBatch Begin() => new(Engine.Prefs as IPreferenceBatching);
    public void Dispose() => _store?.EndBatch();
}

/// <summary>Read-only named resources (files under the resources folder beside the executable).</summary>
public interface IResourceStore
{
    /// <summary>The bytes of a resource, or null when there is none of that name.</summary>
    byte[]? Load(string name);
}

/// <summary>A background HTTP request whose completion the game polls once per frame.</summary>
public interface IHttpRequest
{
    bool isDone { get; }
    /// <summary>Error text once done, or null/empty on success.</summary>
    string? error { get; }
    /// <summary>Response body once done, decoded as text (also when the status was an error).</summary>
    string text { get; }
    /// <summary>The response's status code once done; 0 when no answer came (no connection, a time-out).</summary>
    int status => 0;
    /// <summary>The response body's bytes once done, undecoded (a run's record comes as bytes).</summary>
    ReadOnlyMemory<byte> bytes => ReadOnlyMemory<byte>.Empty;
    /// <summary>Gives the request up: its connection is dropped and it ends with an error.</summary>
    void Abort() { }
}

public interface IHttpClient
{
    IHttpRequest Get(string url);
    /// <summary>Sends <paramref name="body"/> as the request's content, of type <paramref name="contentType"/>.</summary>
    IHttpRequest Post(string url, byte[] body, string contentType);
    string EscapeUrl(string text);
}

/// <summary>A service that steps once a frame, after the audio, with the real clock.</summary>
public interface IFrameService
{
    void Advance(double realNow);
}

/// <summary>Interstitial adverts; on the desktop there is no advert network.</summary>
public interface IAdvertising
{
    void RequestInterstitial(float delaySeconds);
}

/// <summary>The shell of a headless run: records what the game asked for.</summary>
public sealed class RecordingShell : IShell
{
    public readonly List<string> openedUrls = new();
    public bool quitRequested;
    public void OpenUrl(string url) => openedUrls.Add(url);
    public void Quit() => quitRequested = true;
}

/// <summary>An in-memory preference store for tests and for runs without a data folder.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    public readonly Dictionary<string, object> values = new();
    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public float GetFloat(string key) => values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
}

/// <summary>Resources from a folder on disk; names use forward slashes ("loc/loc_en.xtxt").</summary>
public sealed class FolderResourceStore : IResourceStore
{
    private readonly string _root;
    public FolderResourceStore(string root) { _root = Path.GetFullPath(root); }
    public string Root => _root;

    public byte[]? Load(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..") || Path.IsPathRooted(name)) return null;
        var path = Path.GetFullPath(Path.Combine(_root, name));
        if (!path.StartsWith(_root, StringComparison.Ordinal) || !File.Exists(path)) return null;
        return File.ReadAllBytes(path);
    }
}

/// <summary>Resources held in memory, for tests.</summary>
public sealed class MemoryResourceStore : IResourceStore
{
    public readonly Dictionary<string, byte[]> files = new();
    public byte[]? Load(string name) => files.TryGetValue(name, out var b) ? b : null;
}

/// <summary>The desktop has no advert network: the request is logged after its delay.</summary>
public sealed class LoggingAdvertising : IAdvertising, IFrameService
{
    public const string ShownLine = "Interstitial advert (none on the desktop)";
    public readonly List<float> requests = new();
    private readonly List<double> _dueAt = new();

    public void RequestInterstitial(float delaySeconds)
    {
        requests.Add(delaySeconds);
        _dueAt.Add(Engine.Time.realtimeSinceStartup + Math.Max(delaySeconds, 0f));
    }

    /// <summary>Frame-cycle step: logs the requests whose delay of real time has passed.</summary>
    public void Advance(double realNow)
    {
        for (int i = _dueAt.Count - 1; i >= 0; i--)
        {
            if (_dueAt[i] > realNow) continue;
            _dueAt.RemoveAt(i);
            Engine.Log.Info(ShownLine);
        }
    }
}
