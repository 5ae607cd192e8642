namespace VortexRun.Tests.Desktop;

public class SystemBrowserTests
{
    private const string Page = "https://example.org/board?game=vortexrun&show=gametoday";

    [Theory]
    [InlineData(DesktopSystem.Linux, "xdg-open", false)]
    [InlineData(DesktopSystem.MacOS, "open", false)]
    [InlineData(DesktopSystem.Windows, Page, true)]
    public void Each_system_opens_the_page_with_its_own_opener_and_the_address_whole(DesktopSystem system, string file, bool shell)
    {
        var psi = SystemBrowser.StartInfo(system, new Uri(Page));
        Assert.Equal((file, shell), (psi.FileName, psi.UseShellExecute));
        Assert.Equal(shell ? Array.Empty<string>() : new[] { Page }, psi.ArgumentList);
    }
}
