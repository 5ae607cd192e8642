/*
 * Runs the score store against SQLite and PostgreSQL, partly through a test server and partly by
 * calling it directly. StoreFixture supplies a database of the wanted kind, opens stores on it and
 * runs plain SQL, so a test can prepare old tables or count rows behind the store's back. The
 * tests cover the day, month and all-time boards, pruning and trimming, verified runs, migration
 * from an older schema, and what holds under concurrent writers, locks and restarts. Times come
 * from fake clocks or are passed in, so the ends of days and months fall exactly where a test puts
 * them.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace VortexRun.Leaderboard.Tests;

public class StoreTests
{
    private static readonly DateTimeOffset Noon = new(2026, 5, 14, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The store takes and keeps times as Unix milliseconds in UTC.
    /// </summary>
    private static long Ms(DateTimeOffset t) => t.ToUnixTimeMilliseconds();

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Day_and_month_boards_show_each_players_best_of_that_period(string store)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 30, 20, 0, 0, TimeSpan.Zero));
        // The cache would hold a board for 60 s, while the posts are one second apart. Boards
        // asked for right after a post must show it all the same, so the test also covers a post
        // making cached boards stale.
        await using var server = await TestServer.StartAsync(store, clock, o => o.CacheSeconds = 60);
        async Task Post(string name, int score)
        {
            // The step gives each post its own arrival time, which is what decides the order of
            // equal scores.
            clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal((200, "true01"), await server.PostAsync(name, score));
        }
        async Task Boards(string today, string month, string all)
        {
            Assert.Equal("true01" + today, await server.BoardAsync("today"));
            Assert.Equal("true01" + month, await server.BoardAsync("month"));
            Assert.Equal("true01" + all, await server.BoardAsync("alltime"));
        }

        await Post("Ann", 1000);
        await Post("Bob", 500);
        clock.SetUtcNow(new DateTimeOffset(2026, 5, 31, 10, 0, 0, TimeSpan.Zero));
        await Post("Ann", 900);   // below her best of yesterday: still today's best
        await Post("Bob", 400);
        await Post("Cat", 900);   // ties Ann today, arrived later
        await Post("Ann", 900);   // equal: keeps her earlier arrival today
        // Equal scores share a rank and the next rank skips: 900, 900, 400 are ranked 1, 1, 3.
        // Today's board uses Ann's 900, while the month keeps her 1000 from the day before and
        // Bob's 500. Scores are shown with a space between groups of three digits.
        await Boards("1.Ann\t900\n1.Cat\t900\n3.Bob\t400",
            "1.Ann\t1 000\n2.Cat\t900\n3.Bob\t500",
            "1.Ann\t1 000\n2.Cat\t900\n3.Bob\t500");

        // Cat's better score replaces the earlier 900 on the three boards, so Cat leaves the
        // shared first rank of today and stays below Ann's 1000 elsewhere.
        await Post("Cat", 950);
        await Boards("1.Cat\t950\n2.Ann\t900\n3.Bob\t400",
            "1.Ann\t1 000\n2.Cat\t950\n3.Bob\t500",
            "1.Ann\t1 000\n2.Cat\t950\n3.Bob\t500");

        // Midnight itself already belongs to the new day, here also a new month. Both period
        // boards are empty before anyone has posted, and the all-time board is unchanged.
        clock.SetUtcNow(new DateTimeOffset(2026, 6, 1, 0, 0, 0, TimeSpan.Zero));
        await Boards("", "", "1.Ann\t1 000\n2.Cat\t950\n3.Bob\t500");
        await Post("Bob", 300);
        await Boards("1.Bob\t300", "1.Bob\t300", "1.Ann\t1 000\n2.Cat\t950\n3.Bob\t500");
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Bests_of_ended_days_and_months_are_pruned(string kind)
    {
        await using var fixture = await StoreFixture.CreateAsync(kind);
        // This clock is never advanced, so what is pruned must follow from the time passed with
        // each post.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 30, 20, 0, 0, TimeSpan.Zero));
        await using var store = await fixture.OpenAsync(clock);
        async Task Post(string name, DateTimeOffset at) =>
            Assert.True(await store.SubmitAsync(new ScorePost(name, 100, "2.1.1", "dev1"), Ms(at), CancellationToken.None));
        async Task Rows(long days, long months)
        {
            // In period_bests, kind 0 marks the bests of a day and kind 1 those of a month.
            Assert.Equal(days, await fixture.ScalarAsync("SELECT COUNT(*) FROM period_bests WHERE kind = 0"));
            Assert.Equal(months, await fixture.ScalarAsync("SELECT COUNT(*) FROM period_bests WHERE kind = 1"));
        }

        await Post("Ann", new DateTimeOffset(2026, 5, 30, 20, 0, 0, TimeSpan.Zero));
        await Post("Bob", new DateTimeOffset(2026, 5, 30, 21, 0, 0, TimeSpan.Zero));
        // Two players on one day have one day row and one month row each.
        await Rows(2, 2);
        // The first post of the next day removes both day rows of the day before and adds its own,
        // 2 - 2 + 1 = 1. The month has not ended, so Ann and Bob keep their two month rows.
        await Post("Ann", new DateTimeOffset(2026, 5, 31, 9, 0, 0, TimeSpan.Zero));
        await Rows(1, 2);
        // A post at the first instant of the new month ends both periods at once, which leaves
        // only Cat's day row and month row.
        await Post("Cat", new DateTimeOffset(2026, 6, 1, 0, 0, 0, TimeSpan.Zero));
        await Rows(1, 1);
        // Pruning touches only the period bests; the all-time rows of the three players stay.
        Assert.Equal(3, await fixture.ScalarAsync("SELECT COUNT(*) FROM scores"));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Boards_match_a_model_of_every_players_best_while_rows_far_below_the_board_are_trimmed(string kind)
    {
        await using var fixture = await StoreFixture.CreateAsync(kind);
        var start = new DateTimeOffset(2026, 5, 31, 18, 0, 0, TimeSpan.Zero);
        await using var store = await fixture.OpenAsync(new FakeTimeProvider(start));
        // The fixed seed gives the same posts in each run, so a mismatch can be repeated.
        var random = new Random(7);
        // Period start to (player to best score and the time it was first reached).
        var model = new Dictionary<(Period, long), Dictionary<string, (int Score, long At)>>();
        for (int round = 0; round < 60; round++)
        {
            // 60 rounds 12 minutes apart span almost twelve hours from 18:00. Round 30 falls on
            // midnight (30 * 12 = 360 minutes), so half of the rounds lie on either side of it.
            var at = start.AddMinutes(round * 12); // crosses midnight and the month's end
            // ToArray matters: without it, each pass over the posts would draw new random values,
            // and the model would see other posts than the store did.
            var posts = Enumerable.Range(0, 50).Select(_ => new ScorePost("P" + random.Next(400), random.Next(3000), "2.1.1", "dev1")).ToArray();
            // The posts of a round run at the same time and carry the same timestamp, so the
            // result may not depend on which one is written first, even when a name occurs twice.
            await Task.WhenAll(posts.Select(p => store.SubmitAsync(p, Ms(at), CancellationToken.None)));
            foreach (var period in new[] { Period.Today, Period.Month, Period.AllTime })
            {
                // The period's start is part of the model's key, so at midnight the day and the
                // month begin with an empty model while the all-time one goes on.
                long since = Protocol.PeriodStart(period, at);
                if (!model.TryGetValue((period, since), out var bests)) model[(period, since)] = bests = new();
                // Only a strictly higher score replaces a best, so an equal one keeps the time it
                // was first reached.
                foreach (var p in posts)
                    if (!bests.TryGetValue(p.Name, out var b) || p.Score > b.Score) bests[p.Name] = (p.Score, Ms(at));
                // The order the store must match is higher score, then earlier time, then name by
                // code point. The last is needed because the posts of one round share their time;
                // a culture-aware comparison could order names differently from the database.
                var expected = bests.OrderByDescending(kv => kv.Value.Score).ThenBy(kv => kv.Value.At).ThenBy(kv => kv.Key, StringComparer.Ordinal)
                    .Take(Protocol.MaxRows).Select(kv => new BoardRow(kv.Key, kv.Value.Score)).ToArray();
                Assert.Equal(expected, (await store.TopAsync(period, since, Protocol.MaxRows, verified: false, CancellationToken.None)).Select(r => new BoardRow(r.Name, r.Score)));
            }
        }
        // The day and the month each need MaxRows rows to fill a board, which gives the lower
        // bound of twice that. The upper bound lets three times as many stay, so trimming may lag
        // behind but must happen.
        Assert.InRange(await fixture.ScalarAsync("SELECT COUNT(*) FROM period_bests"), 2 * Protocol.MaxRows, 6 * Protocol.MaxRows);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Verified_runs_are_bound_to_their_player_and_keep_their_bytes_while_a_board_shows_them(string kind)
    {
        await using var fixture = await StoreFixture.CreateAsync(kind);
        await using var store = await fixture.OpenAsync(new FakeTimeProvider(Noon));
        // The hash is one character repeated 64 times and the record is that character as a single
        // byte, so a wrong run or wrong bytes show at once. The fourth value turns the score into
        // steps at 120 a second and 1000 points a second: a score of 500 gives 60.
        VerifiedRun Run(string name, int score, char hash, bool daily) =>
            new(name, "dev1", score, score * 120 / 1000, 7, 1, "2.1.1", new string(hash, 64), daily, new[] { (byte)hash });
        Task<RunStored> Submit(VerifiedRun run) => store.SubmitRunAsync(run, Ms(Noon), CancellationToken.None);
        Task<byte[]?> Bytes(char hash) => store.RunRecordAsync(new string(hash, 64), CancellationToken.None);

        Assert.Equal(RunStored.Stored, await Submit(Run("Ann", 500, 'a', daily: true)));
        // A run below the player's best is accepted and remembered, but under its own result
        // value.
        Assert.Equal(RunStored.StoredBelowBest, await Submit(Run("Ann", 300, 'b', daily: false)));
        Assert.Null(await Bytes('b')); // no board shows it: only its hash stays
        // Run c passes run a on the ordinary boards but is not a daily run. Run a therefore still
        // leads the daily board and keeps its bytes, as the next line checks.
        Assert.Equal(RunStored.Stored, await Submit(Run("Ann", 900, 'c', daily: false)));
        Assert.Equal(new[] { (byte)'a' }, await Bytes('a')); // still the day's challenge best
        Assert.Equal(new[] { (byte)'c' }, await Bytes('c'));
        // The hash identifies a run. The same player sending it again is told so, while another
        // name sending it is refused, even with the same device.
        Assert.Equal(RunStored.AlreadyStored, await Submit(Run("Ann", 500, 'a', daily: true)));
        Assert.Equal(RunStored.BoundToAnother, await Submit(Run("Bob", 500, 'a', daily: true)));
        // Run b lost its bytes above, yet its owner is still known, so a run that no board shows
        // remains bound to its player. A hash never seen gives null.
        Assert.Equal(("Ann", "dev1"), await store.RunOwnerAsync(new string('b', 64), CancellationToken.None));
        Assert.Null(await store.RunOwnerAsync(new string('z', 64), CancellationToken.None));

        // Writes a row as name, score and first character of the run's hash, so the comparison
        // also tells which run stands behind a score.
        async Task<string> Top(Period period, bool verified) => string.Join(",",
            (await store.TopAsync(period, Protocol.PeriodStart(period, Noon), 10, verified, CancellationToken.None)).Select(r => $"{r.Name}:{r.Score}:{r.RunHash?[0]}"));
        // The daily board takes only runs marked daily and so shows 500, while the other three
        // show the 900 of run c.
        Assert.Equal(("Ann:900:c", "Ann:900:c", "Ann:900:c", "Ann:500:a"),
            (await Top(Period.AllTime, true), await Top(Period.Today, true), await Top(Period.Month, true), await Top(Period.Daily, true)));
        // A verified run does not appear among the unverified scores, as the two are separate
        // boards.
        Assert.Equal("", await Top(Period.AllTime, false));
    }

    /// <summary>The schema of the first server, which kept only all-time bests.</summary>
    private static string FirstSchema(string kind) => kind == "sqlite"
        ? "CREATE TABLE IF NOT EXISTS scores (" +
          " name TEXT NOT NULL, device TEXT NOT NULL, score INTEGER NOT NULL, version TEXT NOT NULL," +
          " achieved_at INTEGER NOT NULL, PRIMARY KEY (name, device));" +
          "CREATE INDEX IF NOT EXISTS scores_by_score ON scores (score DESC, achieved_at ASC);"
        : "CREATE TABLE IF NOT EXISTS scores (" +
          " name TEXT COLLATE \"C\" NOT NULL, device TEXT COLLATE \"C\" NOT NULL, score INTEGER NOT NULL," +
          " version TEXT NOT NULL, achieved_at BIGINT NOT NULL, PRIMARY KEY (name, device));" +
          "CREATE INDEX IF NOT EXISTS scores_by_score ON scores (score DESC, achieved_at ASC);";

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_store_of_the_first_server_is_migrated_on_start_and_loses_no_score(string kind)
    {
        await using var fixture = await StoreFixture.CreateAsync(kind);
        // The ages are chosen so that each board has a different set of players: one row from
        // today, three from this month, four in all.
        var rows = new (string Name, int Score, DateTimeOffset At)[]
        {
            ("Ann", 1000, Noon.AddDays(-1)),          // yesterday
            ("Bob", 800, Noon.AddHours(-4)),          // this morning
            ("Cat", 600, Noon.AddMonths(-1)),         // last month
            ("Dan", 700, Noon.AddDays(-11)),          // earlier this month
        };
        // The old tables are written with plain SQL before a store has opened the database, so the
        // first start below finds a database in need of migration.
        await fixture.ExecuteAsync(FirstSchema(kind) + string.Concat(rows.Select(r =>
            $"INSERT INTO scores VALUES ('{r.Name}', 'dev1', {r.Score}, '2.1.1', {Ms(r.At)});")));
        var clock = new FakeTimeProvider(Noon);
        const string all = "1.Ann\t1 000\n2.Bob\t800\n3.Dan\t700\n4.Cat\t600";

        // The kind "sqlite" given here does not choose the database: makeStore hands the server
        // the fixture's store, which is of the kind under test. The other tests that pass
        // makeStore work in the same way.
        await using (var server = await TestServer.StartAsync("sqlite", clock, fixture.Configure, makeStore: _ => fixture.Create(clock)))
        {
            // The old schema knew no periods, so the day and month boards must have been filled
            // from the time of each old row.
            Assert.Equal("true011.Bob\t800", await server.BoardAsync("today"));
            Assert.Equal("true011.Ann\t1 000\n2.Bob\t800\n3.Dan\t700", await server.BoardAsync("month"));
            Assert.Equal("true01" + all, await server.BoardAsync("alltime"));
            clock.Advance(TimeSpan.FromMinutes(1));
            // 900 is below Ann's all-time 1000 but is her first score of today, so it enters
            // today's board and leaves the other two unchanged.
            Assert.Equal((200, "true01"), await server.PostAsync("Ann", 900));
            Assert.Equal("true011.Ann\t900\n2.Bob\t800", await server.BoardAsync("today"));
        }
        // Counted after the first server is disposed, to be compared once the second has started
        // and stopped. A migration that ran again could add rows without a board showing it.
        long periodRows = await fixture.ScalarAsync("SELECT COUNT(*) FROM period_bests");

        // A second start finds the store current and fills nothing twice.
        await using (var server = await TestServer.StartAsync("sqlite", clock, fixture.Configure, makeStore: _ => fixture.Create(clock)))
        {
            Assert.Equal("true011.Ann\t900\n2.Bob\t800", await server.BoardAsync("today"));
            Assert.Equal("true011.Ann\t1 000\n2.Bob\t800\n3.Dan\t700", await server.BoardAsync("month"));
            Assert.Equal("true01" + all, await server.BoardAsync("alltime"));
        }
        Assert.Equal(periodRows, await fixture.ScalarAsync("SELECT COUNT(*) FROM period_bests"));
        Assert.Equal(4, await fixture.ScalarAsync("SELECT COUNT(*) FROM scores"));
        // SQLite keeps the schema version in the database's user_version, a setting PostgreSQL
        // does not have.
        if (kind == "sqlite") Assert.Equal(SqliteScoreStore.SchemaVersion, await fixture.ScalarAsync("PRAGMA user_version"));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Names_a_first_server_stored_as_sent_are_brought_to_one_row_per_player_on_migration(string kind)
    {
        await using var fixture = await StoreFixture.CreateAsync(kind);
        // Both spell the same name, once as "e" with a combining accent and once as a single
        // accented character. They differ as strings and become equal only when normalised.
        string decomposed = "Ame\u0301lie", composed = "Am\u00e9lie";
        // Seven rows stand for four players, since a player is a stored name with a device: three
        // rows are Eve on d1, one is Eve on d2, two are the accented name, and the last stands
        // alone.
        var rows = new (string Name, string Device, int Score, DateTimeOffset At)[]
        {
            ("Eve ", "d1", 900, Noon.AddHours(-3)),      // today, under the name as sent
            ("Eve", "d1", 500, Noon.AddDays(-2)),        // the same player earlier this month
            (" Eve\u00a0", "d1", 900, Noon.AddHours(-2)),// ties the first, arrived later
            ("Eve ", "d2", 100, Noon.AddHours(-1)),      // another device: another player
            (decomposed, "d1", 300, Noon.AddHours(-4)),
            (composed, "d1", 400, Noon.AddDays(-40)),     // better, but last month
            ("\u3164\u3164 ", "d3", 50, Noon.AddHours(-5)), // a name posts may no longer use: still brought to its stored form
        };
        await fixture.ExecuteAsync(FirstSchema(kind) + string.Concat(rows.Select(r =>
            $"INSERT INTO scores VALUES ('{r.Name}', '{r.Device}', {r.Score}, '2.1.1', {Ms(r.At)});")));
        var clock = new FakeTimeProvider(Noon);
        await using (var server = await TestServer.StartAsync("sqlite", clock, fixture.Configure, makeStore: _ => fixture.Create(clock)))
        {
            // Eve appears twice because the boards show names without devices. The accented name
            // has 300 here and 400 only on the all-time board, as the better score was made last
            // month: merging must take the best for each period separately.
            Assert.Equal($"true011.Eve\t900\n2.{composed}\t300\n3.Eve\t100\n4.\u3164\u3164\t50", await server.BoardAsync("today"));
            Assert.Equal($"true011.Eve\t900\n2.{composed}\t300\n3.Eve\t100\n4.\u3164\u3164\t50", await server.BoardAsync("month"));
            Assert.Equal($"true011.Eve\t900\n2.{composed}\t400\n3.Eve\t100\n4.\u3164\u3164\t50", await server.BoardAsync("alltime"));
            // Eve's two scores of 900 were made three and two hours before noon. MAX would give
            // the later time if a row with it had survived in either table.
            foreach (var table in new[] { "scores", "period_bests" }) // the tie kept the earlier arrival
                Assert.Equal(Ms(Noon.AddHours(-3)), await fixture.ScalarAsync($"SELECT MAX(achieved_at) FROM {table} WHERE name = 'Eve' AND device = 'd1'"));
            clock.Advance(TimeSpan.FromMinutes(1));
            // The name is brought to its stored form on posting as well, so the 950 raises the
            // existing row. The count of 4 at the end confirms that no fifth row was added.
            Assert.Equal((200, "true01"), await server.PostAsync("Eve ", 950, device: "d1")); // the game still sends the space
            Assert.Equal($"true011.Eve\t950\n2.{composed}\t300\n3.Eve\t100\n4.\u3164\u3164\t50", await server.BoardAsync("today"));
            Assert.Equal($"true011.Eve\t950\n2.{composed}\t400\n3.Eve\t100\n4.\u3164\u3164\t50", await server.BoardAsync("alltime"));
        }
        Assert.Equal(4, await fixture.ScalarAsync("SELECT COUNT(*) FROM scores"));
    }

    [Fact]
    public async Task A_sqlite_store_of_a_newer_server_is_refused_untouched()
    {
        await using var fixture = await StoreFixture.CreateAsync("sqlite");
        // The tables have the first server's form but the version number is far ahead, so the
        // refusal must come from the number alone.
        await fixture.ExecuteAsync(FirstSchema("sqlite") + "INSERT INTO scores VALUES ('Ann', 'd', 5, '9', 1); PRAGMA user_version = 99;");
        // Create only builds the store; InitializeAsync is the step that reads the version and
        // refuses. The store is disposed before the checks, so they see what it left in the
        // database.
        var store = fixture.Create(TimeProvider.System);
        var ex = await Assert.ThrowsAsync<InvalidOperationException>(() => store.InitializeAsync(CancellationToken.None));
        Assert.Contains("newer server", ex.Message);
        await store.DisposeAsync();
        Assert.Equal(99, await fixture.ScalarAsync("PRAGMA user_version"));
        Assert.Equal(1, await fixture.ScalarAsync("SELECT COUNT(*) FROM scores"));
    }

    [Fact]
    public async Task Sqlite_writes_with_full_sync_in_wal()
    {
        await using var fixture = await StoreFixture.CreateAsync("sqlite");
        await using var store = (SqliteScoreStore)await fixture.OpenAsync(TimeProvider.System);
        // The synchronous setting belongs to a connection and not to the database file, so it has
        // to be read on a writer connection that the store itself opened.
        using var writer = store.OpenWriter();
        using var cmd = writer.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous";
        Assert.Equal(2L, cmd.ExecuteScalar()); // FULL
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Every_acknowledged_post_of_concurrent_posters_is_in_the_store_after_a_restart(string kind)
    {
        await using var fixture = await StoreFixture.CreateAsync(kind);
        var clock = new FakeTimeProvider(Noon);
        // 64 * 10 = 640 posts under different names. The scores p * 100 + i are all different as i
        // stays below 10, so the expected order needs no rule for ties.
        const int posters = 64, postsEach = 10;
        await using (var store = await fixture.OpenAsync(clock))
        {
            await Task.WhenAll(Enumerable.Range(0, posters).Select(p => Task.Run(async () =>
            {
                // True from SubmitAsync is the acknowledgement: from then on the score must
                // outlast the store object.
                for (int i = 0; i < postsEach; i++)
                    Assert.True(await store.SubmitAsync(new ScorePost($"P{p}-{i}", p * 100 + i, "2.1.1", "dev1"), Ms(Noon), CancellationToken.None));
            })));
        }
        // The first store has been disposed, so the new one can answer only from what was written
        // to the database.
        await using (var reopened = await fixture.OpenAsync(clock))
        {
            Assert.Equal(posters * postsEach, await fixture.ScalarAsync("SELECT COUNT(*) FROM scores"));
            var expected = Enumerable.Range(0, posters).SelectMany(p => Enumerable.Range(0, postsEach).Select(i => new BoardRow($"P{p}-{i}", p * 100 + i)))
                .OrderByDescending(r => r.Score).Take(Protocol.MaxRows).ToArray();
            foreach (var period in new[] { Period.Today, Period.Month, Period.AllTime })
                Assert.Equal(expected, (await reopened.TopAsync(period, Protocol.PeriodStart(period, Noon), Protocol.MaxRows, verified: false, CancellationToken.None)).Select(r => new BoardRow(r.Name, r.Score)));
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Posts_behind_a_long_lock_are_refused_as_busy_within_the_wait_bound(string kind)
    {
        await using var fixture = await StoreFixture.CreateAsync(kind);
        var clock = new FakeTimeProvider(Noon);
        // The store gets a wait bound of one second, short enough to run out while the test holds
        // the lock.
        await using var server = await TestServer.StartAsync("sqlite", clock, fixture.Configure,
            makeStore: _ => fixture.Create(clock, TimeSpan.FromSeconds(1)));
        Assert.Equal((200, "true01"), await server.PostAsync("Ann", 100));

        await using (var holder = await fixture.ConnectAsync())
        {
            // The lock is taken on a connection outside the server and lasts until the transaction
            // ends.
            await using var tx = await holder.BeginTransactionAsync();
            await using (var lockCmd = holder.CreateCommand())
            {
                lockCmd.Transaction = tx;
                // The SQLite statement changes no value but still needs the write lock. EXCLUSIVE
                // mode in PostgreSQL blocks writers and leaves plain reads alone.
                lockCmd.CommandText = kind == "sqlite"
                    ? "UPDATE scores SET version = version" // takes the write lock until the end of the transaction
                    : "LOCK TABLE scores IN EXCLUSIVE MODE";
                await lockCmd.ExecuteNonQueryAsync();
            }
            // Each queued post waits the bound, not the bound times its place in the queue.
            var started = System.Diagnostics.Stopwatch.StartNew();
            var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(async i =>
            {
                string name = "Queued" + i, score = (500 + i).ToString();
                using var r = await server.Http.GetAsync(server.BaseUrl + $"adduserstats.php?game=vortexrun&name={name}&score={score}" +
                                                         "&ver=2.1.1&device=dev1&hash=" + TestServer.Hash(name, score, TestServer.Salt, "2.1.1", "dev1"));
                return (r.StatusCode, r.Headers.RetryAfter?.Delta, Body: await r.Content.ReadAsStringAsync());
            }));
            // Twenty posts that waited a second one after another would need about 20 s, so a
            // limit of 15 s tells that apart from posts whose waits overlap.
            Assert.True(started.Elapsed < TimeSpan.FromSeconds(15), $"took {started.Elapsed}");
            foreach (var a in answers)
            {
                // A busy store asks for a retry after one second.
                Assert.Equal((HttpStatusCode.ServiceUnavailable, TimeSpan.FromSeconds(1)), (a.StatusCode, a.Delta));
                Assert.StartsWith("false: ", a.Body);
            }
            // Ending the transaction frees the lock, and the post below must then succeed on the
            // same server without a restart.
            await tx.RollbackAsync();
        }

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal((200, "true01"), await server.PostAsync("Eve", 900));
        Assert.StartsWith("true011.Eve\t900\n", await server.BoardAsync());
    }

    [SkippableFact]
    public async Task Instances_sharing_postgres_racing_on_the_same_players_keep_each_best()
    {
        await using var fixture = await StoreFixture.CreateAsync("postgres");
        var clock = new FakeTimeProvider(Noon);
        // Two stores on one database stand for two server instances; they share no memory, so only
        // the database can settle their races.
        await using var a = await fixture.OpenAsync(clock);
        await using var b = await fixture.OpenAsync(clock);
        // 40 * 25 = 1000 posts fall on 10 players, about 100 each, so the same row is often
        // written from both stores at once.
        const int posters = 40, postsEach = 25, players = 10;
        var best = new int[players];
        await Task.WhenAll(Enumerable.Range(0, posters).Select(p => Task.Run(async () =>
        {
            var random = new Random(p);
            // Even posters use one store and odd posters the other. Each has its own Random seeded
            // with its number, as Random is not meant to be shared between threads.
            var store = p % 2 == 0 ? a : b;
            for (int i = 0; i < postsEach; i++)
            {
                int player = random.Next(players), score = random.Next(1_000_000);
                await store.SubmitAsync(new ScorePost("Racer" + player, score, "2.1.1", "dev1"), Ms(Noon), CancellationToken.None);
                int seen;
                // Keeps the highest score without a lock. If best is 500 and this thread brings
                // 700 while another stores 600, CompareExchange returns 600 instead of the 500
                // seen, so the loop reads again and then stores 700. It ends once the stored value
                // is at least this score.
                while (score > (seen = Volatile.Read(ref best[player])) &&
                       Interlocked.CompareExchange(ref best[player], score, seen) != seen) { }
            }
        })));
        var expected = Enumerable.Range(0, players).Select(i => (Name: "Racer" + i, Score: best[i]))
            .OrderByDescending(r => r.Score).Select(r => new BoardRow(r.Name, r.Score)).ToArray();
        // Reading through b alone is enough: scores posted through a must be visible there as
        // well.
        foreach (var period in new[] { Period.Today, Period.Month, Period.AllTime })
            Assert.Equal(expected, (await b.TopAsync(period, Protocol.PeriodStart(period, Noon), 100, verified: false, CancellationToken.None)).Select(r => new BoardRow(r.Name, r.Score)));
    }
}
