using VortexRun.Platform;

namespace VortexRun.Tests.Window;

/// <summary>A whole session in the real game window with the keyboard alone: no click anywhere.</summary>
public class KeysOnlyWindowTests
{
    [Fact]
    public void A_session_played_with_keys_only_flies_pauses_watches_the_best_run_changes_a_setting_names_the_player_and_sends()
    {
        var dir = GameProcess.TempDir("vortexrun-keys");
        // Without a window manager the keyboard follows the pointer, so the pointer is put in the window
        // once before the first frame and not moved again (a moving mouse hides the focus). Each step
        // waits out the transitions it starts; Shift is held across its own frames for Shift-Tab.
        var (r, log, elapsed) = GameProcess.RunSession(dir, """
            "$GAME" --seed 1 --quit-after 80 --data-dir "$DIR" > "$DIR/out.txt" 2>&1 &
            pid=$!
            wid=$(xdotool search --sync --name '^VortexRun$' | head -1)
            xdotool mousemove --window "$wid" 640 700
            until grep -q "First frame" "$DIR/vortexrun.log" 2>/dev/null; do sleep 0.2; done
            keys() { for k in $1; do xdotool key "$k"; sleep 0.15; done; sleep "${2:-1}"; }
            hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; sleep 0.1; }
            backtab() { xdotool keydown shift; sleep 0.1; xdotool key Tab; sleep 0.1; xdotool keyup shift; sleep 0.15; }
            sleep 1
            keys Return 0.2            # play: the main screen's first focus
            hold Left 0.2              # steer (this seed's first obstacle is 2.4 s in)
            hold Right 0.2
            keys Escape                # pause
            keys Return 2.3            # resume, and the count back in (Escape during it pauses too)
            keys Escape                # pause again
            keys "Down Return"         # main menu
            keys "Left Return" 1.5     # yes (the focus starts on no): the run ends and its score is kept
            keys "Tab Return" 1.5      # settings
            keys "Right Return" 0.3    # sound on -> off
            keys Escape 1.5            # back: the settings are stored
            keys "Left Return" 1.5     # scores
            keys "Up Up Return" 0.8    # watch the best run (up from Back: Race, Watch), the run just left
            keys Escape 1.5            # the back key leaves it for the main screen
            keys "Left Return" 1.5     # scores again
            keys "Up Up Up Up Return"  # the name field (past Race, Watch and Send): the on-screen keyboard comes up
            keys "Return Right Right Return" 0.2   # types 1, then 3
            backtab; backtab; backtab  # round past the first key to the keyboard's Enter
            keys Return                # the name is stored
            keys "Up Up Up Return" 2   # send (past Race and Watch): the post fails on the closed port
            keys Return                # the upload window goes
            keys Escape 1.5            # back to the main screen
            keys Escape 1.5            # the exit confirmation
            keys "Left Return" 0       # yes: the game quits
            wait $pid
            """);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stderr + "\n" + log);
        Assert.True(elapsed.TotalSeconds < 75, "the game did not quit through its exit screen\n" + log);
        Assert.False(log.Contains("GameOver"), "the run crashed\n" + log);
        Assert.Contains("Scores data is sended immediately", log);
        Assert.Contains("error on post", log);
        // The run left for the menu was kept as the best run, and watching it was left with the back key.
        Assert.True(File.Exists(Path.Combine(dir, BestRun.FileName)), log);
        Assert.Contains("Watching a run of ", log);
        Assert.Matches("Watched the run to step [0-9]+ of [0-9]+", log);

        var prefs = GameProcess.StoredPrefs(dir);
        Assert.Equal(0, prefs[Sys.KeySound]);
        Assert.Equal("Player13", prefs[Sys.KeyPlayerName]);
        Assert.Equal(1, prefs[Sys.KeyNameChanged]);
        int best = (int)prefs[Sys.KeyBestScore];
        // About half a second of flight before the first pause and a few tenths after the count back in.
        Assert.InRange(best, 300, 2400);
        Directory.Delete(dir, true);
    }
}
