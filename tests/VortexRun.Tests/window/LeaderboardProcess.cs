/*
 * Starts the built server with dotnet and gathers both its output streams in one buffer. The
 * constructor returns only once that buffer shows the listening line, from which it takes the port
 * for BaseUrl, so Board can be called at once. Dispose ends the process before it deletes the data
 * folder.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace VortexRun.Tests.Window;

/// <summary>
/// The repository's own leaderboard server as a process of its own, as an operator starts it (verified
/// runs only), on a loopback port it picks, with a fresh data folder; for the window tests that send.
/// </summary>
public sealed class LeaderboardProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by the output handlers on other threads while the constructor polls it, so every
    /// access takes its lock.
    /// </summary>
    private readonly StringBuilder _output = new();
    private readonly string _dataDir = GameProcess.TempDir("vortexrun-lbw");

    public string BaseUrl { get; }
    public string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>The server built beside these tests: the same configuration, from the repository's tree.</summary>
    private static string ServerDll()
    {
        // The last two folders name the build: a path ending in bin/Release/X gives configuration
        // Release and framework X.
        var binDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = binDir.Name, configuration = binDir.Parent!.Name;
        var root = binDir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "VortexRun.slnx"))) root = root.Parent;
        Assert.True(root != null, "no repository above " + binDir.FullName);
        var dll = Path.Combine(root!.FullName, "src", "VortexRun.Leaderboard", "bin", configuration, framework, "VortexRun.Leaderboard.dll");
        Assert.True(File.Exists(dll), dll + " is not built");
        return dll;
    }

    public LeaderboardProcess()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ServerDll());
        // Port 0 lets the system pick a free port, which is then known only from the server's
        // output.
        psi.ArgumentList.Add("--urls=http://127.0.0.1:0");
        psi.ArgumentList.Add("--DataDir=" + _dataDir);
        // The child inherits the test run's environment, so values set there are removed before it
        // starts.
        foreach (var name in new[] { "VORTEXRUN_POST_SALT", "VORTEXRUN_LEADERBOARD_POSTGRES", "VORTEXRUN_LEADERBOARD_DATA" })
            psi.Environment.Remove(name);
        _process = Process.Start(psi)!;
        // Null data marks the end of the stream.
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();

        var clock = Stopwatch.StartNew();
        Match listening;
        // Polls every 50 ms, and gives up early if the process has exited.
        while (!(listening = Listening.Match(Output)).Success)
        {
            Assert.False(_process.HasExited, "the server ended at start-up: " + Output);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the server did not start: " + Output);
            Thread.Sleep(50);
        }
        BaseUrl = "http://127.0.0.1:" + listening.Groups[1].Value + "/";
    }

    /// <summary>
    /// Tied to the server's wording: if that line changes, start-up here runs into the 60-second
    /// limit.
    /// </summary>
    private static readonly Regex Listening = new(@"Leaderboard on http://127\.0\.0\.1:(\d+)/");

    /// <summary>A board as the game's scores request gets it.</summary>
    public string Board(string show)
    {
        // The argument completes the last parameter, so "1" asks for show=game1. An HTTP error
        // status throws.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        return http.GetStringAsync(BaseUrl + "showuserstats.php?game=vortexrun&show=game" + show).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // Kill does not wait for the end, so WaitForExit must come before the folder is
            // deleted.
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        // Only a folder already gone is ignored; other failures surface in the test.
        try { Directory.Delete(_dataDir, true); } catch (DirectoryNotFoundException) { }
    }
}
