using System.Security.Cryptography;

namespace VortexRun.Platform;

/// <summary>
/// The desktop's device identifier: 128 random bits as 32 lowercase hexadecimal digits, made on the
/// first start and kept in <see cref="FileName"/> in the data folder, so each install (each data
/// folder) has its own. The leaderboard keeps one row per name and device: a shared identifier
/// would put every desktop player of the same name in one row.
/// </summary>
public static class InstallIdentity
{
    public const string FileName = "install-id.txt";
    public const string TempSuffix = WholeFile.TempSuffix;
    public const int HexDigits = 32;

    /// <summary>The file holds the digits and at most a line feed; anything longer is not ours.</summary>
    private const int MaxFileBytes = HexDigits + 1;

    /// <summary>
    /// The identifier kept in <paramref name="dataDir"/>. A missing file is made; a damaged one
    /// (not exactly 32 lowercase hex digits) is made anew with a warning. Without a data folder, or
    /// when the file cannot be written, the identifier is this process's alone.
    /// </summary>
    public static string Get(string? dataDir)
    {
        if (string.IsNullOrEmpty(dataDir))
        {
            Engine.Log.Info("No data folder: this session has an install identity of its own");
            return Make();
        }
        string path = Path.Combine(dataDir, FileName);
        string? problem;
        try
        {
            if (!File.Exists(path))
            {
                string made = Make();
                if (Save(path, made)) Engine.Log.Info("Made this install's identity in " + path);
                return made;
            }
            if (TryRead(path, out var kept, out problem)) return kept;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        Engine.Log.Warning("Install identity file " + path + " could not be read (" + problem + "); making a new one");
        string id = Make();
        Save(path, id);
        return id;
    }

    /// <summary>32 lowercase hex digits and nothing else.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> id)
    {
        if (id.Length != HexDigits) return false;
        foreach (char c in id)
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
        return true;
    }

    private static string Make() => RandomNumberGenerator.GetHexString(HexDigits, lowercase: true);

    private static bool TryRead(string path, out string id, out string? problem)
    {
        id = "";
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > MaxFileBytes)
        {
            problem = "longer than " + MaxFileBytes + " bytes";
            return false;
        }
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        int length = bytes.Length > 0 && bytes[^1] == (byte)'\n' ? bytes.Length - 1 : bytes.Length;
        // Bytes outside ASCII come out as '?', which is no hex digit either.
        string text = System.Text.Encoding.ASCII.GetString(bytes, 0, length);
        if (!IsWellFormed(text))
        {
            problem = length == 0 ? "empty" : "not " + HexDigits + " lowercase hexadecimal digits";
            return false;
        }
        id = text;
        problem = null;
        return true;
    }

    /// <summary>Written whole or not at all: a temporary file, flushed to disk, renamed over the old one.</summary>
    private static bool Save(string path, string id)
    {
        try
        {
            WholeFile.Replace(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("Could not save the install identity to " + path + " (" + ex.Message
                               + "); this session has one of its own, and the next start makes another");
            return false;
        }
    }
}
