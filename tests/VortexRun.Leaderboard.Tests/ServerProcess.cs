using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace VortexRun.Leaderboard.Tests;

/// <summary>The server as its own process, as an operator starts it: its exit code and everything it wrote.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly string _dataDir;

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public string Output { get { lock (_output) return _output.ToString(); } }
    public bool HasExited => _process.HasExited;

    private ServerProcess(Process process, int port, string dataDir)
    {
        _process = process;
        Port = port;
        _dataDir = dataDir;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the server on a free loopback port with a fresh SQLite folder; <paramref name="descriptors"/> caps its open files.</summary>
    public static ServerProcess Start(IEnumerable<string> args, int? descriptors = null, IDictionary<string, string?>? environment = null)
    {
        int port = FreePort();
        var dataDir = Path.Combine(Path.GetTempPath(), "vortexrun-lbp-" + Guid.NewGuid().ToString("N")[..10]);
        var psi = new ProcessStartInfo(descriptors == null ? "dotnet" : "prlimit")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        if (descriptors != null)
        {
            psi.ArgumentList.Add($"--nofile={descriptors}:{descriptors}"); // the hard limit too: the runtime raises the soft one to it
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(typeof(LeaderboardServer).Assembly.Location);
        psi.ArgumentList.Add($"--urls=http://127.0.0.1:{port}");
        psi.ArgumentList.Add($"--DataDir={dataDir}");
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var name in new[] { "VORTEXRUN_POST_SALT", "VORTEXRUN_LEADERBOARD_POSTGRES", "VORTEXRUN_LEADERBOARD_DATA" })
            psi.Environment.Remove(name);
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        return new ServerProcess(Process.Start(psi)!, port, dataDir);
    }

    /// <summary>Runs the server until it ends by itself (a refused start); fails the test if it keeps running.</summary>
    public static async Task<(int Code, string Output)> RunToEndAsync(string[] args, int? descriptors = null,
        IDictionary<string, string?>? environment = null)
    {
        await using var p = Start(args, descriptors, environment);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p._process.WaitForExitAsync(timeout.Token);
        p._process.WaitForExit(); // drains the output
        return (p._process.ExitCode, p.Output);
    }

    /// <summary>Waits until the server has said it is listening.</summary>
    public async Task WaitUntilListeningAsync()
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains("Leaderboard on "))
        {
            Assert.False(_process.HasExited, "the server ended at start-up: " + Output);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the server did not start: " + Output);
            await Task.Delay(50);
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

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
