using System.Diagnostics;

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

    /// <summary>A command under xvfb-run; retried when the virtual display itself fails to start (a busy machine).</summary>
    public static Result UnderXvfb(IReadOnlyList<string> command, IReadOnlyDictionary<string, string>? env = null)
    {
        var full = new List<string> { "-a", "-s", "-screen 0 1920x1080x24" };
        full.AddRange(command);
        Result r = null!;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            r = Run("xvfb-run", full, env);
            bool displayFailed = r.exitCode != 0 && (r.stderr.Contains("Xvfb failed") || r.stderr.Contains("Failed to initialize GLFW") || r.stderr.Contains("cannot open display"));
            if (!displayFailed) break;
            Thread.Sleep(500 * (attempt + 1));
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

    public static string TempDir(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
