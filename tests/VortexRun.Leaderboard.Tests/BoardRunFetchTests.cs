/*
 * Posts one simulated run to a real server and has the game's own routine fetch it back by board
 * and rank. Boot points the headless engine at the server through an environment variable, and
 * Fetch starts the routine and runs frames until it reports done. The same test then asks for an
 * empty rank, another day's seed and a stopped server, and expects a distinct problem for each.
 */
using System.Diagnostics;
using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun.Leaderboard.Tests;

/// <summary>The game fetching a board's run from a real server, as it does to watch it or race its ghost.</summary>
[Collection("engine")]
public class BoardRunFetchTests
{
    /// <summary>
    /// Adds nothing of its own: it gives the scene a script on which routines can be started.
    /// </summary>
    private sealed class Host : SceneScript { }

    private static Host Boot(string url)
    {
        Environment.SetEnvironmentVariable("VORTEXRUN_LEADERBOARD_URL", url);
        Globals.Reset();
        Engine.Boot(new HeadlessBackend(), new EngineConfig { echoLog = false, http = new DesktopHttpClient() });
        Host h = null!;
        Engine.LoadScene(s => h = s.CreateRoot("Host").AddComponent(new Host()));
        return h;
    }

    private static BoardRunFetch Fetch(Host host, string period, int rank, ulong? seed)
    {
        var fetch = new BoardRunFetch();
        host.StartRoutine(Sys.GetBoardRun(fetch, period, rank, seed));
        var clock = Stopwatch.StartNew();
        // The routine only moves on when a frame runs, while the request proceeds in the
        // background. The sleep keeps the loop from spinning, and the time limit turns a hang into
        // a failure.
        while (!fetch.done)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the fetch never finished");
            Thread.Sleep(1);
            Engine.RunFrame();
        }
        return fetch;
    }

    [Fact]
    public async Task The_daily_leaders_run_comes_back_as_it_was_flown_and_a_missing_rank_or_server_says_so()
    {
        ulong today = DailySeed.For(DateTimeOffset.UtcNow);
        var flown = SimulatedRunTests.Fly(today, SimulatedRunTests.Weave);
        string url;
        await using (var server = await TestServer.StartAsync("sqlite", configure: o => o.AcceptUnverified = false, replayer: new SimulationReplayer()))
        {
            url = server.BaseUrl;
            Assert.Equal(200, (await server.PostRunAsync(RunRecordFile.Write(flown), "Ann", "d1")).Status);
            try
            {
                var host = Boot(url);
                foreach (var period in new[] { "daily", "today", "alltime" })
                {
                    // Only the daily board is asked with a seed, which the leader's run must
                    // match. The other boards take runs of any seed, so they pass null.
                    var leader = Fetch(host, period, 1, period == "daily" ? today : null);
                    Assert.True(leader.problem == BoardRunProblem.None, period + ": " + leader.problem);
                    // Comparing the written files covers everything the format stores, inputs
                    // included, and not just the score.
                    Assert.Equal(RunRecordFile.Write(flown), RunRecordFile.Write(leader.record!));
                }
                var second = Fetch(host, "daily", 2, today);
                Assert.Equal((BoardRunProblem.NoRun, null), (second.problem, second.record));
                // The day turned while the board was open: its leader flew another layout.
                Assert.Equal(BoardRunProblem.NotToday, Fetch(host, "daily", 1, today + 1).problem);
            }
            finally
            {
                // The variable belongs to the whole process, so it is cleared even after a
                // failure, or later tests would inherit the address.
                Environment.SetEnvironmentVariable("VORTEXRUN_LEADERBOARD_URL", null);
            }
        }

        try
        {
            // The server has been disposed by now, so its old address refuses the connection. Boot
            // sets the variable again because the block above cleared it.
            var gone = Fetch(Boot(url), "daily", 1, today);
            Assert.Equal(BoardRunProblem.NoConnection, gone.problem);
            Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Error : "));
        }
        finally
        {
            Environment.SetEnvironmentVariable("VORTEXRUN_LEADERBOARD_URL", null);
        }
    }
}
