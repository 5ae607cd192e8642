using System.Diagnostics;

namespace VortexRun;

/// <summary>How each system opens a web page in the player's browser.</summary>
public static class SystemBrowser
{
    /// <summary>
    /// Linux's desktop-neutral opener, macOS's open; Windows has no such program, its shell opens an
    /// address given as the file itself. The address is one argument, never parsed by a shell.
    /// </summary>
    public static ProcessStartInfo StartInfo(DesktopSystem system, Uri page)
    {
        if (system == DesktopSystem.Windows) return new ProcessStartInfo(page.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(system == DesktopSystem.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(page.AbsoluteUri);
        return psi;
    }
}
