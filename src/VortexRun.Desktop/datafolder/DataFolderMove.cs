using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Takes a player's data from the place earlier builds used into the system's own place, once: when
/// the new folder holds no profile yet and the old one does. The old folder is copied, never moved or
/// changed (but for a note saying where its data went), so nothing is lost whatever happens on the way;
/// the profile is copied last, so a copy cut short is simply done again on the next start, and a file
/// already in the new folder is never overwritten.
/// </summary>
public static class DataFolderMove
{
    /// <summary>Left in the old folder once its data is copied; with it, the folder is not read again.</summary>
    public const string NoteName = "MOVED.txt";

    /// <summary>
    /// Copies <paramref name="oldFolder"/> into <paramref name="newFolder"/> when it is due, and says
    /// what it did for the log (null when nothing was due). Throws
    /// <see cref="PreferenceStoreLockedException"/> while a game still uses the old folder, and
    /// IOException or UnauthorizedAccessException when the copy fails.
    /// </summary>
    public static string? Run(string? oldFolder, string newFolder)
    {
        if (oldFolder == null) return null;
        oldFolder = Path.GetFullPath(oldFolder);
        newFolder = Path.GetFullPath(newFolder);
        if (oldFolder == newFolder
            || File.Exists(Path.Combine(newFolder, PreferenceFileStore.FileName))
            || !File.Exists(Path.Combine(oldFolder, PreferenceFileStore.FileName))
            || File.Exists(Path.Combine(oldFolder, NoteName)))
            return null;
        // An older build still playing there would go on saving into the folder being copied.
        using (PreferenceFileStore.Open(oldFolder))
        {
            Directory.CreateDirectory(newFolder);
            CopyTree(oldFolder, newFolder, top: true);
            CopyFile(Path.Combine(oldFolder, PreferenceFileStore.FileName), Path.Combine(newFolder, PreferenceFileStore.FileName));
        }
        string said = "Copied the data of " + oldFolder + " to " + newFolder;
        try
        {
            File.WriteAllText(Path.Combine(oldFolder, NoteName),
                "VortexRun " + Globals.version + " copied this folder's data to " + newFolder
                + " and keeps it there from now on; this folder is no longer used and may be deleted.\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            said += " (no note left there: " + ex.Message + ")";
        }
        return said;
    }

    private static void CopyTree(string from, string to, bool top)
    {
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            var into = Path.Combine(to, Path.GetFileName(dir));
            Directory.CreateDirectory(into);
            CopyTree(dir, into, top: false);
        }
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(file);
            // The lock and half-written files belong to the game that made them; the profile comes last.
            if ((top && name is PreferenceFileStore.LockFileName or PreferenceFileStore.FileName)
                || name.EndsWith(WholeFile.TempSuffix, StringComparison.Ordinal))
                continue;
            CopyFile(file, Path.Combine(to, name));
        }
    }

    /// <summary>Copies one file whole or not at all, leaving a file already there alone.</summary>
    private static void CopyFile(string from, string to)
    {
        if (!File.Exists(to)) WholeFile.Replace(to, File.ReadAllBytes(from));
    }
}
