using System.Diagnostics;
using VortexRun.Platform;

namespace VortexRun.Tests.Window;

/// <summary>Runs the game executable as a child process, under a virtual display when it needs a window.</summary>
public static class GameProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "VortexRun.exe" : "VortexRun");

    /// <summary>The game under xvfb-run.</summary>
    public static Result RunWindowed(IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var command = new List<string> { Executable };
        command.AddRange(args);
        return UnderXvfb(command, env);
    }

    /// <summary>
    /// A command under xvfb-run. Its free-number search races other test runs on the same machine, so
    /// each run starts the search at a random number and is retried when its display went away.
    /// </summary>
    /// <param name="serverArgs">more arguments for the display server, e.g. "-extension GLX" to leave out GLX</param>
    public static Result UnderXvfb(IReadOnlyList<string> command, IReadOnlyDictionary<string, string>? env = null, string? serverArgs = null)
    {
        Result r = null!;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var full = new List<string> { "-a", "-n", Random.Shared.Next(200, 60000).ToString(), "-s", "-screen 0 1920x1080x24" + (serverArgs == null ? "" : " " + serverArgs) };
            full.AddRange(command);
            r = Run("xvfb-run", full, env);
            string said = r.stdout + r.stderr;
            bool displayFailed = r.exitCode != 0 && (said.Contains("Xvfb failed") || said.Contains("Failed to initialize GLFW")
                || said.Contains("open display") || said.Contains("no display is reachable"));
            if (!displayFailed) break;
            Thread.Sleep(300 * (attempt + 1));
        }
        return r;
    }

    public static Result Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, bool withoutDisplay = false)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(file + " did not finish within two minutes");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>What a scripted session under the display left: the script's result, the game's log and how long it took.</summary>
    public sealed record Session(Result result, string log, TimeSpan elapsed);

    /// <summary>
    /// Runs a shell script that drives the game through the display server, the game at $GAME keeping
    /// its data in $DIR (the folder the script sits in), in English and with the leaderboard at
    /// <paramref name="leaderboardUrl"/> (by default on a closed port).
    /// </summary>
    public static Session RunSession(string dir, string script, string leaderboardUrl = "http://127.0.0.1:9/")
    {
        var file = Path.Combine(dir, "session.sh");
        File.WriteAllText(file, script);
        var env = new Dictionary<string, string>
        {
            ["GAME"] = Executable,
            ["DIR"] = dir,
            ["LANG"] = "en_US.UTF-8",
            ["VORTEXRUN_LEADERBOARD_URL"] = leaderboardUrl,
        };
        var clock = Stopwatch.StartNew();
        var r = UnderXvfb(new[] { "sh", file }, env);
        return new Session(r, File.ReadAllText(Path.Combine(dir, "vortexrun.log")), clock.Elapsed);
    }

    /// <summary>The preferences the game stored in <paramref name="dir"/>, read as the game reads them.</summary>
    public static Dictionary<string, object> StoredPrefs(string dir)
    {
        Assert.True(PreferenceFile.TryParse(File.ReadAllBytes(Path.Combine(dir, PreferenceFileStore.FileName)), out var prefs, out var error), error);
        return prefs;
    }

    public static string TempDir(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
