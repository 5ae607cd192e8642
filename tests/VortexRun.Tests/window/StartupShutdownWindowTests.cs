namespace VortexRun.Tests.Window;

/// <summary>How the real game starts on a display that cannot carry its window, and how it ends on a signal.</summary>
public class StartupShutdownWindowTests
{
    [Theory]
    [InlineData("-extension GLX", null, "the display has no GLX")]
    [InlineData(null, "3.0", "the display cannot make an OpenGL 3.3")]
    public void A_display_without_GLX_or_OpenGL_3_3_is_refused_with_exit_4(string? serverArgs, string? glVersion, string reason)
    {
        var dir = GameProcess.TempDir("vortexrun-nogl");
        var script = Path.Combine(dir, "start.sh");
        // The game's own status, apart from xvfb-run's (which also reports its clean-up).
        File.WriteAllText(script, """
            "$GAME" --quit-after 1 --data-dir "$DIR" > "$DIR/out.txt" 2>&1
            echo $? > "$DIR/status.txt"
            """);
        var env = new Dictionary<string, string> { ["GAME"] = GameProcess.Executable, ["DIR"] = dir };
        // Mesa then offers no context newer than this version.
        if (glVersion != null) env["MESA_GL_VERSION_OVERRIDE"] = glVersion;
        GameProcess.UnderXvfb(new[] { "sh", script }, env, serverArgs);
        var said = File.ReadAllText(Path.Combine(dir, "out.txt"));
        Assert.True(File.ReadAllText(Path.Combine(dir, "status.txt")).Trim() == "4",
            "status " + File.ReadAllText(Path.Combine(dir, "status.txt")) + "\n" + said);
        Assert.Contains("Cannot open a window: " + reason, said);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_to_quit_ends_the_session_cleanly_with_exit_0(string signal)
    {
        var dir = GameProcess.TempDir("vortexrun-signal");
        var script = Path.Combine(dir, "signal.sh");
        // A shell starts a background job with SIGINT ignored; env gives the game the default back.
        // The game's output is handed on and a start that never drew a frame fails the script, so a
        // display lost to another test's xvfb-run is retried like any window test's.
        File.WriteAllText(script, """
            find "$DIR" -mindepth 1 ! -name signal.sh -delete
            env --default-signal=INT "$GAME" --data-dir "$DIR" > "$DIR/out.txt" 2>&1 &
            pid=$!
            for i in $(seq 1 300); do grep -q "First frame" "$DIR/vortexrun.log" 2>/dev/null && break; sleep 0.1; done
            sleep 0.5
            kill -$SIG $pid
            wait $pid
            status=$?
            echo $status > "$DIR/status.txt"
            cat "$DIR/out.txt" >&2
            grep -q "First frame" "$DIR/vortexrun.log" 2>/dev/null || exit 1
            exit 0
            """);
        var env = new Dictionary<string, string> { ["GAME"] = GameProcess.Executable, ["DIR"] = dir, ["SIG"] = signal };
        var run = GameProcess.UnderXvfb(new[] { "sh", script }, env);
        Assert.True(run.exitCode == 0, "no frame was drawn:\n" + run.stderr);
        var log = File.ReadAllText(Path.Combine(dir, "vortexrun.log"));
        Assert.True(File.ReadAllText(Path.Combine(dir, "status.txt")).Trim() == "0",
            "status " + File.ReadAllText(Path.Combine(dir, "status.txt")) + "\n" + log);
        Assert.Contains("Quitting on SIG" + signal, log);
        var sessions = File.ReadAllLines(Path.Combine(dir, "sessions.log"));
        Assert.Equal(2, sessions.Length);
        Assert.Contains(" end after ", sessions[1]);
        Directory.Delete(dir, true);
    }
}
