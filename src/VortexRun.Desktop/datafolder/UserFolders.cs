namespace VortexRun;

/// <summary>
/// What the system says about the player's folders, as read once at start; the rules of
/// <see cref="DataFolder"/> work from it alone, so each system's rules can be tried on any machine.
/// </summary>
/// <param name="home">HOME (on Windows the user's profile folder), as given: possibly unset, empty or relative</param>
/// <param name="xdgDataHome">XDG_DATA_HOME, as given</param>
/// <param name="appData">Windows' roaming application data folder; null elsewhere</param>
/// <param name="isFolder">whether a path names an existing folder</param>
public sealed record UserFolders(DesktopSystem system, string? home, string? xdgDataHome, string? appData, Func<string, bool> isFolder)
{
    public static UserFolders OfThisMachine()
    {
        var system = DesktopSystems.Current;
        // Windows has no HOME of its own; elsewhere HOME alone counts (an unset one is not looked up
        // in the password database: a service account's entry there is /nonexistent or the like).
        string? home = system == DesktopSystem.Windows
            ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify)
            : Environment.GetEnvironmentVariable("HOME");
        string? appData = system == DesktopSystem.Windows
            ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify)
            : null;
        return new UserFolders(system, home, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), appData, Directory.Exists);
    }
}
