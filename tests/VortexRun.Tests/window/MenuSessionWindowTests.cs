using VortexRun.Platform;

namespace VortexRun.Tests.Window;

/// <summary>A player's session in the real game window, clicked and typed through the display server.</summary>
public class MenuSessionWindowTests
{
    [Fact]
    public void Settings_scores_a_paused_run_quit_to_the_menu_and_exit_store_what_was_played()
    {
        var dir = GameProcess.TempDir("vortexrun-session");
        // Places on the 1280 × 720 window: the ring's settings button is drawn turned by −45° about the
        // centre; each tap waits out the transitions it starts. Without a window manager the keyboard
        // follows the pointer, so the pointer stays inside the window.
        var (r, log, elapsed) = GameProcess.RunSession(dir, """
            "$GAME" --quit-after 60 --data-dir "$DIR" > "$DIR/out.txt" 2>&1 &
            pid=$!
            wid=$(xdotool search --sync --name '^VortexRun$' | head -1)
            until grep -q "First frame" "$DIR/vortexrun.log" 2>/dev/null; do sleep 0.2; done
            tap() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep "${3:-1}"; }
            sleep 1
            tap 733 240        # settings
            tap 549 328        # sound on -> off
            tap 861 618        # OK: the settings are stored
            tap 498 360        # scores
            tap 1135 618       # back
            tap 640 360 1.2    # play
            xdotool key Escape # pause
            sleep 1
            tap 640 493        # main menu
            tap 393 473        # yes: the run ends and its score is kept
            xdotool key Escape # the exit confirmation
            sleep 1
            tap 361 435 0      # yes: the game quits
            wait $pid
            """);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stderr + "\n" + log);
        Assert.True(elapsed.TotalSeconds < 55, "the game did not quit through its exit screen\n" + log);
        Assert.DoesNotContain("GameOver", log);

        var prefs = GameProcess.StoredPrefs(dir);
        Assert.Equal(0, prefs[Sys.KeySound]);
        Assert.Equal(1, prefs[Sys.KeyMusic]);
        int best = (int)prefs[Sys.KeyBestScore];
        // About a second of flight before the pause; the pause itself does not count.
        Assert.InRange(best, 600, 4000);
        Assert.Equal(Sys.ProfileHash(1, best, 0, "Player"), prefs[Sys.KeyHash]);
        Directory.Delete(dir, true);
    }
}
