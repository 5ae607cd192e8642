using VortexRun.Platform;

namespace VortexRun.Tests.Window;

/// <summary>Sessions in the real game window played with the keyboard alone (the second ends on one click shorter than a frame).</summary>
public class KeysOnlyWindowTests
{
    /// <summary>
    /// The game started (a minute and more to quit on its own) and its first frame drawn, its window in
    /// $wid and the pointer put in the window once: without a window manager the keyboard follows the
    /// pointer, and a moving mouse would hide the focus.
    /// </summary>
    private const string Started = """
        "$GAME" --seed 1 --quit-after 80 --data-dir "$DIR" > "$DIR/out.txt" 2>&1 &
        pid=$!
        wid=$(xdotool search --sync --name '^VortexRun$' | head -1)
        xdotool mousemove --window "$wid" 640 700
        until grep -q "First frame" "$DIR/vortexrun.log" 2>/dev/null; do sleep 0.2; done

        """;

    [Fact]
    public void A_session_played_with_keys_only_flies_pauses_watches_the_best_run_changes_a_setting_names_the_player_and_sends()
    {
        var dir = GameProcess.TempDir("vortexrun-keys");
        // Each step waits out the transitions it starts; Shift is held across its own frames for Shift-Tab.
        var (r, log, elapsed) = GameProcess.RunSession(dir, Started + """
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
            keys "Left Return" 1.5     # scores (from the settings button, where leaving the settings put the focus)
            keys "Up Up Return" 0.8    # watch the best run, the run just left (up from Back: Race, Watch)
            keys Escape 1.5            # the back key leaves it for the main screen, the focus still on scores
            keys Return 1.5            # scores again
            keys "Up Up Up Return" 1.5 # send (past Race and Watch): the name was never confirmed, so the prompt comes up on its Enter key
            keys Return 2              # Enter accepts the name shown; the post fails on the closed port
            keys Return                # the upload window goes; the focus is back on send
            keys "Up Return" 1         # the name field: the keyboard comes up over the default name
            xdotool type --delay 150 13; sleep 0.3   # the first key replaces the default name
            keys Return                # the name is stored
            keys Escape 1.5            # back to the main screen
            keys Escape 1.5            # the exit confirmation, its focus hidden since the typing
            keys "Left Left Return" 0  # shown, then on yes: the game quits
            wait $pid
            """);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stderr + "\n" + log);
        Assert.True(elapsed.TotalSeconds < 75, "the game did not quit through its exit screen\n" + log);
        Assert.False(log.Contains("GameOver"), "the run crashed\n" + log);
        Assert.Contains("Scores data is sended after keyboard", log);
        Assert.Contains("error on post", log);
        // The run left for the menu was kept as the best run, and watching it was left with the back key.
        Assert.True(File.Exists(Path.Combine(dir, BestRun.FileName)), log);
        Assert.Contains("Watching a run of ", log);
        Assert.Matches("Watched the run to step [0-9]+ of [0-9]+", log);

        var prefs = GameProcess.StoredPrefs(dir);
        Assert.Equal(0, prefs[Sys.KeySound]);
        Assert.Equal("13", prefs[Sys.KeyPlayerName]);
        Assert.Equal(1, prefs[Sys.KeyNameChanged]);
        int best = (int)prefs[Sys.KeyBestScore];
        // About half a second of flight before the first pause and a few tenths after the count back in.
        Assert.InRange(best, 300, 2400);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_key_held_through_a_crash_leaves_play_focused_and_a_click_shorter_than_a_frame_still_clicks()
    {
        var dir = GameProcess.TempDir("vortexrun-keys-crash");
        var (r, log, elapsed) = GameProcess.RunSession(dir, Started + """
            crashes() { grep -c GameOver "$DIR/vortexrun.log"; }
            until_crashes() { n=0; until [ "$(crashes)" -ge "$1" ] || [ $n -ge 200 ]; do sleep 0.1; n=$((n+1)); done; }
            sleep 1
            xdotool key Return; sleep 0.3   # play
            xdotool keydown Left            # steer left, and keep the key down through the crash
            until_crashes 1
            sleep 0.7                       # the menu is back, past the held key's repeat delay
            xdotool keyup Left; sleep 0.3
            xdotool key Return              # still on play: a new run, which nobody steers
            until_crashes 2
            sleep 1.5
            xdotool mousemove --window "$wid" 498 360; sleep 0.5   # over the scores button
            xdotool click 1                 # press and release back to back, inside one frame
            sleep 1.5
            xdotool key Escape; sleep 1.5   # back from the scores screen
            xdotool key Escape; sleep 1.5   # the exit confirmation
            xdotool key Left; sleep 0.15; xdotool key Left; sleep 0.15; xdotool key Return
            wait $pid
            """);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stderr + "\n" + log);
        Assert.True(elapsed.TotalSeconds < 75, "the game did not quit through its exit screen\n" + log);
        Assert.True(log.Split("GameOver").Length - 1 >= 2, "Enter after the held key started a second run\n" + log);
        // The scores screen fetches the board, which fails on the closed port: the click opened it.
        Assert.Contains("Error : ", log);
        Directory.Delete(dir, true);
    }
}
