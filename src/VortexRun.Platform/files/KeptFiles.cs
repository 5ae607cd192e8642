namespace VortexRun.Platform;

/// <summary>
/// Files the game keeps in its data folder by name (the best run), each written whole. Nothing here
/// throws: a failure comes back as false or null with the reason, for the caller's warning.
/// </summary>
public interface IKeptFiles
{
    /// <summary>The file's bytes; null when there is none (<paramref name="problem"/> null) or it cannot be read (set).</summary>
    byte[]? Read(string name, long maxBytes, out string? problem);

    /// <summary>Replaces the file whole; false, with the reason, when the old one stays as it was.</summary>
    bool Write(string name, byte[] bytes, out string? problem);

    /// <summary>Moves the file out of the way as "NAME.damaged-TIMESTAMP"; its new name, or null with the reason.</summary>
    string? SetAside(string name, out string? problem);
}

/// <summary>The kept files as files of the data folder.</summary>
public sealed class FolderKeptFiles : IKeptFiles
{
    private readonly string _dir;

    public FolderKeptFiles(string dataDir) => _dir = Path.GetFullPath(dataDir);

    public string PathOf(string name) => Path.Combine(_dir, name);

    public byte[]? Read(string name, long maxBytes, out string? problem)
    {
        problem = null;
        string path = PathOf(name);
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = WholeFile.ReadBounded(path, maxBytes);
            if (bytes == null) problem = "larger than " + maxBytes + " bytes";
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    public bool Write(string name, byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            WholeFile.Replace(PathOf(name), bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    public string? SetAside(string name, out string? problem)
    {
        problem = null;
        string path = PathOf(name);
        try
        {
            string target = WholeFile.DamagedPath(path);
            File.Move(path, target);
            return Path.GetFileName(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }
}

/// <summary>Kept files in memory: tests, and sessions without a data folder.</summary>
public sealed class MemoryKeptFiles : IKeptFiles
{
    public readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    /// <summary>Files set aside, under their set-aside names.</summary>
    public readonly Dictionary<string, byte[]> setAside = new(StringComparer.Ordinal);
    /// <summary>Test hook: writes fail with this reason while it is set.</summary>
    public string? failWrites;

    public byte[]? Read(string name, long maxBytes, out string? problem)
    {
        problem = null;
        if (!files.TryGetValue(name, out var bytes)) return null;
        if (bytes.Length <= maxBytes) return bytes;
        problem = "larger than " + maxBytes + " bytes";
        return null;
    }

    public bool Write(string name, byte[] bytes, out string? problem)
    {
        problem = failWrites;
        if (problem != null) return false;
        files[name] = bytes;
        return true;
    }

    public string? SetAside(string name, out string? problem)
    {
        problem = null;
        if (!files.Remove(name, out var bytes)) { problem = "no such file"; return null; }
        string target = name + WholeFile.DamagedSuffix + setAside.Count;
        setAside[target] = bytes;
        return target;
    }
}
