using System.Globalization;
using System.Runtime.InteropServices;

namespace VortexRun.Platform;

/// <summary>
/// The data folder's files are written whole or not at all, and a file that cannot be trusted is
/// kept aside rather than lost. Shared by the preferences, the install identity and the kept run.
/// </summary>
public static class WholeFile
{
    public const string TempSuffix = ".tmp";
    public const string DamagedSuffix = ".damaged-";

    /// <summary>
    /// Writes <paramref name="path"/> + <see cref="TempSuffix"/>, flushes it to disk, renames it over
    /// <paramref name="path"/> and flushes the folder, so the file on disk is always the old or the new
    /// version. On failure the temporary file is removed and the IO error thrown.
    /// <paramref name="beforeRename"/> is a test hook between the flush and the rename.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        string temp = path + TempSuffix;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
            SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The file's bytes, or null when it is longer than <paramref name="maxBytes"/> (nothing is read then).</summary>
    public static byte[]? ReadBounded(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > maxBytes) return null;
        var buffer = new byte[fs.Length];
        fs.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>"NAME.damaged-TIMESTAMP" beside the file, numbered on when one of that second is already kept.</summary>
    public static string DamagedPath(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + DamagedSuffix + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + DamagedSuffix + stamp + "-" + n;
        return target;
    }

    /// <summary>Removes a file if it is there; false only when it is there and could not be removed.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The rename is only durable once the folder entry is on disk too. .NET cannot open a folder, so
    // this asks the C library directly; where that is not available the rename is left to the OS.
    public static void SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6")]
    private static extern int fsync(int fd);

    [DllImport("libc.so.6")]
    private static extern int close(int fd);
}
