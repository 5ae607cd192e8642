/*
 * Drives the leaderboard server over HTTP with good, malformed, tied, concurrent and excessive
 * posts, then compares the boards it serves. A test typically starts a TestServer on one of the
 * two stores with a clock it controls, sends scores with PostAsync and reads them back with
 * BoardAsync. The board comes back as one string, so an expected value fixes order, ranks, names
 * and digit grouping together. The remaining tests call the option, store-description and
 * load-command code directly and check return values.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Time.Testing;

namespace VortexRun.Leaderboard.Tests;

public class ServerTests
{
    /// <summary>
    /// Twelve hours from either midnight in UTC, so tests that start here and advance by seconds
    /// stay within one day and month.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 5, 14, 12, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Bad_requests_are_refused_and_change_nothing(string store)
    {
        await using var server = await TestServer.StartAsync(store, new FakeTimeProvider(Noon));
        Assert.Equal((200, "true01"), await server.PostAsync("Ace", 500));
        var before = await server.BoardAsync();
        // The status "true01" runs straight into the first row, so this reads as "true01", then
        // rank 1, Ace, a tab and 500.
        Assert.Equal("true011.Ace\t500", before);

        // A correct hash over the full set of values. The cases with a missing parameter carry it
        // so that the absence is what gets them refused, and the uppercase and shortened hashes
        // are made from it.
        string ok = TestServer.Hash("Ace", "999", TestServer.Salt, "2.1.1", "dev1");
        // Builds a post that is valid except for what the caller overrides. The name is passed
        // already URL-encoded and is hashed in decoded form: plus signs become spaces first, then
        // escapes are resolved, so "A%09B" is hashed as A, tab, B. Version and device are hashed
        // exactly as passed, without decoding.
        string Query(string name = "Ace", string score = "999", string ver = "2.1.1", string device = "dev1", string? hash = null,
            string game = "vortexrun") =>
            $"adduserstats.php?game={game}&name={name}&score={score}&ver={ver}&device={device}&hash={hash ?? TestServer.Hash(Uri.UnescapeDataString(name.Replace('+', ' ')), score, TestServer.Salt, ver, device)}";

        // Malformed or missing values expect 400, a well-formed hash that does not match 403, an
        // overlong query 414 and an unknown script 404. Several values sit just past a limit: 33
        // characters where 32 are accepted elsewhere in this class, and 2147483648, one above the
        // largest 32-bit integer.
        var cases = new (string What, string PathAndQuery, int Status)[]
        {
            ("wrong game", Query(game: "othergame"), 400),
            ("missing game", $"adduserstats.php?name=Ace&score=999&ver=2.1.1&device=dev1&hash={ok}", 400),
            ("missing name", $"adduserstats.php?game=vortexrun&score=999&ver=2.1.1&device=dev1&hash={ok}", 400),
            ("missing score", $"adduserstats.php?game=vortexrun&name=Ace&ver=2.1.1&device=dev1&hash={ok}", 400),
            ("missing hash", "adduserstats.php?game=vortexrun&name=Ace&score=999&ver=2.1.1&device=dev1", 400),
            ("repeated score", Query() + "&score=1", 400),
            ("empty name", Query(name: ""), 400),
            ("blank name", Query(name: "+++"), 400),
            ("name of 33 characters", Query(name: new string('n', 33)), 400),
            ("tab in name", Query(name: "A%09B"), 400),
            ("line feed in name", Query(name: "A%0aB"), 400),
            ("NUL in name", Query(name: "A%00B"), 400),
            ("direction override in name", Query(name: "A%e2%80%aeB"), 400),
            ("name of Hangul fillers", Query(name: "%e3%85%a4%e3%85%a4"), 400),
            ("noncharacter in name", Query(name: "A%ef%bf%bf"), 400),
            ("negative score", Query(score: "-5"), 400),
            ("non-numeric score", Query(score: "12a"), 400),
            ("fractional score", Query(score: "1.5"), 400),
            ("leading zero", Query(score: "0999"), 400),
            ("score beyond 32 bits", Query(score: "2147483648"), 400),
            ("huge score", Query(score: "99999999999999999999"), 400),
            ("empty version", Query(ver: ""), 400),
            ("version with a space", Query(ver: "2.1+1"), 400),
            ("oversized version", Query(ver: new string('1', 17)), 400),
            ("oversized device", Query(device: new string('d', 65)), 400),
            ("device with markup", Query(device: "%3cb%3e"), 400),
            ("uppercase hash", Query(hash: ok.ToUpperInvariant()), 400),
            ("short hash", Query(hash: ok[..31]), 400),
            ("hash over other values", Query(hash: TestServer.Hash("Ace", "998", TestServer.Salt, "2.1.1", "dev1")), 403),
            ("hash with another salt", Query(hash: TestServer.Hash("Ace", "999", new string('x', 46), "2.1.1", "dev1")), 403),
            ("oversized query", Query() + "&pad=" + new string('p', 1200), 414),
            ("wrong game (scores)", "showuserstats.php?game=othergame&show=gamealltime", 400),
            ("unknown period", "showuserstats.php?game=vortexrun&show=gameweek", 400),
            ("period without prefix", "showuserstats.php?game=vortexrun&show=alltime", 400),
            ("missing period", "showuserstats.php?game=vortexrun", 400),
            ("repeated period", "showuserstats.php?game=vortexrun&show=gametoday&show=gamemonth", 400),
            ("unknown script", "admin.php", 404),
        };
        foreach (var (what, pq, status) in cases)
        {
            var (got, body) = await server.GetAsync(pq);
            // All cases share one test and one server, so the message has to name the case that
            // failed.
            Assert.True(got == status, $"{what}: status {got}, expected {status} ({body})");
            Assert.False(body.StartsWith("true01"), $"{what}: body {body}");
            Assert.True(body.StartsWith("false: "), $"{what}: body {body}");
        }
        // The default score 999 beats the stored 500, so a refused post that was stored anyway
        // would show up here.
        Assert.Equal(before, await server.BoardAsync());
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Unusual_but_valid_posts_are_accepted_and_shown_as_sent(string store)
    {
        await using var server = await TestServer.StartAsync(store, new FakeTimeProvider(Noon));
        // The first name has the longest accepted length. The others carry characters with a
        // meaning in URLs or HTML, which must come back unescaped.
        var names = new[] { new string('n', 32), "Jürgen & Ünal", "#1 100% <b>", "Ace Pilot" };
        Assert.Equal((200, "true01"), await server.PostAsync(names[0], "2147483647"));
        Assert.Equal((200, "true01"), await server.PostAsync(names[1], "1234567"));
        // An empty device is valid, unlike an empty version.
        Assert.Equal((200, "true01"), await server.PostAsync(names[2], "1000", device: ""));
        Assert.Equal((200, "true01"), await server.PostAsync(names[3], "0", device: "a1b2-C3.d4:e5_f6"));
        // The names were posted from highest to lowest score, so they appear in posting order.
        // Digits are grouped in threes with spaces.
        Assert.Equal(
            "true01" + $"1.{names[0]}\t2 147 483 647\n2.{names[1]}\t1 234 567\n3.{names[2]}\t1 000\n4.{names[3]}\t0",
            await server.BoardAsync());
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Board_is_one_best_row_per_player_best_first_with_shared_ranks_for_ties(string store)
    {
        var clock = new FakeTimeProvider(Noon);
        await using var server = await TestServer.StartAsync(store, clock);
        async Task Post(string name, int score, string device = "dev1")
        {
            // Moving the clock before each post gives tied players different arrival times.
            clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal((200, "true01"), await server.PostAsync(name, score, device));
        }

        await Post("Cat", 300_000);
        await Post("Ann", 500_000);
        await Post("Bob", 500_000);
        await Post("Dan", 100);
        await Post("Ann", 200_000);            // lower: accepted, changes nothing
        await Post("Eve", 300_000);
        await Post("Bob", 500_000, "dev2");    // same name on another device: another player
        await Post("Cat", 300_000);            // equal: keeps the earlier arrival
        // A rank is one more than the number of rows with a higher score. Three rows at 500 000
        // share rank 1, the two at 300 000 have three above them and share rank 4, and Dan has
        // five above him and gets 6.
        Assert.Equal(
            "true01" + "1.Ann\t500 000\n1.Bob\t500 000\n1.Bob\t500 000\n4.Cat\t300 000\n4.Eve\t300 000\n6.Dan\t100",
            await server.BoardAsync());

        await Post("Dan", 1_250_000);          // a better score replaces the old one at once
        Assert.Equal(
            "true01" + "1.Dan\t1 250 000\n2.Ann\t500 000\n2.Bob\t500 000\n2.Bob\t500 000\n5.Cat\t300 000\n5.Eve\t300 000",
            await server.BoardAsync());
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Board_holds_the_best_hundred(string store)
    {
        await using var server = await TestServer.StartAsync(store, new FakeTimeProvider(Noon));
        // Scores rise from 10 to 1050, so each new player enters at the top and pushes the others
        // down.
        for (int i = 1; i <= 105; i++) Assert.Equal(200, (await server.PostAsync("P" + i, i * 10)).Status);
        var rows = TestServer.Rows(await server.BoardAsync());
        Assert.Equal(100, rows.Count);
        Assert.Equal((1, "P105", "1 050"), rows[0]);
        // Of 105 players the five lowest, P1 to P5, fall off, which leaves P6 with 60 in last
        // place.
        Assert.Equal((100, "P6", "60"), rows[99]);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Day_and_month_boards_start_at_midnight_utc(string store)
    {
        // Two seconds before a day and a month end together, so the next step crosses both limits
        // at once.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 1, 31, 23, 59, 58, TimeSpan.Zero));
        // A long cache life: a board must still roll over at midnight and follow posts at once.
        await using var server = await TestServer.StartAsync(store, clock, o => o.CacheSeconds = 60);
        async Task Boards(string today, string month, string all)
        {
            Assert.Equal("true01" + today, await server.BoardAsync("today"));
            Assert.Equal("true01" + month, await server.BoardAsync("month"));
            Assert.Equal("true01" + all, await server.BoardAsync("alltime"));
        }

        await server.PostAsync("Ann", 100);
        await Boards("1.Ann\t100", "1.Ann\t100", "1.Ann\t100");

        // Only two seconds have passed, far less than the 60-second cache life, yet the boards
        // read just before must not be served again.
        clock.SetUtcNow(new DateTimeOffset(2026, 2, 1, 0, 0, 0, TimeSpan.Zero));
        // An empty board is the bare status "true01" with no rows; the all-time board keeps Ann.
        await Boards("", "", "1.Ann\t100");
        await server.PostAsync("Bob", 50); // at midnight exactly: belongs to the new day
        await Boards("1.Bob\t50", "1.Bob\t50", "1.Ann\t100\n2.Bob\t50");

        // The last millisecond of the day still counts towards it. Ann's 150 also replaces her 100
        // from January on the all-time board.
        clock.SetUtcNow(new DateTimeOffset(2026, 2, 1, 23, 59, 59, 999, TimeSpan.Zero));
        await server.PostAsync("Ann", 150);
        await Boards("1.Ann\t150\n2.Bob\t50", "1.Ann\t150\n2.Bob\t50", "1.Ann\t150\n2.Bob\t50");

        // Two milliseconds later the day board is empty, while the month board keeps both rows.
        clock.SetUtcNow(new DateTimeOffset(2026, 2, 2, 0, 0, 0, 1, TimeSpan.Zero));
        await Boards("", "1.Ann\t150\n2.Bob\t50", "1.Ann\t150\n2.Bob\t50");

        clock.SetUtcNow(new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero));
        await Boards("", "", "1.Ann\t150\n2.Bob\t50");
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Concurrent_posters_lose_no_accepted_score(string store)
    {
        await using var server = await TestServer.StartAsync(store, new FakeTimeProvider(Noon));
        // 50 posters with 10 posts each make 500 posts, spread over 10 players.
        const int posters = 50, postsEach = 10, players = 10;
        var best = new int[players];
        var accepted = 0;
        await Task.WhenAll(Enumerable.Range(0, posters).Select(p => Task.Run(async () =>
        {
            // Seeding with the poster's number repeats the same scores on every run; only the
            // interleaving varies.
            var random = new Random(p);
            int player = p % players; // five posters race on each player
            for (int i = 0; i < postsEach; i++)
            {
                int score = random.Next(0, 1_000_000);
                var (status, body) = await server.PostAsync("Racer" + player, score);
                Assert.Equal((200, "true01"), (status, body));
                Interlocked.Increment(ref accepted);
                int seen;
                // Keeps the highest score per player without a lock. The swap succeeds only if the
                // value is still the one just read. If 600 read 400 but 700 was stored meanwhile,
                // the swap fails, the loop reads 700 and stops.
                while (score > (seen = Volatile.Read(ref best[player])) &&
                       Interlocked.CompareExchange(ref best[player], score, seen) != seen) { }
            }
        })));
        Assert.Equal(posters * postsEach, accepted);
        var rows = TestServer.Rows(await server.BoardAsync());
        // Five posters use the same player name, and their posts must merge into one row.
        Assert.Equal(players, rows.Count);
        // The number after "Racer" is the index into the locally tracked maxima, so "Racer3" is
        // checked against best[3].
        foreach (var row in rows)
            Assert.Equal(Protocol.GroupDigits(best[int.Parse(row.Name["Racer".Length..])]), row.Score);
    }

    [Fact]
    public async Task Posts_beyond_the_rate_limit_are_refused_per_address_and_change_nothing()
    {
        // The clock stays at noon, so the burst of two is used up by the first two posts and the
        // third gets 429.
        await using var server = await TestServer.StartAsync("sqlite", new FakeTimeProvider(Noon),
            o => { o.PostsPerMinute = 1; o.PostBurst = 2; });
        Assert.Equal((200, "true01"), await server.PostAsync("Ann", 100));
        Assert.Equal((200, "true01"), await server.PostAsync("Ann", 200));
        // 300 would be Ann's best score, so the board would change if the refused post were
        // stored.
        var (status, body) = await server.PostAsync("Ann", 300);
        Assert.Equal(429, status);
        Assert.StartsWith("false: ", body);
        for (int i = 0; i < 20; i++) Assert.Equal("true011.Ann\t200", await server.BoardAsync()); // reads are not limited
    }

    [SkippableFact]
    public async Task Instances_sharing_one_postgres_database_see_each_others_posts()
    {
        // The test owns this database, not the servers. Both servers are disposed when the try
        // block ends, before the finally block drops it.
        var db = await Postgres.CreateDatabaseAsync();
        try
        {
            await using var a = await TestServer.StartAsync("postgres", sharedPostgres: db);
            await using var b = await TestServer.StartAsync("postgres", sharedPostgres: db, configure: o => o.CacheSeconds = 0);
            // Reading the empty board through b first means its later read must pick up a post
            // made through a; its cache life is set to zero for that.
            Assert.Equal("true01", await b.BoardAsync());
            Assert.Equal((200, "true01"), await a.PostAsync("Ann", 700));
            Assert.Equal((200, "true01"), await b.PostAsync("Bob", 800));
            Assert.Equal("true011.Bob\t800\n2.Ann\t700", await b.BoardAsync());
            // This is the first board the test reads from a, whose cache setting is left
            // unchanged.
            Assert.Equal("true011.Bob\t800\n2.Ann\t700", await a.BoardAsync());
        }
        finally
        {
            await Postgres.DropDatabaseAsync(db);
        }
    }

    [Fact]
    public void Settings_default_to_the_older_games_salt_and_a_store_description_hides_secrets()
    {
        Assert.Equal(46, LeaderboardOptions.DefaultPostSalt.Length);
        var config = new Microsoft.Extensions.Configuration.ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["BasePath"] = "lb", ["PostsPerMinute"] = "5" })
            .Build();
        var o = LeaderboardOptions.From(config);
        // The base path gains a slash on both sides: "lb" becomes "/lb/".
        Assert.Equal("/lb/", o.BasePath);
        Assert.Equal(5, o.PostsPerMinute);
        o.Postgres = "Host=db.local;Port=5433;Database=scores;Username=lb;Password=hunter2";
        var text = LeaderboardServer.DescribeStore(o);
        // Exact equality proves that only host, port and database are shown, with neither user
        // name nor password.
        Assert.Equal("PostgreSQL db.local:5433/scores", text);
    }
}

/// <summary>
/// Calls the load command in-process and reads its exit code, where 2 means it refused to run.
/// </summary>
public class LoadCommandTests
{
    /// <summary>
    /// Private network addresses are refused just like a public host name. The one-second duration
    /// keeps a run short should the address be let through.
    /// </summary>
    [Theory]
    [InlineData("http://10.1.2.3:5080/")]
    [InlineData("http://192.168.0.10/")]
    [InlineData("http://example.org/")]
    public async Task Load_runs_only_against_this_machine(string url) =>
        Assert.Equal(2, await LoadCommand.RunAsync(new[] { "--url", url, "--seconds", "1" }));

    [Fact]
    public void Made_up_scores_stay_valid_over_every_post_a_run_can_make()
    {
        // 271,181 × 7919 is 2,147,482,339 and still fits in 32 bits; from 271,182 on the product
        // does not, so the samples cover both sides of that limit and the largest possible post
        // number.
        foreach (int n in new[] { 0, 1, 271_182, 271_183, 1_000_000, 4_999_999, int.MaxValue })
            Assert.InRange(LoadCommand.MadeUpScore(n), 0, 9_999_999);
        // The L suffix makes the expected product 64-bit: 2,147,498,177, whose remainder is
        // 7,498,177.
        Assert.Equal(271_183 * 7919L % 10_000_000, LoadCommand.MadeUpScore(271_183));
    }

    /// <summary>
    /// Covers unparsable values, a negative count, options without a value and an unknown option.
    /// "NaN" needs its own row because .NET parses it as a valid double. The params array lets a
    /// row hold one or two arguments.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--connections", "-5")]
    [InlineData("--requests", "1e6")]
    [InlineData("--url", "not an address")]
    [InlineData("--url")]
    [InlineData("--seconds")]
    [InlineData("--bogus")]
    public async Task Load_refuses_malformed_arguments_with_its_usage(params string[] args) =>
        Assert.Equal(2, await LoadCommand.RunAsync(args));
}
