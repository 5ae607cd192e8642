/*
 * Plays the client side of the leaderboard end to end: runs are flown in the simulation, posted by
 * the game's routines and read back from a server started for the test. Each test points the game
 * at its server with GameSettings, calls Boot for a fresh engine and profile, and mostly uses
 * FlyBest to have a run to send. RunUntil then turns frames until the routine has changed the
 * shared state in Globals or in the list. Posting moves uploadingScoreState from 0 to 1, and from
 * there to 2 on success or 3 on failure. Engine, Globals and the environment variable are static
 * or process-wide, so these tests must not overlap.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun.Leaderboard.Tests;

/// <summary>
/// Test classes that name this collection run one after another, and DisableParallelization also
/// keeps them from running beside other collections. Any test that boots the engine needs it, since
/// a second Boot would replace the state under a running test.
/// </summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection { }

/// <summary>The game's own routines and HTTP client against a real server on loopback, on the headless engine.</summary>
[Collection("engine")]
public class GameAgainstServerTests
{
    /// <summary>
    /// An empty script that exists so that routines have an owner in the scene.
    /// </summary>
    private sealed class Host : SceneScript { }

    /// <summary>Points the game at a server for one test.</summary>
    private sealed class GameSettings : IDisposable
    {
        /// <summary>
        /// Declared with using after the server, so the variable is cleared before the server goes
        /// down, and also when an assertion fails.
        /// </summary>
        public GameSettings(string url) => Environment.SetEnvironmentVariable("VORTEXRUN_LEADERBOARD_URL", url);
        public void Dispose() => Environment.SetEnvironmentVariable("VORTEXRUN_LEADERBOARD_URL", null);
    }

    /// <summary>A server that flies every posted run again with the game's simulation and shows only those.</summary>
    private static Task<TestServer> StrictServer() =>
        TestServer.StartAsync("sqlite", configure: o => o.AcceptUnverified = false, replayer: new SimulationReplayer());

    /// <summary>
    /// A run of the seed as the game records one, steered by a hand that holds each side for a while,
    /// made the profile's best as a run that set it leaves it.
    /// </summary>
    private static RunRecord FlyBest(ulong seed, int hold = 90)
    {
        // The recorder gets the same start as the simulation. The server rebuilds the run from the
        // record alone, so a difference between the two would make an honest run fail its check.
        var start = new RunStart(seed, RunStart.Tilt, 0.5f, 0f, 0.0);
        var sim = new RunSimulation(start);
        var recorder = new RunRecorder();
        recorder.Begin(start, Globals.version);
        // Ends at a crash or after 60 seconds' worth of steps, so a seed on which this steering
        // never crashes still gives a finite run.
        while (!sim.Crashed && sim.Step < 60 * RunSimulation.StepRate)
        {
            // Division comes before the remainder. With hold at 90, steps 0 to 89 steer 0, steps
            // 90 to 179 steer 64, steps 180 to 269 steer -64, and step 270 starts over at 0.
            sbyte input = (sim.Step / hold % 3) switch { 0 => (sbyte)0, 1 => (sbyte)64, _ => (sbyte)-64 };
            // Each step records exactly the input the simulation is then advanced with, so the
            // replay sees the same sequence.
            recorder.Step(input);
            sim.Advance(input);
        }
        recorder.Seal(sim.Crashed ? RunEnd.Crash : RunEnd.Quit, sim.CrashStep, sim.Score);
        var run = recorder.Keep();
        // Working copy, stored value and kept run change together. They are overwritten without a
        // comparison, so the last run flown counts as the best even if an earlier one scored more.
        Globals.bestScore = run.Score;
        Engine.Prefs.SetInt("PlayerBestScore", run.Score);
        Globals.keptBestRun = run;
        return run;
    }

    /// <summary>
    /// Groups the digits as the boards do: 1234567 becomes "1 234 567". The invariant culture fixes
    /// the comma that is replaced, whatever the machine's locale.
    /// </summary>
    private static string Shown(int score) => score.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture).Replace(",", " ");

    /// <summary>
    /// Starts the game afresh with a known profile. The reset comes first because it would wipe the
    /// values set on Globals further down. A null timeout keeps the client's own, and dataDir gives
    /// a test a separate install directory.
    /// </summary>
    private static Host Boot(TimeSpan? timeout = null, string? dataDir = null)
    {
        Globals.Reset();
        var http = new DesktopHttpClient();
        if (timeout != null) http.timeout = timeout.Value;
        if (dataDir != null) Directory.CreateDirectory(dataDir);
        // The store holds the same profile as the working copies below, as after a start.
        var prefs = new MemoryPreferenceStore();
        // The counter of 4 and the name return in the profile hash that the first test computes.
        prefs.values["SystemCounter"] = 4;
        prefs.values["PlayerBestScore"] = 1234;
        prefs.values["PlayerLastSendedScore"] = 0;
        prefs.values["PlayerName"] = "Ace & Åsa";
        Engine.Boot(new HeadlessBackend(), new EngineConfig { echoLog = false, http = http, prefs = prefs, dataDir = dataDir });
        // The tests compare list messages with these texts, which appear behind a "Notify!" or
        // "Error!" prefix.
        Menu.Loading = "Loading";
        Menu.ConnectionFailed = "Server unavailable";
        Menu.ConnectionError = "No connection";
        Host h = null!;
        // The host is assigned inside the callback that builds the scene, hence the null
        // placeholder before it.
        Engine.LoadScene(s => h = s.CreateRoot("Host").AddComponent(new Host()));
        Globals.launchCounter = 4;
        Globals.playerName = "Ace & Åsa";
        Globals.bestScore = 1234;
        Globals.lastSendedScore = 0;
        return h;
    }

    /// <summary>Runs frames until the condition holds; the network works in the background meanwhile.</summary>
    private static List<int> RunUntil(Func<bool> done)
    {
        // Holds the upload state after each frame, so a caller can check the whole course and not
        // just its end. It stays empty if the condition already holds on entry.
        var states = new List<int>();
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the routine never finished");
            Thread.Sleep(1);
            Engine.RunFrame();
            states.Add(Globals.uploadingScoreState);
        }
        return states;
    }

    /// <summary>
    /// Returns once the list is loaded or its message is no longer the loading text, so the caller
    /// has to check which of the two happened.
    /// </summary>
    private static ScrollingList Fetch(Host host, string period)
    {
        var list = new ScrollingList();
        host.StartRoutine(Sys.GetScoresData(list, period));
        // No frame has run yet: starting a routine carries it to its first wait, and the loading
        // notice must be set by then.
        Assert.Equal("Notify!Loading", list.message);
        RunUntil(() => list.dataIsLoaded || list.message != "Notify!Loading");
        return list;
    }

    [Fact]
    public async Task A_flown_run_is_verified_recorded_as_sent_and_fetched_back()
    {
        await using var server = await StrictServer();
        using var _ = new GameSettings(server.BaseUrl);
        var host = Boot();
        var run = FlyBest(7);
        int best = run.Score;

        Assert.Equal(0, Globals.uploadingScoreState);
        host.StartRoutine(Sys.PostScoresData());
        Assert.Equal(1, Globals.uploadingScoreState);
        var states = RunUntil(() => Globals.uploadingScoreState != 1);
        Assert.Equal(2, states[^1]);
        // Every state before the last must still be 1, so the upload neither drops back to 0 nor
        // passes through a failure.
        Assert.All(states.Take(states.Count - 1), s => Assert.Equal(1, s));

        Assert.True(Engine.Log.Contains("Score Posted"));
        Assert.Equal(PostAnswer.Verified, Globals.uploadAnswer);
        Assert.Equal(best, Globals.lastSendedScore);
        Assert.Equal("Ace & Åsa", Engine.Prefs.GetString("PlayerName"));
        Assert.Equal(best, Engine.Prefs.GetInt("PlayerLastSendedScore"));
        // The hashed text is the launch counter, the best score, the last sent score, the name and
        // the salt. After a successful post both scores are equal: a best of 5000 gives
        // "450005000Ace & Åsa" and then the salt.
        var profile = "4" + best + best + "Ace & Åsa" + BuildSettings.RegistrationSalt;
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(profile))), Engine.Prefs.GetString("SystemHash"));

        Globals.uploadingScoreState = 0; // the window closes, and the list is fetched again
        foreach (var period in new[] { "alltime", "month", "today" })
        {
            var list = Fetch(host, period);
            Assert.True(list.dataIsLoaded, period + ": " + list.message);
            Assert.Equal("1.Ace & Åsa\t" + Shown(best), list.players);
        }
    }

    [Fact]
    public async Task Todays_daily_run_that_is_not_the_best_is_sent_after_the_best_and_lands_on_the_daily_board()
    {
        await using var server = await StrictServer();
        using var _ = new GameSettings(server.BaseUrl);
        var host = Boot();
        // Today's challenge flown as the Daily entry starts it, then a better run on a free seed.
        var daily = FlyBest(DailySeed.For(DateTimeOffset.UtcNow));
        // FlyBest always starts with a motor time of 0, so this confirms that a daily run starts
        // the same way and the record is a valid one for the day.
        Assert.Equal(DailySeed.Start(DateOnly.FromDateTime(DateTime.UtcNow), RunStart.Tilt, 0.5f).InitialMotorTime, daily.InitialMotorTime);
        DailyRun.Keep(daily);
        Assert.Same(daily, DailyRun.Record);
        // Tries seeds from 7 upwards until one beats the daily score. The loop stops on that run,
        // so it is also the one left as the best.
        ulong seed = 7;
        while (FlyBest(seed).Score <= daily.Score) seed++;
        int best = Globals.bestScore;

        host.StartRoutine(Sys.PostScoresData());
        RunUntil(() => Globals.uploadingScoreState != 1);

        Assert.Equal(2, Globals.uploadingScoreState);
        Assert.Equal(PostAnswer.Verified, Globals.uploadAnswer);
        Assert.Equal(best, Globals.lastSendedScore);
        // One call of the routine has to send both runs. Nothing may be left waiting, and each
        // board is then checked for its own score.
        Assert.Null(DailyRun.Unsent);
        Assert.Equal("true011.Ace & Åsa\t" + Shown(daily.Score), await server.BoardAsync("daily"));
        Assert.StartsWith("true011.Ace & Åsa\t" + Shown(best), await server.BoardAsync());
    }

    [Fact]
    public async Task Two_installs_whose_players_share_a_name_keep_a_row_each()
    {
        await using var server = await StrictServer();
        using var _ = new GameSettings(server.BaseUrl);
        var root = Directory.CreateTempSubdirectory("vortexrun-installs-").FullName;
        try
        {
            var scores = new List<int>();
            foreach (var install in new[] { "first", "second" })
            {
                var host = Boot(dataDir: Path.Combine(root, install));
                // These ids are static and would carry over from the first pass, making both
                // installs look like one device with one row.
                PluginScript.uuid = PluginScript._AndroidId = null; // a new process on this install
                Globals.playerName = "Player";
                // Two rows of one score would share a rank: the second install flies a seed that scores otherwise.
                ulong seed = 11;
                while (scores.Contains(FlyBest(seed).Score)) seed++;
                scores.Add(Globals.bestScore);
                host.StartRoutine(Sys.PostScoresData());
                RunUntil(() => Globals.uploadingScoreState != 1);
                Assert.Equal(2, Globals.uploadingScoreState);
                Engine.Log.Close();
            }
            // Highest first, as the board ranks them, whichever install flew the better run.
            scores.Sort((a, b) => b.CompareTo(a));
            Assert.Equal("true011.Player\t" + Shown(scores[0]) + "\n2.Player\t" + Shown(scores[1]), await server.BoardAsync());
        }
        finally
        {
            PluginScript.uuid = PluginScript._AndroidId = null;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_record_whose_score_was_raised_is_refused_as_tampered_and_stores_nothing()
    {
        await using var server = await StrictServer();
        using var _ = new GameSettings(server.BaseUrl);
        var host = Boot();
        var run = FlyBest(7);
        run.Score += 1; // the footer claims a millisecond its inputs never flew
        // The best score is raised along with the record so that the two agree on the client. The
        // mismatch then only shows when the server flies the inputs again.
        Globals.bestScore = run.Score;
        host.StartRoutine(Sys.PostScoresData());
        RunUntil(() => Globals.uploadingScoreState != 1);
        Assert.Equal(3, Globals.uploadingScoreState);
        Assert.Equal(PostAnswer.Tampered, Globals.uploadAnswer);
        Assert.Equal(0, Globals.lastSendedScore);
        // Boot stores no hash, so its absence shows that the refused post did not save the profile
        // as sent.
        Assert.False(Engine.Prefs.HasKey("SystemHash"));
        Assert.Equal("true01", await server.BoardAsync());
    }

    [Fact]
    public async Task A_stopped_server_gives_the_connection_error_and_a_failed_post()
    {
        string url;
        // The server is disposed as soon as its address is known, which leaves a well-formed URL
        // with nobody listening.
        await using (var server = await TestServer.StartAsync("sqlite")) url = server.BaseUrl;
        using var _ = new GameSettings(url);
        var host = Boot();

        var list = Fetch(host, "alltime");
        Assert.False(list.dataIsLoaded);
        Assert.Equal("Error!No connection", list.message);
        // "Error : " is 8 characters long, so a longer line means that a reason follows it.
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Error : ") && l.Text.Length > 8);

        FlyBest(7);
        host.StartRoutine(Sys.PostScoresData());
        RunUntil(() => Globals.uploadingScoreState != 1);
        Assert.Equal(3, Globals.uploadingScoreState);
        Assert.Equal(PostAnswer.NoAnswer, Globals.uploadAnswer);
        Assert.Contains(Engine.Log.Lines, l => l.Text.StartsWith("error on post: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_never_answers_fails_after_the_time_out()
    {
        // Port 0 lets the system choose a free port, which is read back for the URL below.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // connections are accepted by the kernel and never answered
        try
        {
            using var _ = new GameSettings("http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/");
            // The 300 ms limit shows up as "0.3 s" in the log lines checked below, and keeps the
            // test short though it waits out two requests.
            var host = Boot(timeout: TimeSpan.FromMilliseconds(300));
            FlyBest(7);

            host.StartRoutine(Sys.PostScoresData());
            var states = RunUntil(() => Globals.uploadingScoreState != 1);
            Assert.Equal(3, states[^1]);
            Assert.True(Engine.Log.Contains("error on post: Request timed out after 0.3 s"));

            // The fetch goes through the same client and hits the same limit, but reports it as a
            // connection error in the list instead of an upload state.
            var list = Fetch(host, "today");
            Assert.Equal("Error!No connection", list.message);
            Assert.True(Engine.Log.Contains("Error : Request timed out after 0.3 s"));
        }
        finally
        {
            silent.Stop();
        }
    }
}
