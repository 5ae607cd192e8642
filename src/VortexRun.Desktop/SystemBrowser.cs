using System.Diagnostics;

namespace VortexRun;

/// <summary>How each system opens a web page in the player's browser.</summary>
public static class SystemBrowser
{
    /// <summary>
    /// Detaches the opener from the game's standard streams: xdg-open and the browser it starts print
    /// their own messages, which are no part of the game's output (nor of its log).
    /// </summary>
    private const string Detached = "exec \"$0\" \"$1\" </dev/null >/dev/null 2>&1";

    /// <summary>
    /// Linux's desktop-neutral opener, macOS's open; Windows has no such program, its shell opens an
    /// address given as the file itself. The address is one argument, never parsed by a shell: the
    /// small script only hands its arguments on.
    /// </summary>
    public static ProcessStartInfo StartInfo(DesktopSystem system, Uri page) => StartInfo(system, page, null);

    /// <summary><see cref="StartInfo(DesktopSystem, Uri)"/> with another opener program (tests).</summary>
    internal static ProcessStartInfo StartInfo(DesktopSystem system, Uri page, string? opener)
    {
        if (system == DesktopSystem.Windows) return new ProcessStartInfo(page.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(Detached);
        psi.ArgumentList.Add(opener ?? (system == DesktopSystem.MacOS ? "open" : "xdg-open"));
        psi.ArgumentList.Add(page.AbsoluteUri);
        return psi;
    }
}
