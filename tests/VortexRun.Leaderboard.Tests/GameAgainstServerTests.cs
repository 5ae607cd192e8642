/*
 * Runs the game's score posting and score list routines on a headless engine against a loopback
 * server that works, has stopped or never answers. A test first points the game at its server with
 * GameSettings, then calls Boot for a fresh engine and a known profile, starts a routine on the
 * returned host and pumps frames with RunUntil. A post reports through
 * Globals.uploadingScoreState, which is 1 while it runs, 2 once confirmed and 3 after a failure; a
 * list reports through its dataIsLoaded flag and its message. Environment variables, Globals,
 * Engine and the PluginScript ids are shared by the whole process, so these tests must not overlap
 * with others that use them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using VortexRun.Platform;

namespace VortexRun.Leaderboard.Tests;

/// <summary>
/// With parallelization disabled, xUnit does not run this collection alongside others, which keeps
/// the process-wide engine state in the hands of one test at a time.
/// </summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection { }

/// <summary>The game's own routines and HTTP client against a real server on loopback, on the headless engine.</summary>
[Collection("engine")]
public class GameAgainstServerTests
{
    /// <summary>
    /// Has no behaviour of its own; it gives the tests a script in the scene to start routines on.
    /// </summary>
    private sealed class Host : SceneScript { }

    /// <summary>Points the game at a server (and optionally another salt) for one test.</summary>
    private sealed class GameSettings : IDisposable
    {
        public GameSettings(string url, string? salt = null)
        {
            // These must be set before the routines run. A null salt removes the variable, so a
            // salt from an earlier test cannot linger.
            Environment.SetEnvironmentVariable("VORTEXRUN_LEADERBOARD_URL", url);
            Environment.SetEnvironmentVariable("VORTEXRUN_POST_SALT", salt);
        }
        public void Dispose()
        {
            // Null deletes the variables, leaving nothing for the next test to pick up.
            Environment.SetEnvironmentVariable("VORTEXRUN_LEADERBOARD_URL", null);
            Environment.SetEnvironmentVariable("VORTEXRUN_POST_SALT", null);
        }
    }

    /// <summary>
    /// Builds a fresh engine with a profile that has a best score of 1234 and nothing sent yet.
    /// Without a timeout the client keeps its default; a data directory is created if one is given.
    /// </summary>
    private static Host Boot(TimeSpan? timeout = null, string? dataDir = null)
    {
        // Has to come before the profile values are assigned at the end of this method, or it
        // would clear them.
        Globals.Reset();
        var http = new DesktopHttpClient();
        if (timeout != null) http.timeout = timeout.Value;
        if (dataDir != null) Directory.CreateDirectory(dataDir);
        // The store holds the same profile as the working copies below, as after a start.
        var prefs = new MemoryPreferenceStore();
        prefs.values["SystemCounter"] = 4;
        prefs.values["PlayerBestScore"] = 1234;
        prefs.values["PlayerLastSendedScore"] = 0;
        prefs.values["PlayerName"] = "Ace & Åsa";
        Engine.Boot(new HeadlessBackend(), new EngineConfig { echoLog = false, http = http, prefs = prefs, dataDir = dataDir });
        // Fixed texts, so that list messages can be compared exactly, as in "Notify!Loading" or
        // "Error!No connection".
        Menu.Loading = "Loading";
        Menu.ConnectionFailed = "Server unavailable";
        Menu.ConnectionError = "No connection";
        // Assigned inside the scene callback; the return below relies on LoadScene having run it
        // by then.
        Host h = null!;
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
        // Collects the upload state after each frame, so a caller can check the path as well as
        // the end. The list is empty if the condition already held.
        var states = new List<int>();
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // Measured in real time, so a routine that hangs fails the test instead of blocking
            // the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the routine never finished");
            Thread.Sleep(1);
            Engine.RunFrame();
            states.Add(Globals.uploadingScoreState);
        }
        return states;
    }

    /// <summary>
    /// Returns the list on success and on failure alike; the caller has to check which it was.
    /// </summary>
    private static ScrollingList Fetch(Host host, string period)
    {
        var list = new ScrollingList();
        host.StartRoutine(Sys.GetScoresData(list, period));
        // Holds right after the start, before any frame has run, because a routine's first step
        // runs inside StartRoutine.
        Assert.Equal("Notify!Loading", list.message);
        RunUntil(() => list.dataIsLoaded || list.message != "Notify!Loading");
        return list;
    }

    [Fact]
    public async Task Posted_score_is_confirmed_recorded_as_sent_and_fetched_back()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        using var _ = new GameSettings(server.BaseUrl);
        var host = Boot();

        Assert.Equal(0, Globals.uploadingScoreState);
        host.StartRoutine(Sys.PostScoresData());
        Assert.Equal(1, Globals.uploadingScoreState);
        var states = RunUntil(() => Globals.uploadingScoreState != 1);
        // The state was 1 before the first frame, so there is at least one entry. The last must be
        // 2 and all before it 1, with no other state in between.
        Assert.Equal(2, states[^1]);
        Assert.All(states.Take(states.Count - 1), s => Assert.Equal(1, s));

        Assert.True(Engine.Log.Contains("Score Posted"));
        Assert.Equal(1234, Globals.lastSendedScore);
        Assert.Equal("Ace & Åsa", Engine.Prefs.GetString("PlayerName"));
        Assert.Equal(1234, Engine.Prefs.GetInt("PlayerLastSendedScore"));
        // Rebuilds the text that is hashed: launch counter 4, best score and last sent score, both
        // 1234 by now, then name and salt. A hash made before the sent score was updated from 0
        // would differ.
        var profile = "4" + "1234" + "1234" + "Ace & Åsa" + BuildSettings.RegistrationSalt;
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(profile))), Engine.Prefs.GetString("SystemHash"));

        Globals.uploadingScoreState = 0; // the window closes, and the list is fetched again
        foreach (var period in new[] { "alltime", "month", "today" })
        {
            var list = Fetch(host, period);
            Assert.True(list.dataIsLoaded, period + ": " + list.message);
            // The ampersand and the non-ASCII letter have to survive the trip to the server and
            // back.
            Assert.Equal("1.Ace & Åsa\t1 234", list.players);
        }
    }

    [Fact]
    public async Task Two_installs_whose_players_share_a_name_keep_a_row_each()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        using var _ = new GameSettings(server.BaseUrl);
        var root = Directory.CreateTempSubdirectory("vortexrun-installs-").FullName;
        try
        {
            foreach (var (install, score) in new[] { ("first", 2000), ("second", 1500) })
            {
                var host = Boot(dataDir: Path.Combine(root, install));
                // Static ids outlive Boot, so without this the second install would carry on under
                // the first one's id.
                PluginScript.uuid = PluginScript._AndroidId = null; // a new process on this install
                Globals.playerName = "Player";
                Globals.bestScore = score;
                host.StartRoutine(Sys.PostScoresData());
                RunUntil(() => Globals.uploadingScoreState != 1);
                Assert.Equal(2, Globals.uploadingScoreState);
                Engine.Log.Close();
            }
            // The reply is "true01" followed directly by the rows, so "true011." is the status and
            // then rank 1. A single row here would mean the two installs had been merged by name.
            Assert.Equal("true011.Player\t2 000\n2.Player\t1 500", await server.BoardAsync());
        }
        finally
        {
            // Cleared again so that later tests do not inherit the second install's id.
            PluginScript.uuid = PluginScript._AndroidId = null;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_post_hashed_with_another_salt_fails_and_stores_nothing()
    {
        await using var server = await TestServer.StartAsync("sqlite");
        // The server keeps its own salt, so the hash the game sends cannot match.
        using var _ = new GameSettings(server.BaseUrl, salt: new string('s', 46));
        var host = Boot();
        host.StartRoutine(Sys.PostScoresData());
        RunUntil(() => Globals.uploadingScoreState != 1);
        Assert.Equal(3, Globals.uploadingScoreState);
        Assert.Equal(0, Globals.lastSendedScore);
        // Boot puts no SystemHash in the store, so its absence shows that the failed post did not
        // save the profile.
        Assert.False(Engine.Prefs.HasKey("SystemHash"));
        Assert.Equal("true01", await server.BoardAsync());
    }

    [Fact]
    public async Task A_stopped_server_gives_the_connection_error_and_a_failed_post()
    {
        string url;
        // The server is disposed as this statement ends, which leaves a valid address where
        // nothing listens any more.
        await using (var server = await TestServer.StartAsync("sqlite")) url = server.BaseUrl;
        using var _ = new GameSettings(url);
        var host = Boot();

        var list = Fetch(host, "alltime");
        Assert.False(list.dataIsLoaded);
        Assert.Equal("Error!No connection", list.message);
        // "Error : " is 8 characters long, so a longer text means that a reason follows it.
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Error : ") && l.Text.Length > 8);

        host.StartRoutine(Sys.PostScoresData());
        RunUntil(() => Globals.uploadingScoreState != 1);
        Assert.Equal(3, Globals.uploadingScoreState);
        Assert.True(Engine.Log.Contains("error on post"));
    }

    [Fact]
    public void A_server_that_never_answers_fails_after_the_time_out()
    {
        // Port 0 lets the system choose a free port, which is read back below for the address.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // connections are accepted by the kernel and never answered
        try
        {
            using var _ = new GameSettings("http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/");
            // Short enough to keep the test quick, and the source of the "0.3 s" expected in the
            // log.
            var host = Boot(timeout: TimeSpan.FromMilliseconds(300));

            host.StartRoutine(Sys.PostScoresData());
            var states = RunUntil(() => Globals.uploadingScoreState != 1);
            Assert.Equal(3, states[^1]);
            Assert.True(Engine.Log.Contains("error on post"));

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
