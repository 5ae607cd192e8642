using VortexRun.Platform;

namespace VortexRun;

/// <summary>The services a desktop run gets from the seam.</summary>
public static class GameBoot
{
    /// <summary>Throws <see cref="PreferenceStoreLockedException"/> when another game uses the data folder.</summary>
    public static EngineConfig CreateConfig(LaunchOptions options) => new()
    {
        dataDir = options.dataDir,
        prefs = PreferenceFileStore.Open(options.dataDir),
        files = new FolderKeptFiles(options.dataDir),
        resources = new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "resources")),
        shell = new DesktopShell(),
        http = new DesktopHttpClient(),
    };

    /// <summary>
    /// Opens the window on this thread while <paramref name="building"/> builds the scene on the pool
    /// (making the GL context is much of the start on a software GL, and the building needs no window). Returns when both are done; false, with the reason printed, when no window can
    /// be made. A failure of the building is thrown here.
    /// </summary>
    public static bool OpenWhileBuilding(RaylibBackend window, Task building)
    {
        try
        {
            window.Open();
        }
        catch (WindowUnavailableException ex)
        {
            try { building.Wait(); }
            catch (AggregateException) { } // the missing window is the news
            Launcher.Refuse(4, ex.Message);
            return false;
        }
        StartupTimeline.Mark("window");
        building.GetAwaiter().GetResult();
        return true;
    }
}

/// <summary>Opens pages in the system browser; quitting ends the frame loop.</summary>
public sealed class DesktopShell : IShell
{
    public bool quitRequested;

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "https" && uri.Scheme != "http"))
        {
            Engine.Log.Warning("Refusing to open a non-web address");
            return;
        }
        try
        {
            System.Diagnostics.Process.Start(SystemBrowser.StartInfo(DesktopSystems.Current, uri))?.Dispose();
        }
        catch (Exception ex)
        {
            Engine.Log.Warning("Cannot open the browser: " + ex.Message);
        }
    }

    public void Quit() => quitRequested = true;
}
