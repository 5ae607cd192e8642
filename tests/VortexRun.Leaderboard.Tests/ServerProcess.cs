using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace VortexRun.Leaderboard.Tests;

/// <summary>The server as its own process, as an operator starts it: its exit code and everything it wrote.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly string _dataDir;

    /// <summary>The port the server bound, known once <see cref="WaitUntilListeningAsync"/> has returned.</summary>
    public int Port { get; private set; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public string Output { get { lock (_output) return _output.ToString(); } }
    public bool HasExited => _process.HasExited;

    private ServerProcess(Process process, string dataDir)
    {
        _process = process;
        _dataDir = dataDir;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// Starts the server on a loopback port of its own choosing with a fresh SQLite folder; <paramref name="descriptors"/>
    /// caps its open files. The server binds port 0 and says which port it got: a port picked here and
    /// handed over would be free only until some other socket on the machine took it in the meantime.
    /// </summary>
    public static ServerProcess Start(IEnumerable<string> args, int? descriptors = null, IDictionary<string, string?>? environment = null,
        IReadOnlyList<string>? wrapper = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "vortexrun-lbp-" + Guid.NewGuid().ToString("N")[..10]);
        // The hard limit too: the runtime raises the soft one to it.
        wrapper ??= descriptors == null ? Array.Empty<string>() : new[] { "prlimit", $"--nofile={descriptors}:{descriptors}" };
        var psi = new ProcessStartInfo(wrapper.Count == 0 ? "dotnet" : wrapper[0])
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        if (wrapper.Count > 0)
        {
            foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(typeof(LeaderboardServer).Assembly.Location);
        psi.ArgumentList.Add("--urls=http://127.0.0.1:0");
        psi.ArgumentList.Add($"--DataDir={dataDir}");
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var name in new[] { "VORTEXRUN_POST_SALT", "VORTEXRUN_LEADERBOARD_POSTGRES", "VORTEXRUN_LEADERBOARD_DATA" })
            psi.Environment.Remove(name);
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        return new ServerProcess(Process.Start(psi)!, dataDir);
    }

    /// <summary>Runs the server until it ends by itself (a refused start); fails the test if it keeps running.</summary>
    public static async Task<(int Code, string Output)> RunToEndAsync(string[] args, int? descriptors = null,
        IDictionary<string, string?>? environment = null, IReadOnlyList<string>? wrapper = null)
    {
        await using var p = Start(args, descriptors, environment, wrapper);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p._process.WaitForExitAsync(timeout.Token);
        p._process.WaitForExit(); // drains the output
        return (p._process.ExitCode, p.Output);
    }

    /// <summary>Waits until the server has said it is listening, and on which port.</summary>
    public async Task WaitUntilListeningAsync()
    {
        var clock = Stopwatch.StartNew();
        Match listening;
        while (!(listening = Listening.Match(Output)).Success)
        {
            Assert.False(_process.HasExited, "the server ended at start-up: " + Output);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the server did not start: " + Output);
            await Task.Delay(50);
        }
        Port = int.Parse(listening.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static readonly Regex Listening = new(@"Leaderboard on http://127\.0\.0\.1:(\d+)/");

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (DirectoryNotFoundException) { }
    }
}
