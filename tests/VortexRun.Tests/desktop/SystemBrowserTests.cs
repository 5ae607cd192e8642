/*
 * Checks the process start that SystemBrowser.StartInfo builds to open a web page. Linux and macOS
 * go through /bin/sh with the opener and the address as arguments of their own, while Windows gets
 * the address as the file name to open. The last test really runs the Linux form, with a script in
 * the opener's place.
 */
namespace VortexRun.Tests.Desktop;

public class SystemBrowserTests
{
    /// <summary>
    /// Holds an ampersand, which a shell would take as the end of a command if the address were
    /// pasted into its text.
    /// </summary>
    private const string Page = "https://example.org/board?game=vortexrun&show=gametoday";

    [Theory]
    [InlineData(DesktopSystem.Linux, "xdg-open")]
    [InlineData(DesktopSystem.MacOS, "open")]
    public void Each_system_opens_the_page_with_its_own_opener_and_the_address_whole(DesktopSystem system, string opener)
    {
        var psi = SystemBrowser.StartInfo(system, new Uri(Page));
        Assert.False(psi.UseShellExecute);
        Assert.Equal("/bin/sh", psi.FileName);
        Assert.Equal(new[] { opener, Page }, psi.ArgumentList.Skip(2));
    }

    [Fact]
    public void Windows_hands_the_address_to_its_shell()
    {
        var psi = SystemBrowser.StartInfo(DesktopSystem.Windows, new Uri(Page));
        Assert.Equal((Page, true), (psi.FileName, psi.UseShellExecute));
        Assert.Empty(psi.ArgumentList);
    }

    [Fact]
    public void What_the_opener_prints_never_reaches_the_games_output_and_the_address_arrives_whole()
    {
        // The rest needs /bin/sh and Unix file modes; on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Path.GetTempPath(), "vortexrun-opener-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var opener = Path.Combine(dir, "opener");
        var got = Path.Combine(dir, "got");
        // A noisy opener: it talks on both streams and notes the argument it was given.
        File.WriteAllText(opener, "#!/bin/sh\necho opened \"$1\"\necho warning >&2\nprintf '%s' \"$1\" > '" + got + "'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var psi = SystemBrowser.StartInfo(DesktopSystem.Linux, new Uri(Page), opener);
        // The pipes catch whatever the shell and its opener let through.
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = System.Diagnostics.Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd(), stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal("", stdout + stderr);
        // Also proves that the opener ran: without this, one that never started would pass the
        // empty-output check.
        Assert.Equal(Page, File.ReadAllText(got));
        Directory.Delete(dir, true);
    }
}
