/*
 * Runs a real leaderboard server inside the test process and talks to it over HTTP. StartAsync
 * settles the storage, builds and starts the app, and only then constructs the object, because the
 * base address is known once the server listens. The request helpers share BaseUrl and one
 * HttpClient and return the status with the body instead of throwing on an error status, so a test
 * can assert a refusal. DisposeAsync has to be awaited at the end: it stops the app first and then
 * removes the storage made for it.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using VortexRun.Platform;

namespace VortexRun.Leaderboard.Tests;

/// <summary>A real server on a free loopback port, with a fresh SQLite file or PostgreSQL database.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string Salt = LeaderboardOptions.DefaultPostSalt;

    private readonly WebApplication _app;
    private readonly string _dataDir;
    /// <summary>
    /// Null unless StartAsync created the database itself, so a shared one passed in by the caller
    /// is not dropped on disposal.
    /// </summary>
    private readonly string? _ownedDatabase;

    public string BaseUrl { get; }
    public LeaderboardOptions Options { get; }
    /// <summary>
    /// A server that does not answer fails the test after 30 seconds instead of stalling the whole
    /// run.
    /// </summary>
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    private TestServer(WebApplication app, string baseUrl, LeaderboardOptions options, string dataDir, string? ownedDatabase)
    {
        _app = app;
        BaseUrl = baseUrl;
        Options = options;
        _dataDir = dataDir;
        _ownedDatabase = ownedDatabase;
    }

    /// <summary>kind "sqlite" or "postgres"; postgres gets its own database unless one is given.</summary>
    public static async Task<TestServer> StartAsync(string kind, TimeProvider? clock = null,
        Action<LeaderboardOptions>? configure = null, string? sharedPostgres = null,
        Func<LeaderboardOptions, IScoreStore>? makeStore = null, ILoggerProvider? log = null, IRunReplayer? replayer = null)
    {
        // Ten hex digits of a new GUID keep servers that run side by side out of one another's
        // directory.
        var dataDir = Path.Combine(Path.GetTempPath(), "vortexrun-lb-" + Guid.NewGuid().ToString("N")[..10]);
        string? owned = null;
        string? pg = null;
        if (kind == "postgres")
        {
            // The assignment to owned sits to the right of ??, so it runs only when sharedPostgres
            // is null.
            pg = sharedPostgres ?? (owned = await Postgres.CreateDatabaseAsync());
        }
        else if (kind != "sqlite") throw new ArgumentException(kind);

        // Port 0 makes the system pick a free port, which is why the address is read back after
        // the start. The high post limits keep ordinary tests from being throttled.
        var options = new LeaderboardOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = dataDir,
            Postgres = pg,
            PostsPerMinute = 1_000_000,
            PostBurst = 100_000,
            // Most tests drive the boards through the scores posted without a record; the tests of
            // verified runs turn this off, as a server starts by default.
            AcceptUnverified = true,
        };
        // Runs after the defaults, so a test can override them, and before makeStore and Build,
        // which then see the changed options.
        configure?.Invoke(options);
        var app = LeaderboardServer.Build(options, clock, makeStore?.Invoke(options), log, replayer ?? new StandInReplayer());
        var address = await LeaderboardServer.StartAsync(app);
        // Trimming avoids a double slash when BasePath begins with one. The helpers append a bare
        // file name to the result, so BasePath has to end in a slash.
        return new TestServer(app, address.TrimEnd('/') + options.BasePath, options, dataDir, owned);
    }

    /// <summary>Posts a record file as the game does; the answer's status, body and Retry-After in seconds.</summary>
    public async Task<(int Status, string Body, string? RetryAfter)> PostRunAsync(byte[] file, string name = "Ann", string device = "dev1",
        string? forwardedFor = null)
    {
        // Only the name is escaped; the device goes into the query as it is, so it must need no
        // escaping.
        using var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + "addrun.php?game=vortexrun&name=" + QueryEscape.Escape(name) + "&device=" + device)
        {
            Content = new ByteArrayContent(file),
        };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await Http.SendAsync(request);
        // RetryAfter is null when the header is absent and also when it carries a date, because
        // only the form in seconds fills Delta.
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.RetryAfter?.Delta?.TotalSeconds.ToString());
    }

    public async Task<(int Status, string Body)> GetAsync(string pathAndQuery)
    {
        using var response = await Http.GetAsync(BaseUrl + pathAndQuery);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The score is text, so a test can also send something that is no number, and another salt
    /// gives a hash that differs from the default one. The hash is taken over the raw name, before
    /// escaping.
    /// </summary>
    public Task<(int Status, string Body)> PostAsync(string name, string score, string device = "dev1",
        string version = "2.1.1", string salt = Salt) =>
        GetAsync("adduserstats.php?game=vortexrun&name=" + QueryEscape.Escape(name) + "&score=" + score +
                 "&ver=" + version + "&device=" + device + "&hash=" + Hash(name, score, salt, version, device));

    public Task<(int Status, string Body)> PostAsync(string name, int score, string device = "dev1") =>
        PostAsync(name, score.ToString(System.Globalization.CultureInfo.InvariantCulture), device);

    /// <summary>The body of a board; fails the test on any other status.</summary>
    public async Task<string> BoardAsync(string show = "alltime")
    {
        var (status, body) = await GetAsync("showuserstats.php?game=vortexrun&show=game" + show);
        Assert.Equal(200, status);
        return body;
    }

    /// <summary>
    /// Joins the parts without separators, in the order name, score, salt, version, device, and
    /// writes the 16 bytes of the MD5 as 32 lowercase hex digits.
    /// </summary>
    public static string Hash(string name, string score, string salt, string version, string device) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(name + score + salt + version + device)));

    /// <summary>Rows of a board body as (rank, name, score text).</summary>
    public static List<(int Rank, string Name, string Score)> Rows(string body)
    {
        // The six characters checked here are cut off below; nothing after them means a board
        // without rows.
        Assert.StartsWith("true01", body);
        var rows = new List<(int, string, string)>();
        var text = body.Substring(6);
        if (text.Length == 0) return rows;
        foreach (var line in text.Split('\n'))
        {
            // For "3.Ann", a tab and "500", dot is 1 and tab is 5, giving rank 3, name Ann and
            // score 500. The first dot ends the rank, so a name may itself contain dots, but not a
            // tab.
            int dot = line.IndexOf('.');
            int tab = line.IndexOf('\t');
            rows.Add((int.Parse(line[..dot]), line[(dot + 1)..tab], line[(tab + 1)..]));
        }
        return rows;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Comes after the app is stopped and disposed, since PostgreSQL refuses a plain drop while
        // sessions are still connected.
        if (_ownedDatabase != null) await Postgres.DropDatabaseAsync(_ownedDatabase);
        // A directory that was never created is accepted; other errors, such as a file still held
        // open, surface in the test.
        try { Directory.Delete(_dataDir, true); } catch (DirectoryNotFoundException) { }
    }
}
