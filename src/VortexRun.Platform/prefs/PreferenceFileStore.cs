namespace VortexRun.Platform;

/// <summary>Another game holds the data folder's preferences.</summary>
public sealed class PreferenceStoreLockedException : IOException
{
    public readonly string dataDir;

    public PreferenceStoreLockedException(string dataDir, Exception inner)
        : base("Another VortexRun is already using the data folder " + dataDir
               + ". Close it, or start this one with --data-dir pointing to another folder.", inner)
    {
        this.dataDir = dataDir;
    }
}

/// <summary>
/// The desktop preference store: <see cref="FileName"/> in the data folder, in the
/// <see cref="PreferenceFile"/> format, rewritten whole on every Set.
/// <list type="bullet">
/// <item>Durable: each Set writes a temporary file, fsyncs it, renames it over the old file and fsyncs
/// the folder, so the file on disk is always either the old or the new version. A temporary file
/// left by an interrupted write is discarded when the store opens.</item>
/// <item>A file that is no preferences file at all (no header, too large) is moved aside (kept as
/// "prefs.txt.damaged-TIMESTAMP"), a warning is logged and the store starts empty, so the game starts
/// as on a first start. A file with some unreadable lines keeps every readable entry: each lost line is
/// logged, its key reads as missing, and a copy of the file as it was is kept aside the same way.</item>
/// <item>One game per data folder: <see cref="Open"/> takes an exclusive lock on <see cref="LockFileName"/>
/// for the life of the store; a second game on the same folder gets
/// <see cref="PreferenceStoreLockedException"/> and refuses to start.</item>
/// </list>
/// The file is read on first use, after the engine has booted, so its warnings reach the game's log.
/// A failed write is logged and keeps the value in memory; the next Set writes everything again.
/// A folder where the lock file cannot be made is only read: the game plays, and saves nothing.
/// Either way <see cref="saveProblem"/> says so, for the game to tell the player.
/// </summary>
public sealed class PreferenceFileStore : IPreferenceStore, IPreferenceBatching, IPreferenceSaving, IDisposable
{
    public const string FileName = "prefs.txt";
    public const string TempSuffix = WholeFile.TempSuffix;
    public const string DamagedSuffix = WholeFile.DamagedSuffix;
    public const string LockFileName = "prefs.lock";

    private readonly string _dir;
    private readonly string _path;
    private readonly string _tempPath;
    private FileStream? _lock;
    private Dictionary<string, object>? _values;
    private bool _memoryOnly;
    private string? _openProblem;
    private bool _writeFailing;
    private PreferenceSaveProblem _memoryOnlyBecause, _writeFailure;
    private int _batchDepth;
    private bool _batchDirty;

    /// <summary>Test hook: runs after the temporary file is complete and before the rename.</summary>
    internal Action? beforeRename;

    public string FilePath => _path;

    public string folder => _dir;

    public PreferenceSaveProblem saveProblem => _memoryOnly ? _memoryOnlyBecause : _writeFailing ? _writeFailure : PreferenceSaveProblem.None;

    private PreferenceFileStore(string dataDir)
    {
        _dir = Path.GetFullPath(dataDir);
        _path = Path.Combine(_dir, FileName);
        _tempPath = _path + TempSuffix;
    }

    /// <summary>Locks the data folder's store. Throws <see cref="PreferenceStoreLockedException"/> when another game holds it.</summary>
    public static PreferenceFileStore Open(string dataDir)
    {
        var store = new PreferenceFileStore(dataDir);
        Directory.CreateDirectory(store._dir);
        try
        {
            store._lock = new FileStream(Path.Combine(store._dir, LockFileName), FileMode.OpenOrCreate,
                FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new PreferenceStoreLockedException(store._dir, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder the game cannot write to: still play with the saved profile, save nothing.
            store._memoryOnly = true;
            store._openProblem = ex.Message;
            store._memoryOnlyBecause = IsWriteRefused(ex, Path.Combine(store._dir, LockFileName))
                ? PreferenceSaveProblem.FolderReadOnly : PreferenceSaveProblem.LockRefused;
        }
        return store;
    }

    // No permission (EACCES and EPERM come as UnauthorizedAccessException) or a read-only file system
    // (EROFS, 30). A folder in a file's place is refused with the same exception, but it is not the
    // folder's permissions that are at fault.
    private static bool IsWriteRefused(Exception ex, string path) =>
        (ex is UnauthorizedAccessException || ex.HResult == 30) && !Directory.Exists(path);

    // EWOULDBLOCK from the advisory lock (Linux 11, macOS 35), or a Windows sharing/lock violation.
    private static bool IsHeldElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);
    public int GetInt(string key) => Values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public float GetFloat(string key) => Values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public string GetString(string key) => Values.TryGetValue(key, out var v) && v is string s ? s : "";

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        value ??= "";
        if (value.Length > PreferenceFile.MaxStringLength)
        {
            Engine.Log.Warning("Preference " + key + " not saved: longer than " + PreferenceFile.MaxStringLength + " characters");
            return;
        }
        Set(key, value);
    }

    private void Set(string key, object value)
    {
        if (!PreferenceFile.IsValidKey(key)) throw new ArgumentException("Bad preference key: " + key, nameof(key));
        var values = Values;
        if (!values.ContainsKey(key) && values.Count >= PreferenceFile.MaxEntries)
        {
            Engine.Log.Warning("Preference " + key + " not saved: the store is full");
            return;
        }
        values[key] = value;
        if (_memoryOnly) return;
        if (_batchDepth > 0) _batchDirty = true;
        else Persist(values);
    }

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) return;
        if (--_batchDepth > 0 || !_batchDirty) return;
        _batchDirty = false;
        if (!_memoryOnly) Persist(Values);
    }

    private Dictionary<string, object> Values => _values ??= Load();

    private Dictionary<string, object> Load()
    {
        if (_openProblem != null)
            Engine.Log.Warning("Preferences folder " + _dir + " cannot be locked for writing (" + _openProblem
                               + "); preferences will not be saved this session");
        else TryDelete(_tempPath, "Discarded an unfinished preferences write");
        if (!File.Exists(_path)) return new Dictionary<string, object>(StringComparer.Ordinal);

        string? problem;
        try
        {
            byte[]? bytes = WholeFile.ReadBounded(_path, PreferenceFile.MaxFileBytes);
            if (bytes == null) problem = "file is larger than " + PreferenceFile.MaxFileBytes + " bytes";
            else
            {
                var reading = PreferenceFile.Read(bytes);
                if (reading.refused == null)
                {
                    if (reading.unreadableCount > 0) KeepPartlyReadable(reading);
                    return reading.values;
                }
                problem = reading.refused;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        if (_openProblem != null)
            Engine.Log.Warning("Preferences file " + _path + " could not be read (" + problem + "); starting with fresh preferences");
        else MoveAside(problem ?? "unreadable");
        return new Dictionary<string, object>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Some lines of an otherwise readable file are lost: each is logged, and a copy of the file as it
    /// was is kept aside before the next write drops them. The file itself stays in place until that
    /// write, so a crash before it still finds every readable entry.
    /// </summary>
    private void KeepPartlyReadable(PreferenceReading reading)
    {
        foreach (var line in reading.unreadable)
            Engine.Log.Warning("Preferences file " + _path + ", " + line + "; read as missing");
        int unlisted = reading.unreadableCount - reading.unreadable.Count;
        if (unlisted > 0) Engine.Log.Warning("Preferences file " + _path + ": " + unlisted + " more lines could not be read");
        if (_openProblem != null) return;   // nothing is written this session, so the file stays as it is
        string target = DamagedPath();
        try
        {
            File.Copy(_path, target);
            Engine.Log.Warning("Preferences file " + _path + " had " + reading.unreadableCount + " unreadable line(s); kept it as "
                               + Path.GetFileName(target) + " and read the other " + reading.values.Count + " entries");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing now would drop those lines from the only copy: keep this session's changes in memory instead.
            _memoryOnly = true;
            Engine.Log.Warning("Preferences file " + _path + " could not be copied aside (" + ex.Message
                               + "); preferences will not be saved this session");
        }
    }

    /// <summary>"prefs.txt.damaged-TIMESTAMP", numbered on when one of that second is already kept.</summary>
    private string DamagedPath() => WholeFile.DamagedPath(_path);

    private void MoveAside(string problem)
    {
        string target = DamagedPath();
        try
        {
            File.Move(_path, target);
            Engine.Log.Warning("Preferences file " + _path + " could not be read (" + problem + "); kept it as "
                               + Path.GetFileName(target) + " and started with fresh preferences");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing now would replace the only copy: keep this session's changes in memory instead.
            _memoryOnly = true;
            _memoryOnlyBecause = IsWriteRefused(ex, _path) ? PreferenceSaveProblem.FolderReadOnly : PreferenceSaveProblem.WriteFailed;
            Engine.Log.Warning("Preferences file " + _path + " could not be read (" + problem + ") nor moved aside ("
                               + ex.Message + "); preferences will not be saved this session");
        }
    }

    private void Persist(Dictionary<string, object> values)
    {
        byte[] bytes = PreferenceFile.Serialize(values);
        try
        {
            WholeFile.Replace(_path, bytes, beforeRename);
            if (_writeFailing) Engine.Log.Info("Preferences saved again");
            _writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing) Engine.Log.Warning("Could not save preferences to " + _path + ": " + ex.Message);
            _writeFailing = true;
            _writeFailure = IsWriteRefused(ex, _tempPath) && !Directory.Exists(_path)
                ? PreferenceSaveProblem.FolderReadOnly : PreferenceSaveProblem.WriteFailed;
        }
    }

    private static void TryDelete(string path, string? logLine)
    {
        try
        {
            if (!File.Exists(path)) return;
            File.Delete(path);
            if (logLine != null) Engine.Log.Info(logLine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
