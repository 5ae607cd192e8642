using VortexRun.Platform;

namespace VortexRun.Tests.Window;

/// <summary>
/// A run sent to the repository's own leaderboard server from the real game window, with the keyboard
/// alone: the server flies the record again, the run shows on the daily board and is watched from it.
/// </summary>
public class SendFlowWindowTests
{
    [Fact]
    public void A_daily_run_flown_and_sent_with_keys_only_is_verified_by_the_real_server_shown_on_the_daily_board_and_watched()
    {
        using var server = new LeaderboardProcess();
        var dir = GameProcess.TempDir("vortexrun-send");
        // The pointer is put in the window once and not moved again (a moving mouse hides the focus).
        // Nobody steers the daily run, so it ends at its first obstacle in the way; should it not,
        // it is left through the pause menu, which keeps it as well.
        var (r, log, _) = GameProcess.RunSession(dir, """
            "$GAME" --quit-after 45 --data-dir "$DIR" > "$DIR/out.txt" 2>&1 &
            pid=$!
            wid=$(xdotool search --sync --name '^VortexRun$' | head -1)
            xdotool mousemove --window "$wid" 640 700
            until grep -q "First frame" "$DIR/vortexrun.log" 2>/dev/null; do sleep 0.2; done
            keys() { for k in $1; do xdotool key "$k"; sleep 0.15; done; sleep "${2:-1}"; }
            sleep 1
            keys "Left Left Left Return" 0.5      # the ring shows on play, then scores, then Daily
            for i in $(seq 1 150); do grep -q GameOver "$DIR/vortexrun.log" && break; sleep 0.1; done
            if ! grep -q GameOver "$DIR/vortexrun.log"; then
              keys Escape; keys "Down Return"; keys "Left Return" 0
            fi
            sleep 1.5
            keys "Right Return" 1.5               # scores (from Daily, where the focus came back after the run)
            keys "Up Up Up Return" 1              # past the best run's race and watch entries: send
            xdotool type --delay 150 "Ace"; sleep 0.3
            keys Return 4                         # the name is taken and the run is posted
            keys "Return Return" 1                # the answer's OK, its focus shown first (hidden since the typing):
                                                  # the window goes and the board is fetched again
            keys "Tab Tab Tab Tab Return" 2       # nothing left to send, so from Back along the tabs to the daily board
            keys "Tab Tab Tab Tab Return" 3       # past the name field and the best run's entries to the first row's mark
            wait $pid
            """, server.BaseUrl);
        Assert.True(r.exitCode == 0, "exit " + r.exitCode + "\n" + r.stderr + "\n" + log);
        Assert.Contains("GameOver", log);
        Assert.Contains("Score Posted", log);

        int best = (int)GameProcess.StoredPrefs(dir)[Sys.KeyBestScore];
        Assert.True(best > 0, log);
        Assert.Equal(best, (int)GameProcess.StoredPrefs(dir)[Sys.KeyLastSendedScore]);
        // The server shows verified runs only: the row is there because it flew the record again.
        string row = "1.Ace\t" + Sys.NormalizeTextScore(best.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("true01" + row, server.Board("daily"));
        Assert.Equal("true01" + row, server.Board("alltime"));
        // The first row's run came back from the server, was checked and is played back.
        var kept = VortexRun.Simulation.RunRecordFile.Read(File.ReadAllBytes(Path.Combine(dir, "best-run.vrr"))).record!;
        Assert.Contains("Watching a run of " + kept.InputCount + " steps", log);
        Directory.Delete(dir, true);
    }
}
