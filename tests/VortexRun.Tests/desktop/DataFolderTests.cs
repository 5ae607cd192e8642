/*
 * Checks which data folder DataFolder.For picks on each system, and that the game will not start
 * when there is none. The theory passes made-up environment values and a set lookup in place of
 * the disk, so each system's rules run on any machine. The last test starts the real executable
 * with unusable folders and looks at its exit code, its message and its working directory.
 */
using VortexRun.Tests.Window;

namespace VortexRun.Tests.Desktop;

public class DataFolderTests
{
    /// <summary>
    /// The only folders that exist for the theory. /data/xdg is not among them and is still
    /// accepted, so existence is asked of the home folder, not of XDG_DATA_HOME.
    /// </summary>
    private static readonly HashSet<string> Folders = new() { "/home/ann", "/Users/ann", "/relative-looking" };

    // Windows' folders are written with this machine's separators: the rules are tried, not the paths.
    [Theory]
    [InlineData(DesktopSystem.Linux, "/home/ann", null, null, "/home/ann/.local/share/vortexrun", null, null)]
    [InlineData(DesktopSystem.Linux, "/home/ann", "/data/xdg", null, "/data/xdg/vortexrun", null, null)]
    [InlineData(DesktopSystem.Linux, "/home/ann", "rel/xdg", null, "/home/ann/.local/share/vortexrun", null, null)]
    [InlineData(DesktopSystem.Linux, "/home/ann", "", null, "/home/ann/.local/share/vortexrun", null, null)]
    [InlineData(DesktopSystem.Linux, null, "/data/xdg", null, "/data/xdg/vortexrun", null, null)]
    [InlineData(DesktopSystem.Linux, "/nonexistent", null, null, null, "the home folder /nonexistent does not exist", null)]
    [InlineData(DesktopSystem.Linux, null, null, null, null, "HOME is not set", null)]
    [InlineData(DesktopSystem.Linux, "", null, null, null, "HOME is empty", null)]
    [InlineData(DesktopSystem.Linux, "home/ann", null, null, null, "HOME (home/ann) is not an absolute path", null)]
    [InlineData(DesktopSystem.Linux, "/nonexistent", "rel/xdg", null, null, "the home folder /nonexistent does not exist, and XDG_DATA_HOME is not an absolute path", null)]
    [InlineData(DesktopSystem.MacOS, "/Users/ann", null, null, "/Users/ann/Library/Application Support/VortexRun", null, "/Users/ann/.local/share/vortexrun")]
    [InlineData(DesktopSystem.MacOS, "/Users/ann", "/data/xdg", null, "/Users/ann/Library/Application Support/VortexRun", null, "/data/xdg/vortexrun")]
    [InlineData(DesktopSystem.MacOS, "/Users/ann", "rel/xdg", null, "/Users/ann/Library/Application Support/VortexRun", null, null)]
    [InlineData(DesktopSystem.MacOS, "/var/empty/none", null, null, null, "the home folder /var/empty/none does not exist", null)]
    [InlineData(DesktopSystem.Windows, "/Users/ann", null, "/Users/ann/AppData/Roaming", "/Users/ann/AppData/Roaming/VortexRun", null, "/Users/ann/.local/share/vortexrun")]
    [InlineData(DesktopSystem.Windows, "/Users/ann", "/data/xdg", "/Users/ann/AppData/Roaming", "/Users/ann/AppData/Roaming/VortexRun", null, "/data/xdg/vortexrun")]
    [InlineData(DesktopSystem.Windows, "/Users/ann", null, "", null, "Windows names no application data folder (APPDATA)", null)]
    [InlineData(DesktopSystem.Windows, "", null, "AppData", null, "Windows names no application data folder (APPDATA)", null)]
    public void Each_system_has_its_place_and_no_place_is_relative(DesktopSystem system, string? home, string? xdg, string? appData,
        string? folder, string? problem, string? previous)
    {
        var place = DataFolder.For(new UserFolders(system, home, xdg, appData, Folders.Contains));
        // On Linux an absolute XDG_DATA_HOME wins, even with no HOME; a relative or empty one
        // falls back to .local/share under the home folder. In each row either the folder or the
        // problem is null.
        Assert.Equal(folder, place.folder);
        Assert.Equal(problem, place.problem);
        // The Linux-style place, given on macOS and Windows only. With XDG_DATA_HOME at /data/xdg
        // it is /data/xdg/vortexrun; a relative value gives null on macOS, not the fallback under
        // the home folder.
        Assert.Equal(previous, place.previousFolder);
    }

    [Fact]
    public void Without_a_home_folder_the_game_refuses_and_writes_nothing_where_it_was_started()
    {
        var cwd = Path.Combine(Path.GetTempPath(), "vortexrun-nohome-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(cwd);
        try
        {
            // env sets the variables for this child alone and -C makes cwd its working directory,
            // so a folder resolved from "relative" would turn up there. The --quit-after bounds
            // the run should the game start after all.
            var r = GameProcess.Run("env", new[] { "-C", cwd, "HOME=/nonexistent", "XDG_DATA_HOME=relative",
                GameProcess.Executable, "--headless", "--quit-after", "1" }, withoutDisplay: true);
            Assert.Equal(5, r.exitCode);
            Assert.Contains("--data-dir", r.stderr);
            // The folder was new and empty, so any entry would be the game's.
            Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
        }
        finally
        {
            Directory.Delete(cwd, recursive: true);
        }
    }
}
