using System.Security.Cryptography;
using System.Text;
using VortexRun.Platform;

namespace VortexRun.Tests.Leaderboard;

public class LeaderboardRequestTests
{
    private sealed class Host : SceneScript { }

    private sealed class FakeRequest : IHttpRequest
    {
        public bool isDone { get; private set; }
        public string? error { get; private set; }
        public string text { get; private set; } = "";
        public void Answer(string body) { text = body; isDone = true; }
        public void Fail(string why) { error = why; isDone = true; }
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
        public IHttpRequest Post(string url, byte[] content, string contentType) => Get(url);
        public string EscapeUrl(string text) => QueryEscape.Escape(text);
    }

    /// <summary>Remembers the order of writes and where batches begin and end.</summary>
    private sealed class RecordingPrefs : IPreferenceStore, IPreferenceBatching
    {
        public void BeginBatch() => writes.Add("(");
        public void EndBatch() => writes.Add(")");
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

    private static readonly string Base = BuildSettings.LeaderboardUrl.EndsWith('/') ? BuildSettings.LeaderboardUrl : BuildSettings.LeaderboardUrl + "/";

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
        Engine.LoadScene(s => h = s.CreateRoot("Host").AddComponent(new Host()));
        Globals.playerName = "Ace Pilot";
        Globals.bestScore = 1234;
        Globals.lastSendedScore = 500;
        Globals.launchCounter = 7;
        // The store holds the same profile, as after a start.
        var stored = prefs.inner.values;
        stored["SystemCounter"] = 7;
        stored["PlayerBestScore"] = 1234;
        stored["PlayerLastSendedScore"] = 500;
        stored["PlayerName"] = "Ace Pilot";
        return h;
    }

    private static string Md5(string s) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(s)));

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

    [Theory]
    [InlineData("Ace Pilot", "Ace+Pilot")]
    [InlineData("R&D", "R%26D")]
    [InlineData("Müller", "M%c3%bcller")]
    public void Post_sends_the_escaped_name_and_hashes_the_plain_one(string name, string escaped)
    {
        var host = Boot(out var http, out _);
        Globals.playerName = name;
        host.StartRoutine(Sys.PostScoresData());
        string device = PluginScript.GetUUID()!; // this install's own: hex digits, sent as they are
        Assert.True(InstallIdentity.IsWellFormed(device), device);
        string hash = Md5(name + "1234" + BuildSettings.PostSalt + "2.1.1" + device);
        Assert.Equal(Base + "adduserstats.php?game=vortexrun&name=" + escaped + "&score=1234&ver=2.1.1&device=" + device + "&hash=" + hash,
            Assert.Single(http.urls));
    }

    [Theory]
    [InlineData("a b", "a+b")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("Az09.-_~*()", "Az09.-_~*()")]
    [InlineData("\t\n\u007f", "%09%0a%7f")]
    [InlineData("ü€", "%c3%bc%e2%82%ac")]
    [InlineData("", "")]
    public void Query_escape_writes_bytes_as_the_server_reads_them(string text, string expected) =>
        Assert.Equal(expected, QueryEscape.Escape(text));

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
        Assert.False(list.dataIsLoaded);
        Assert.Equal("Notify!Loading", list.message);
        Engine.RunFrames(3);
        Assert.False(list.dataIsLoaded);
        http.requests[0].Answer(body);
        Engine.RunFrame();
        Assert.Equal(loaded, list.dataIsLoaded);
        Assert.Equal(players, list.players);
        Assert.Equal(message, list.message);
    }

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
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(1, Globals.uploadingScoreState);
            Engine.RunFrame();
        }
        Assert.Equal(1, Globals.uploadingScoreState);
        Assert.Empty(prefs.writes);
        http.requests[0].Answer("true01 thanks");
        Engine.RunFrame();

        Assert.Equal(2, Globals.uploadingScoreState);
        Assert.Equal(1234, Globals.lastSendedScore);
        Assert.Equal(new[] { "(", "PlayerName", "PlayerLastSendedScore", "SystemHash", ")" }, prefs.writes);
        Assert.Equal("Ace Pilot", prefs.GetString("PlayerName"));
        Assert.Equal(1234, prefs.GetInt("PlayerLastSendedScore"));
        Assert.Equal(Md5("7" + "1234" + "1234" + "Ace Pilot" + BuildSettings.RegistrationSalt), prefs.GetString("SystemHash"));
        Assert.True(Engine.Log.Contains("Score Posted"));
    }

    [Theory]
    [InlineData(null, "false", "No response from script on postScore")]
    [InlineData(null, "", "No response from script on postScore")]
    [InlineData("HTTP 403 Forbidden", "false: wrong hash", "error on post")]
    [InlineData("Request timed out after 15 s", "", "error on post")]
    public void Failed_post_sets_failed_and_changes_nothing_stored(string? error, string body, string logLine)
    {
        var host = Boot(out var http, out var prefs);
        host.StartRoutine(Sys.PostScoresData());
        if (error != null) http.requests[0].Fail(error); else http.requests[0].Answer(body);
        Engine.RunFrame();
        Assert.Equal(3, Globals.uploadingScoreState);
        Assert.Equal(500, Globals.lastSendedScore);
        Assert.Empty(prefs.writes);
        Assert.Contains(new Log.Entry(LogLevel.Info, logLine), Engine.Log.Lines);
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Text.Contains(BuildSettings.PostSalt));
    }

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
        Assert.True(Engine.Log.Contains("error on post"));
    }
}
