namespace VortexRun;

/// <summary>
/// Where the game keeps its data when no --data-dir is given, by each system's convention:
/// Linux $XDG_DATA_HOME/vortexrun (an absolute XDG_DATA_HOME only, as the XDG rule says) or
/// ~/.local/share/vortexrun; Windows %APPDATA%\VortexRun; macOS ~/Library/Application Support/VortexRun.
/// Without a usable absolute folder to build on there is no default at all: the game must not fall
/// back on the current directory.
/// </summary>
public sealed record DataFolder(string? folder, string? problem, string? previousFolder)
{
    /// <summary>The folder every system used before its own: kept until it is read once (see <see cref="DataFolderMove"/>).</summary>
    public const string LegacyName = "vortexrun";

    public static DataFolder For(UserFolders f)
    {
        switch (f.system)
        {
            case DesktopSystem.Windows:
                return Absolute(f.appData) is string appData
                    ? new DataFolder(Path.Combine(appData, "VortexRun"), null, Legacy(f))
                    : Refused("Windows names no application data folder (APPDATA)");
            case DesktopSystem.MacOS:
                return UsableHome(f, out var why) is string home
                    ? new DataFolder(Path.Combine(home, "Library", "Application Support", "VortexRun"), null, Legacy(f))
                    : Refused(why);
            default:
                if (Absolute(f.xdgDataHome) is string xdg) return new DataFolder(Path.Combine(xdg, LegacyName), null, null);
                return UsableHome(f, out var reason) is string h
                    ? new DataFolder(Path.Combine(h, ".local", "share", LegacyName), null, null)
                    : Refused(reason + (string.IsNullOrEmpty(f.xdgDataHome) ? "" : ", and XDG_DATA_HOME is not an absolute path"));
        }
    }

    /// <summary>The message of a refusal, naming the way out.</summary>
    public string RefusalMessage =>
        "No data folder for the game: " + problem + ". Start with --data-dir pointing to a folder you can write to.";

    private static DataFolder Refused(string why) => new(null, why, null);

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;

    private static string? UsableHome(UserFolders f, out string why)
    {
        why = "";
        if (f.home == null) why = "HOME is not set";
        else if (f.home.Length == 0) why = "HOME is empty";
        else if (!Path.IsPathFullyQualified(f.home)) why = "HOME (" + f.home + ") is not an absolute path";
        else if (!f.isFolder(f.home)) why = "the home folder " + f.home + " does not exist";
        else return f.home;
        return null;
    }

    /// <summary>
    /// Where the builds before each system had its own place kept the data: $XDG_DATA_HOME/vortexrun,
    /// else vortexrun in .local/share of the home folder. A relative folder is left out: it depended
    /// on the directory the game was started from.
    /// </summary>
    private static string? Legacy(UserFolders f)
    {
        if (!string.IsNullOrEmpty(f.xdgDataHome)) return Absolute(f.xdgDataHome) is string xdg ? Path.Combine(xdg, LegacyName) : null;
        return Absolute(f.home) is string home ? Path.Combine(home, ".local", "share", LegacyName) : null;
    }
}
