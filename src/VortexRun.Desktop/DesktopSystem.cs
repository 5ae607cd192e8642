namespace VortexRun;

/// <summary>The desktop systems whose conventions the game follows (data folder, browser).</summary>
public enum DesktopSystem { Linux, Windows, MacOS }

public static class DesktopSystems
{
    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;
}
