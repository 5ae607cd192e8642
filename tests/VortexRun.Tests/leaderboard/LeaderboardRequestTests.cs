/*
 * Drives the score-fetching and score-posting routines in Sys against an in-memory HTTP client and
 * preference store, and checks the URLs, bodies, stored values and window state that come out.
 * Tests of these routines call Boot first, which seeds Globals and the store with one profile
 * whose best (1250) is above its last sent score (500). A fake request stays pending until the
 * test calls Answer or Fail on it, and the routine acts on that in the following Engine.RunFrame.
 * The usual order is therefore start the routine, answer, run a frame, then assert.
 */
using System.Security.Cryptography;
using System.Text;
using VortexRun.Platform;
using VortexRun.Simulation;
using VortexRun.Tests.Records;

namespace VortexRun.Tests.Leaderboard;

public class LeaderboardRequestTests
{
    /// <summary>
    /// Has no behaviour of its own; it exists so that tests have a script in the scene to call
    /// StartRoutine on.
    /// </summary>
    private sealed class Host : SceneScript { }

    /// <summary>
    /// Starts with no error, empty text and status 0, and stays that way until Answer or Fail is
    /// called, so a test can hold a routine in mid-request for as many frames as it needs.
    /// </summary>
    private sealed class FakeRequest : IHttpRequest
    {
        public bool isDone { get; private set; }
        public string? error { get; private set; }
        public string text { get; private set; } = "";
        public int status { get; private set; }
        public void Answer(string body) { text = body; status = 200; isDone = true; }
        /// <summary>An error status comes with its body; a time-out or a refused connection with neither.</summary>
        public void Fail(string why, string body = "")
        {
            error = why;
            text = body;
            // Takes the three characters after "HTTP " as the status, so "HTTP 422 Unprocessable
            // Entity" gives 422 and "Connection refused" gives 0. A text that starts with "HTTP "
            // must have three digits next, or the parse throws.
            status = why.StartsWith("HTTP ", StringComparison.Ordinal) ? int.Parse(why.AsSpan(5, 3)) : 0;
            isDone = true;
        }
    }

    private sealed class FakeHttp : IHttpClient
    {
        public readonly List<string> urls = new();
        public readonly List<FakeRequest> requests = new();
        public IHttpRequest Get(string url)
        {
            urls.Add(url);
            var r = new FakeRequest();
            requests.Add(r);
            return r;
        }
        public readonly List<(byte[] body, string contentType)> posts = new();
        public IHttpRequest Post(string url, byte[] content, string contentType)
        {
            // Keeps a copy, so the recorded body stays as it was at the moment of the call even if
            // the caller changes its buffer later.
            posts.Add(((byte[])content.Clone(), contentType));
            // Going through Get puts posts and fetches in the same urls and requests lists in call
            // order, so requests[0] is the first request of either kind.
            return Get(url);
        }
        /// <summary>
        /// Uses the game's own escaping, so the URLs compared in the post tests cover it as well.
        /// </summary>
        public string EscapeUrl(string text) => QueryEscape.Escape(text);
    }

    /// <summary>Remembers the order of writes and where batches begin and end.</summary>
    private sealed class RecordingPrefs : IPreferenceStore, IPreferenceBatching
    {
        /// <summary>
        /// The brackets go into the same list as the keys, so one comparison of writes shows both
        /// the order of the keys and which of them fall inside the batch.
        /// </summary>
        public void BeginBatch() => writes.Add("(");
        public void EndBatch() => writes.Add(")");
        /// <summary>
        /// Holds the real values. Seeding it directly bypasses the setters above it and leaves no
        /// trace in writes.
        /// </summary>
        public readonly MemoryPreferenceStore inner = new();
        public readonly List<string> writes = new();
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key) => inner.GetInt(key);
        public float GetFloat(string key) => inner.GetFloat(key);
        public string GetString(string key) => inner.GetString(key);
        public void SetInt(string key, int value) { writes.Add(key); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { writes.Add(key); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { writes.Add(key); inner.SetString(key, value); }
    }

    /// <summary>
    /// Adds the slash only when the setting lacks one, so appending a page name gives the same URL
    /// either way.
    /// </summary>
    private static readonly string Base = BuildSettings.LeaderboardUrl.EndsWith('/') ? BuildSettings.LeaderboardUrl : BuildSettings.LeaderboardUrl + "/";

    /// <summary>
    /// Builds the common starting point. Headless.Boot has to run before the assignments to Engine,
    /// since the fakes must replace whatever it set up. The menu texts are fixed here so that tests
    /// can compare whole messages such as "Notify!Loading".
    /// </summary>
    private static Host Boot(out FakeHttp http, out RecordingPrefs prefs)
    {
        Headless.Boot();
        PluginScript.ResetCache();
        http = new FakeHttp();
        prefs = new RecordingPrefs();
        Engine.Http = http;
        Engine.Prefs = prefs;
        Menu.Loading = "Loading";
        Menu.ConnectionFailed = "Server unavailable";
        Menu.ConnectionError = "No connection";
        Host h = null!;
        // The scene callback sets h, and tests use the returned host at once, so the callback must
        // have run by the time LoadScene returns.
        Engine.LoadScene(s => h = s.CreateRoot("Host").AddComponent(new Host()));
        Globals.playerName = "Ace Pilot";
        Globals.bestScore = 1250;
        // The best run's record, as kept beside the profile once the run set the best.
        Globals.keptBestRun = KeptRun;
        Globals.keptDailyRun = null;
        Globals.sentDailyRun = null;
        Globals.lastSendedScore = 500;
        Globals.launchCounter = 7;
        // The store holds the same profile, as after a start.
        var stored = prefs.inner.values;
        stored["SystemCounter"] = 7;
        stored["PlayerBestScore"] = 1250;
        stored["PlayerLastSendedScore"] = 500;
        stored["PlayerName"] = "Ace Pilot";
        return h;
    }

    /// <summary>150 steps: 1,250 ms, the profile's best.</summary>
    private static readonly RunRecord KeptRun = RecordFixtures.Make(0, new sbyte[150], RunEnd.Crash, 150);

    /// <summary>
    /// Lower-case hex of the UTF-8 bytes. The stored hash is compared as text, so the letter case
    /// matters.
    /// </summary>
    private static string Md5(string s) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// No frame is run before the check, so the routine has to send its request as soon as it is
    /// started, before it first waits.
    /// </summary>
    [Theory]
    [InlineData("alltime", "showuserstats.php?game=vortexrun&show=gamealltime")]
    [InlineData("month", "showuserstats.php?game=vortexrun&show=gamemonth")]
    [InlineData("today", "showuserstats.php?game=vortexrun&show=gametoday")]
    [InlineData("daily", "showuserstats.php?game=vortexrun&show=gamedaily")]
    public void Fetch_asks_for_the_period_glued_to_the_game(string period, string expected)
    {
        var host = Boot(out var http, out _);
        host.StartRoutine(Sys.GetScoresData(new ScrollingList(), period));
        Assert.Equal(new[] { Base + expected }, http.urls);
    }

    /// <summary>
    /// Covers a space, a reserved character and a non-ASCII letter: "ü" is two bytes in UTF-8, c3
    /// and bc, and each is escaped in lower-case hex.
    /// </summary>
    [Theory]
    [InlineData("Ace Pilot", "Ace+Pilot")]
    [InlineData("R&D", "R%26D")]
    [InlineData("Müller", "M%c3%bcller")]
    public void Post_sends_the_kept_run_under_the_escaped_name_and_the_install(string name, string escaped)
    {
        var host = Boot(out var http, out _);
        Globals.playerName = name;
        host.StartRoutine(Sys.PostScoresData());
        string device = PluginScript.GetUUID()!; // this install's own: hex digits, sent as they are
        Assert.True(InstallIdentity.IsWellFormed(device), device);
        Assert.Equal(Base + "addrun.php?game=vortexrun&name=" + escaped + "&device=" + device, Assert.Single(http.urls));
        var post = Assert.Single(http.posts);
        Assert.Equal("application/octet-stream", post.contentType);
        // Reading the body back first gives a readable problem when the record is broken; the byte
        // comparison below then pins the exact content. It relies on Write giving the same bytes
        // for the same record.
        var sent = RunRecordFile.Read(post.body);
        Assert.True(sent.ok, sent.problem);
        Assert.Equal(RunRecordFile.Write(KeptRun), post.body);
    }

    /// <summary>
    /// Boot leaves the daily run null too, so there is nothing at all to send. The routine goes
    /// straight to the failed state, 3, with no request, no write and no frame needed.
    /// </summary>
    [Fact]
    public void Without_a_kept_run_nothing_is_posted_and_the_window_says_why()
    {
        var host = Boot(out var http, out var prefs);
        Globals.keptBestRun = null;
        host.StartRoutine(Sys.PostScoresData());
        Assert.Empty(http.urls);
        Assert.Equal(3, Globals.uploadingScoreState);
        Assert.Equal(PostAnswer.NoRun, Globals.uploadAnswer);
        Assert.Empty(prefs.writes);
    }

    /// <summary>
    /// A space becomes a plus, and - . _ ~ * ( ) stay as they are, while ! and the apostrophe are
    /// escaped. Multi-byte characters are escaped byte by byte, so "€" gives three groups.
    /// </summary>
    [Theory]
    [InlineData("a b", "a+b")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("Az09.-_~*()", "Az09.-_~*()")]
    [InlineData("\t\n\u007f", "%09%0a%7f")]
    [InlineData("ü€", "%c3%bc%e2%82%ac")]
    [InlineData("", "")]
    public void Query_escape_writes_bytes_as_the_server_reads_them(string text, string expected) =>
        Assert.Equal(expected, QueryEscape.Escape(text));

    /// <summary>
    /// A body counts as loaded only if it starts with exactly "true01"; a leading space or a
    /// missing digit is enough to refuse it. What follows the prefix becomes the player list, with
    /// "#" turned into two spaces. A refused body keeps the old list.
    /// </summary>
    [Theory]
    [InlineData("true01", true, "", "Notify!Loading")]
    [InlineData("true011.Ann\t500\n2.Bob#Lee\t400", true, "1.Ann\t500\n2.Bob  Lee\t400", "Notify!Loading")]
    [InlineData("false", false, "old", "Warning!Server unavailable")]
    [InlineData("", false, "old", "Warning!Server unavailable")]
    [InlineData("true0", false, "old", "Warning!Server unavailable")]
    [InlineData(" true01", false, "old", "Warning!Server unavailable")]
    public void Fetch_outcome_follows_the_body(string body, bool loaded, string players, string message)
    {
        var host = Boot(out var http, out _);
        var list = new ScrollingList { players = "old", dataIsLoaded = true };
        host.StartRoutine(Sys.GetScoresData(list, "alltime"));
        // The list began as loaded, so this shows that starting a fetch clears the flag at once,
        // before any answer.
        Assert.False(list.dataIsLoaded);
        Assert.Equal("Notify!Loading", list.message);
        // Frames without an answer must not finish the fetch.
        Engine.RunFrames(3);
        Assert.False(list.dataIsLoaded);
        http.requests[0].Answer(body);
        Engine.RunFrame();
        Assert.Equal(loaded, list.dataIsLoaded);
        Assert.Equal(players, list.players);
        Assert.Equal(message, list.message);
    }

    /// <summary>
    /// A request error is shown as "Error!" with the connection text, unlike a body the game
    /// refuses, which is shown as "Warning!". The old players stay in both cases.
    /// </summary>
    [Fact]
    public void Fetch_error_shows_the_connection_error_and_logs_it()
    {
        var host = Boot(out var http, out _);
        var list = new ScrollingList { players = "old" };
        host.StartRoutine(Sys.GetScoresData(list, "today"));
        http.requests[0].Fail("Connection refused");
        Engine.RunFrame();
        Assert.Equal("Error!No connection", list.message);
        Assert.False(list.dataIsLoaded);
        Assert.Equal("old", list.players);
        Assert.Contains(new Log.Entry(LogLevel.Error, "Error : Connection refused"), Engine.Log.Lines);
    }

    /// <summary>
    /// Both fetches write to the same list, and starting the second does not cancel the first. The
    /// list ends up with whichever answer arrives last: "month" is shown first, then "today"
    /// replaces it although it was asked for earlier.
    /// </summary>
    [Fact]
    public void Later_answer_wins_when_two_fetches_overlap()
    {
        var host = Boot(out var http, out _);
        var list = new ScrollingList();
        host.StartRoutine(Sys.GetScoresData(list, "today"));
        host.StartRoutine(Sys.GetScoresData(list, "month"));
        http.requests[1].Answer("true01month");
        Engine.RunFrame();
        Assert.Equal("month", list.players);
        http.requests[0].Answer("true01today");
        Engine.RunFrame();
        Assert.Equal("today", list.players);
    }

    [Fact]
    public void Confirmed_post_goes_from_sending_to_sent_and_records_the_score_with_a_fresh_hash()
    {
        var host = Boot(out var http, out var prefs);
        Assert.Equal(0, Globals.uploadingScoreState);
        host.StartRoutine(Sys.PostScoresData());
        // The state must hold at 1, sending, through every frame that passes without an answer,
        // and nothing may be stored meanwhile.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(1, Globals.uploadingScoreState);
            Engine.RunFrame();
        }
        Assert.Equal(1, Globals.uploadingScoreState);
        Assert.Empty(prefs.writes);
        http.requests[0].Answer("true01 verified 1250");
        Engine.RunFrame();

        Assert.Equal(2, Globals.uploadingScoreState);
        Assert.Equal(1250, Globals.lastSendedScore);
        Assert.Equal(PostAnswer.Verified, Globals.uploadAnswer);
        // The exact list matters: the hash is written in the same batch as the name and score it
        // covers, so the three are stored together.
        Assert.Equal(new[] { "(", "PlayerName", "PlayerLastSendedScore", "SystemHash", ")" }, prefs.writes);
        Assert.Equal("Ace Pilot", prefs.GetString("PlayerName"));
        Assert.Equal(1250, prefs.GetInt("PlayerLastSendedScore"));
        // Recomputes the hash from launch counter 7, best score 1250, last sent score 1250, the
        // name and the salt, joined with no separators. The sent score is already the new one; a
        // hash over the old 500 would not match.
        Assert.Equal(Md5("7" + "1250" + "1250" + "Ace Pilot" + BuildSettings.RegistrationSalt), prefs.GetString("SystemHash"));
        Assert.True(Engine.Log.Contains("Score Posted"));
    }

    /// <summary>
    /// A null error means an ordinary answer with status 200. A bare "true01" is enough for a fetch
    /// but not for a post. When the request fails with a body, the reason is still read from that
    /// body, so a 422 can give Tampered; a time-out with no body gives NoAnswer.
    /// </summary>
    [Theory]
    [InlineData(null, "false", PostAnswer.Unknown, "Post refused: Unknown")]
    [InlineData(null, "true01", PostAnswer.Unknown, "Post refused: Unknown")]
    [InlineData("HTTP 422 Unprocessable Entity", "false: tampered: the score", PostAnswer.Tampered, "error on post: HTTP 422 Unprocessable Entity")]
    [InlineData("HTTP 409 Conflict", "false: version: 2", PostAnswer.Version, "error on post: HTTP 409 Conflict")]
    [InlineData("Request timed out after 15 s", "", PostAnswer.NoAnswer, "error on post: Request timed out after 15 s")]
    public void Refused_or_failed_post_says_why_and_changes_nothing_stored(string? error, string body, PostAnswer answer, string logLine)
    {
        var host = Boot(out var http, out var prefs);
        host.StartRoutine(Sys.PostScoresData());
        if (error != null) http.requests[0].Fail(error, body); else http.requests[0].Answer(body);
        Engine.RunFrame();
        Assert.Equal(3, Globals.uploadingScoreState);
        Assert.Equal(answer, Globals.uploadAnswer);
        Assert.Equal(500, Globals.lastSendedScore);
        Assert.Empty(prefs.writes);
        Assert.Contains(new Log.Entry(LogLevel.Info, logLine), Engine.Log.Lines);
    }

    /// <summary>
    /// An unranked answer takes the same path as a verified one: state 2, and the last sent score
    /// moves from 500 to 1250.
    /// </summary>
    [Fact]
    public void A_run_too_low_for_any_board_counts_as_sent()
    {
        var host = Boot(out var http, out _);
        host.StartRoutine(Sys.PostScoresData());
        http.requests[0].Answer("true01 unranked 1250");
        Engine.RunFrame();
        Assert.Equal(2, Globals.uploadingScoreState);
        Assert.Equal(PostAnswer.Unranked, Globals.uploadAnswer);
        Assert.Equal(1250, Globals.lastSendedScore);
    }

    /// <summary>
    /// With the client set to null, both routines end inside StartRoutine, so the results are
    /// checked without running a frame.
    /// </summary>
    [Fact]
    public void Without_a_network_client_requests_fail_as_request_errors()
    {
        var host = Boot(out _, out _);
        Engine.Http = null;
        var list = new ScrollingList();
        host.StartRoutine(Sys.GetScoresData(list, "alltime"));
        host.StartRoutine(Sys.PostScoresData());
        Assert.Equal("Error!No connection", list.message);
        Assert.Equal(3, Globals.uploadingScoreState);
        Assert.Equal(PostAnswer.NoAnswer, Globals.uploadAnswer);
        Assert.True(Engine.Log.Contains("error on post: No network client"));
    }

    /// <summary>Today's daily run of 120 steps (1,000 ms): below the best, so the best run's post does not carry it.</summary>
    private static RunRecord TodaysDailyRun() => RecordFixtures.Daily(120, RecordFixtures.UtcToday);

    [Fact]
    public void Send_posts_the_best_run_then_todays_daily_run_and_the_window_shows_the_best_runs_answer()
    {
        var host = Boot(out var http, out var prefs);
        var daily = TodaysDailyRun();
        Globals.keptDailyRun = daily;
        host.StartRoutine(Sys.PostScoresData());
        // Both posts go to this one URL; only their bodies tell the best run from the daily run.
        string url = Base + "addrun.php?game=vortexrun&name=Ace+Pilot&device=" + PluginScript.GetUUID();

        // One at a time: the daily run goes once the best run's answer is in.
        Assert.Single(http.posts);
        http.requests[0].Answer("true01 verified 1250");
        Engine.RunFrame();
        // The frame that takes in the first answer also sends the second post, so the window stays
        // at sending and never shows the job as done in between.
        Assert.Equal(1, Globals.uploadingScoreState);
        Assert.Equal(new[] { url, url }, http.urls);
        Assert.Equal(new[] { RunRecordFile.Write(KeptRun), RunRecordFile.Write(daily) }, http.posts.Select(p => p.body));
        Assert.All(http.posts, p => Assert.Equal("application/octet-stream", p.contentType));

        http.requests[1].Answer("true01 unranked 1000");
        Engine.RunFrame();
        Assert.Equal(2, Globals.uploadingScoreState);
        // The daily run's answer was Unranked, yet the window keeps the best run's Verified.
        Assert.Equal(PostAnswer.Verified, Globals.uploadAnswer);
        Assert.Equal(1250, Globals.lastSendedScore);
        Assert.Same(daily, Globals.sentDailyRun);
        Assert.Null(DailyRun.Unsent);
        // There is still just the one batch from the best run's answer; the daily run's answer
        // adds no write of its own.
        Assert.Equal(new[] { "(", "PlayerName", "PlayerLastSendedScore", "SystemHash", ")" }, prefs.writes);
    }

    /// <summary>
    /// Each row gives a name for failure messages, a change made after Boot, the answers in the
    /// order the posts go out, the answer and state shown at the end, and whether the daily run
    /// then counts as sent.
    /// </summary>
    public static TheoryData<string, Action, string[], PostAnswer, int, bool> DailyPosts() => new()
    {
        // The best run's post already carries a best run flown on today's challenge.
        { "the daily run is the best run", () => Globals.keptDailyRun = RunRecordFile.Read(RunRecordFile.Write(KeptRun)).record, new[] { "true01 verified 1250" }, PostAnswer.Verified, 2, true },
        { "the daily run was sent", () => { Globals.keptDailyRun = TodaysDailyRun(); Globals.sentDailyRun = Globals.keptDailyRun; }, new[] { "true01 verified 1250" }, PostAnswer.Verified, 2, true },
        { "no recorded best, the daily run alone", () => { Globals.keptBestRun = null; Globals.keptDailyRun = TodaysDailyRun(); }, new[] { "true01 verified 1000" }, PostAnswer.Verified, 2, true },
        { "no recorded best, the daily run refused", () => { Globals.keptBestRun = null; Globals.keptDailyRun = TodaysDailyRun(); }, new[] { "false: implausible: the pilot" }, PostAnswer.Implausible, 3, false },
        { "the best run refused: the daily run waits", () => Globals.keptDailyRun = TodaysDailyRun(), new[] { "false: tampered: the score" }, PostAnswer.Tampered, 3, false },
        { "the daily run refused after the best went", () => Globals.keptDailyRun = TodaysDailyRun(), new[] { "true01 verified 1250", "false: implausible: the pilot" }, PostAnswer.Verified, 2, false },
    };

    [Theory]
    [MemberData(nameof(DailyPosts))]
    public void Send_posts_the_daily_run_only_when_it_is_another_run_not_sent_yet(string name, Action arrange, string[] answers, PostAnswer shown, int state, bool dailySent)
    {
        var host = Boot(out var http, out _);
        arrange();
        // Read after arrange and before sending, because arrange may have removed the kept best
        // run. It is null in those rows, and the daily run is then expected as the first post.
        var best = BestRun.Record;
        var daily = Globals.keptDailyRun;
        host.StartRoutine(Sys.PostScoresData());
        foreach (var answer in answers)
        {
            // Answers the newest request. For a second answer to reach the daily run, its post
            // must have gone out in the frame run after the first.
            http.requests[^1].Answer(answer);
            Engine.RunFrame();
        }

        // Catches a post too many as well as one too few: a daily run that must wait or was
        // already sent leaves the count at one.
        Assert.True(answers.Length == http.posts.Count, name);
        Assert.Equal(best != null ? RunRecordFile.Write(best) : RunRecordFile.Write(daily!), http.posts[0].body);
        Assert.Equal(state, Globals.uploadingScoreState);
        Assert.Equal(shown, Globals.uploadAnswer);
        Assert.True(dailySent == (DailyRun.Unsent == null), name);
        // Only the best run's post moves the score recorded as sent.
        Assert.Equal(best != null && state == 2 ? 1250 : 500, Globals.lastSendedScore);
    }

    /// <summary>
    /// The best run has been verified and the daily run's post is under way when the send is given
    /// up. The end state is still failed with NoAnswer, and the late success does not mark the
    /// daily run as sent.
    /// </summary>
    [Fact]
    public void An_abandoned_send_drops_the_daily_runs_post_too()
    {
        var host = Boot(out var http, out _);
        Globals.keptDailyRun = TodaysDailyRun();
        host.StartRoutine(Sys.PostScoresData());
        http.requests[0].Answer("true01 verified 1250");
        Engine.RunFrame();
        Sys.AbandonPost();
        // Gives the routine a frame to act on the abandonment before the late answer arrives.
        Engine.RunFrame();
        http.requests[1].Answer("true01 verified 1000");
        Engine.RunFrame();
        Assert.Equal(3, Globals.uploadingScoreState);
        Assert.Equal(PostAnswer.NoAnswer, Globals.uploadAnswer);
        Assert.NotNull(DailyRun.Unsent);
    }
}
