using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using VortexRun.Simulation;

namespace VortexRun.Leaderboard.Tests;

/// <summary>Posted records through the server's intake, with the stand-in simulation: answers, binding, boards.</summary>
public class RunPostTests
{
    private static readonly DateTimeOffset Noon = new(2026, 5, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Scores without a record are hidden by default here; configure runs afterwards and can turn
    /// that around.
    /// </summary>
    private static Task<TestServer> Start(FakeTimeProvider clock, Action<LeaderboardOptions>? configure = null, LogCapture? log = null,
        IRunReplayer? replayer = null) =>
        TestServer.StartAsync("sqlite", clock, o => { o.AcceptUnverified = false; configure?.Invoke(o); }, log: log, replayer: replayer);

    /// <summary>
    /// Applies the change to the very record passed in and writes it out again with a fresh seal,
    /// so the edit cannot be caught by the file's hash and has to be found by the checks behind it.
    /// Callers hand over a newly made record for each use.
    /// </summary>
    private static byte[] Reseal(RunRecord record, Action<RunRecord> change)
    {
        change(record);
        return TestRecords.File(record);
    }

    [Fact]
    public async Task A_record_is_bound_to_its_player_sent_again_it_spends_nothing_and_under_another_name_or_install_it_is_refused()
    {
        var clock = new FakeTimeProvider(Noon);
        // The clock never moves in this test, so exactly two posts can be charged.
        await using var server = await Start(clock, o => { o.PostsPerMinute = 1; o.PostBurst = 2; });
        var file = TestRecords.File(TestRecords.Crashing(seed: 42, steps: 600));
        Assert.Equal((200, "true01 verified 5000", null), await server.PostRunAsync(file, "Ann", "dev1"));
        // The same record from the same player is no new post: the second of the two allowed is still there.
        for (int i = 0; i < 5; i++) Assert.Equal((200, "true01 verified 5000", null), await server.PostRunAsync(file, "Ann ", "dev1"));
        // The second and last charged post. Its 360 steps score 3 000, so Ann's best stays 5 000
        // on the boards below.
        Assert.Equal(200, (await server.PostRunAsync(TestRecords.File(TestRecords.Crashing(43, 360)), "Ann", "dev1")).Status);
        Assert.Equal(429, (await server.PostRunAsync(TestRecords.File(TestRecords.Crashing(44, 360)), "Ann", "dev1")).Status);
        // The budget is spent by now, yet the answer is 409 and not 429: a record the server
        // already knows is recognised before a post is charged.
        Assert.Equal(409, (await server.PostRunAsync(file, "Bob", "dev1")).Status);
        var (status, body, _) = await server.PostRunAsync(file, "Ann", "dev2");
        Assert.Equal((409, "false: duplicate: this record was posted under another name or install"), (status, body));
        foreach (var board in new[] { "today", "month", "alltime" }) Assert.Equal("true011.Ann\t5 000", await server.BoardAsync(board));
        Assert.Equal("true01", await server.BoardAsync("daily")); // seed 42 is not today's
    }

    [Fact]
    public async Task A_score_post_sent_again_and_again_does_not_lock_out_the_runs_posted_from_its_address()
    {
        var clock = new FakeTimeProvider(Noon);
        await using var server = await Start(clock, o => { o.PostsPerMinute = 1; o.PostBurst = 3; });
        // Unlike a repeated record, a repeated score post is charged each time, so three of them
        // empty the burst of 3.
        for (int i = 0; i < 3; i++) Assert.Equal(200, (await server.PostAsync("Eve", 900_000)).Status); // one URL, replayed
        Assert.Equal(429, (await server.PostAsync("Eve", 900_000)).Status);
        // The same address has just been refused with 429, but runs draw on a budget of their own.
        Assert.Equal(200, (await server.PostRunAsync(TestRecords.File(TestRecords.Crashing(5, 600)), "Ann")).Status);
        Assert.Equal("true011.Ann\t5 000", await server.BoardAsync());
    }

    [Fact]
    public async Task Damaged_edited_foreign_and_implausible_records_are_refused_with_their_reason_and_change_no_board()
    {
        var clock = new FakeTimeProvider(Noon);
        await using var server = await Start(clock);
        // 600 steps, crashing on the last one, for 5 000 points. The edited files below start from
        // this run, so each differs from a good record in what its case names.
        var genuine = TestRecords.File(TestRecords.Crashing(seed: 7, steps: 600));
        var flipped = (byte[])genuine.Clone();
        flipped[60] ^= 1;
        var bursts = new sbyte[600];
        for (int i = 0; i < bursts.Length; i++) bursts[i] = (sbyte)(i / 3 % 2 == 0 ? 64 : -64); // reverses every 3 steps
        // The run still ends in the crash it claims, so the steering is the only thing left to
        // object to.
        bursts[^1] = StandInReplayer.CrashInput;
        // One byte over the limit; the genuine record at its start does not help, as size alone
        // decides.
        var oversized = new byte[RunIntake.MaxRecordBytes + 1];
        genuine.CopyTo(oversized, 0);
        var otherFormat = (byte[])genuine.Clone();
        // The hash is left stale here as well, yet the answer is "version" and not "tampered": the
        // format is judged before the hash.
        otherFormat[8] = 9;

        // The status tells the kinds of refusal apart: 422 for a record whose content is not
        // believed, 409 for a version the server does not handle, 400 for a request it cannot read
        // as a finished run by a valid player, 413 for size. The step-rate case also raises the
        // score from 5 000 to 10 000, so the rate is not the only figure changed.
        var cases = new (string What, byte[] File, string Name, string Device, int Status, string Word)[]
        {
            ("cut short", genuine[..^10], "Ann", "d", 422, "tampered"),
            ("a byte changed, hash left", flipped, "Ann", "d", 422, "tampered"),
            ("an input changed, sealed again", Reseal(TestRecords.Crashing(7, 600), r => r.Inputs[300] = StandInReplayer.CrashInput), "Ann", "d", 422, "tampered"),
            ("a survival claimed where it crashes", Reseal(TestRecords.Crashing(7, 600), r => { r.End = RunEnd.Quit; r.CrashStep = -1; }), "Ann", "d", 422, "tampered"),
            ("the footer's score one higher", Reseal(TestRecords.Crashing(7, 600), r => r.Score++), "Ann", "d", 422, "tampered"),
            ("another step rate", Reseal(TestRecords.Crashing(7, 600), r => { r.StepRate = 60; r.Score = 10_000; }), "Ann", "d", 422, "tampered"),
            ("another simulation version", TestRecords.File(TestRecords.Crashing(7, 600, simulation: 99)), "Ann", "d", 409, "version"),
            ("another file format", otherFormat, "Ann", "d", 409, "version"),
            ("flown by the demo pilot", TestRecords.File(TestRecords.Crashing(StandInReplayer.PilotSeed, 600)), "Ann", "d", 422, "implausible"),
            ("steering no hand can give", TestRecords.File(TestRecords.Record(7, bursts, RunEnd.Crash, 600)), "Ann", "d", 422, "implausible"),
            ("longer than the server replays", TestRecords.File(TestRecords.Crashing(7, RunIntake.MaxSteps + 1)), "Ann", "d", 422, "implausible"),
            ("still in flight", Reseal(TestRecords.Crashing(7, 600), r => { r.End = RunEnd.InFlight; r.CrashStep = -1; }), "Ann", "d", 400, "malformed"),
            ("not a record", "hello"u8.ToArray(), "Ann", "d", 400, "malformed"),
            ("nothing at all", Array.Empty<byte>(), "Ann", "d", 400, "malformed"),
            ("a name that shows nothing", genuine, "\u3164", "d", 400, "malformed"),
            ("a malformed install id", genuine, "Ann", "<d>", 400, "malformed"),
            ("larger than a record may be", oversized, "Ann", "d", 413, "too-large"),
        };
        foreach (var (what, file, name, device, status, word) in cases)
        {
            var (got, body, _) = await server.PostRunAsync(file, name, device);
            // The message carries the case's description, since one loop runs them all.
            Assert.True(got == status && body.StartsWith($"false: {word}: "), $"{what}: {got} {body}");
        }
        foreach (var board in new[] { "today", "month", "alltime", "daily" }) Assert.Equal("true01", await server.BoardAsync(board));
        Assert.Equal(200, (await server.PostRunAsync(genuine, "Ann", "d")).Status); // none of them bound the genuine record
    }

    [Fact]
    public async Task A_replay_that_runs_out_of_time_throws_or_never_stops_is_refused_and_logged_once_and_the_server_keeps_answering()
    {
        var clock = new FakeTimeProvider(Noon);
        var log = new LogCapture();
        // Declared before the server, so it is disposed after it; using declarations are undone in
        // reverse order.
        using var replayer = new StandInReplayer();
        await using var server = await Start(clock, log: log, replayer: replayer);
        // Each seed picks one way for a replay to fail, paired with a text that has to appear in
        // the log exactly once. The sender gets the same kind of refusal for all three, without
        // the cause being lost to the operator.
        foreach (var (seed, logged) in new[]
                 {
                     (StandInReplayer.SlowSeed, "took more than its budget"),
                     (StandInReplayer.ThrowingSeed, "Index was outside the bounds of the array"),
                     (StandInReplayer.StuckSeed, "did not stop within twice its budget"),
                 })
        {
            var (status, body, _) = await server.PostRunAsync(TestRecords.File(TestRecords.Crashing(seed, 600)));
            Assert.Equal(422, status);
            Assert.StartsWith("false: implausible: the server could not replay it: ", body);
            Assert.Single(log.Matching(logged));
            Assert.Equal("true01", await server.BoardAsync());
        }
        // An ordinary record is still verified after the replay that never stopped, so a stuck
        // replay does not hold up those that follow.
        Assert.Equal(200, (await server.PostRunAsync(TestRecords.File(TestRecords.Crashing(1, 600)))).Status);
        Assert.Equal("true011.Ann\t5 000", await server.BoardAsync());
    }

    [Fact]
    public async Task Scores_posted_without_a_record_are_kept_apart_and_shown_only_when_the_server_accepts_them()
    {
        // Owns the storage that both servers open in turn. The strict server's block ends, and
        // with it that server, before the lenient one starts.
        await using var fixture = await StoreFixture.CreateAsync("sqlite");
        var clock = new FakeTimeProvider(Noon);
        await using (var strict = await TestServer.StartAsync("sqlite", clock, o => { fixture.Configure(o); o.AcceptUnverified = false; },
                         makeStore: _ => fixture.Create(clock)))
        {
            Assert.Equal((200, "true01"), await strict.PostAsync("Eve", 900_000)); // answered as the game expects
            Assert.Equal((200, "true01"), await strict.PostAsync("Bob", 2_000));
            Assert.Equal(200, (await strict.PostRunAsync(TestRecords.File(TestRecords.Crashing(3, 1200)), "Bob", "dev1")).Status);
            // Bob's 10 000 comes from his verified run of 1200 steps, not from the 2 000 he posted
            // without a record.
            foreach (var board in new[] { "today", "month", "alltime" }) Assert.Equal("true011.Bob\t10 000", await strict.BoardAsync(board));
            Assert.DoesNotContain("Eve", (await strict.GetAsync("")).Body);
        }
        await using var lenient = await TestServer.StartAsync("sqlite", clock, o => { fixture.Configure(o); o.AcceptUnverified = true; },
            makeStore: _ => fixture.Create(clock));
        // Bob's verified 10 000 and his posted 2 000 are one player: his better row only.
        foreach (var board in new[] { "today", "month", "alltime" }) Assert.Equal("true011.Eve\t900 000\n2.Bob\t10 000", await lenient.BoardAsync(board));
        // A score without a record carries no seed, and Bob's run was flown on seed 3, so nothing
        // qualifies for the daily board even here.
        Assert.Equal("true01", await lenient.BoardAsync("daily"));
    }

    [Fact]
    public async Task The_daily_board_takes_only_runs_of_the_days_seed_and_starts_again_at_midnight()
    {
        // One hour before midnight UTC, where the daily seed changes.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 14, 23, 0, 0, TimeSpan.Zero));
        await using var server = await Start(clock, o => o.CacheSeconds = 60);
        ulong today = DailySeed.For(clock.GetUtcNow()), tomorrow = DailySeed.For(clock.GetUtcNow().AddDays(1));
        Assert.Equal(200, (await server.PostRunAsync(TestRecords.File(TestRecords.Crashing(today, 1200)), "Ann")).Status);
        Assert.Equal(200, (await server.PostRunAsync(TestRecords.File(TestRecords.Crashing(99, 2400)), "Bob")).Status);
        Assert.Equal(200, (await server.PostRunAsync(TestRecords.File(TestRecords.Crashing(tomorrow, 3600)), "Cat")).Status); // flown early
        Assert.Equal("true011.Ann\t10 000", await server.BoardAsync("daily"));
        // The board for today takes runs of any seed, so it shows all three, including Cat's on
        // tomorrow's seed.
        Assert.Equal("true011.Cat\t30 000\n2.Bob\t20 000\n3.Ann\t10 000", await server.BoardAsync("today"));

        clock.SetUtcNow(new DateTimeOffset(2026, 5, 15, 0, 0, 0, TimeSpan.Zero));
        // The jump of an hour outlasts the 60-second cache, so the board is read anew. Cat's run
        // has the new day's seed but was posted the day before, and so does not count here either.
        Assert.Equal("true01", await server.BoardAsync("daily"));
        Assert.Equal(200, (await server.PostRunAsync(TestRecords.File(TestRecords.Crashing(tomorrow, 600)), "Dan")).Status);
        // The empty board was read at this same instant and the cache lasts 60 seconds, so it is
        // Dan's post that makes the new row show at once.
        Assert.Equal("true011.Dan\t5 000", await server.BoardAsync("daily"));
    }

    [Fact]
    public async Task A_record_that_would_show_on_no_board_is_answered_without_a_replay()
    {
        var clock = new FakeTimeProvider(Noon);
        using var replayer = new StandInReplayer();
        await using var server = await Start(clock, replayer: replayer);
        // Fills the boards with one run per player, from 1200 steps upwards, so the lowest score
        // held is 10 000.
        for (int i = 0; i < Protocol.MaxRows; i++)
            Assert.Equal(200, (await server.PostRunAsync(TestRecords.File(TestRecords.Crashing((ulong)i + 1000, 1200 + i)), "P" + i)).Status);
        // A replay of this seed would never stop: it is not replayed, since 100 better runs hold every board.
        var low = TestRecords.File(TestRecords.Crashing(StandInReplayer.StuckSeed, 120));
        // 120 steps claim 1 000 points, below every row held, hence "unranked". Had the record
        // been replayed, the stuck seed would have brought a 422 instead.
        Assert.Equal((200, "true01 unranked 1000", null), await server.PostRunAsync(low, "Low"));
        Assert.Equal(Protocol.MaxRows, TestServer.Rows(await server.BoardAsync()).Count);
    }

    [Fact]
    public async Task Scores_posted_without_a_record_never_keep_a_verified_run_from_being_kept()
    {
        await using var fixture = await StoreFixture.CreateAsync("sqlite");
        var clock = new FakeTimeProvider(Noon);
        await using (var lenient = await TestServer.StartAsync("sqlite", clock, o => { fixture.Configure(o); o.AcceptUnverified = true; },
                         makeStore: _ => fixture.Create(clock)))
        {
            // From 2 000 000 000 downwards by one: far above any real run here, and still within
            // the range of an int.
            for (int i = 0; i < Protocol.MaxRows; i++) Assert.Equal(200, (await lenient.PostAsync("Forger" + i, 2_000_000_000 - i)).Status);
            // "verified" and not "unranked": whether a run can rank is judged against verified
            // rows alone, so the forged scores do not count against it.
            Assert.Equal((200, "true01 verified 1000", null), await lenient.PostRunAsync(TestRecords.File(TestRecords.Crashing(9, 120)), "Ann"));
            Assert.DoesNotContain("Ann", await lenient.BoardAsync()); // the hundred forged numbers fill the board shown
        }
        await using var strict = await TestServer.StartAsync("sqlite", clock, o => { fixture.Configure(o); o.AcceptUnverified = false; },
            makeStore: _ => fixture.Create(clock));
        // The same store without the forged scores shows that Ann's run really was kept, although
        // the lenient board had no room for it.
        Assert.Equal("true011.Ann\t1 000", await strict.BoardAsync());
    }

    [Fact]
    public async Task A_board_rows_run_can_be_fetched_as_posted_to_watch_or_race()
    {
        var clock = new FakeTimeProvider(Noon);
        await using var server = await Start(clock);
        // Flown on the day's seed, so this run leads the daily board as well; the second one uses
        // another seed and is missing there.
        var best = TestRecords.File(TestRecords.Crashing(DailySeed.For(Noon), 2400));
        var second = TestRecords.File(TestRecords.Crashing(5, 1200));
        Assert.Equal(200, (await server.PostRunAsync(best, "Ann")).Status);
        Assert.Equal(200, (await server.PostRunAsync(second, "Bob")).Status);
        Assert.Equal(200, (await server.PostAsync("Eve", 900_000)).Status); // no record behind it, and not shown

        // The body comes back as hex text because tuples compare a byte array by reference and not
        // by content.
        async Task<(int, string)> Fetch(string query)
        {
            using var r = await server.Http.GetAsync(server.BaseUrl + "getrun.php?game=vortexrun&" + query);
            return ((int)r.StatusCode, Convert.ToHexString(await r.Content.ReadAsByteArrayAsync()));
        }
        Assert.Equal((200, Convert.ToHexString(best)), await Fetch("show=gamealltime&rank=1"));
        Assert.Equal((200, Convert.ToHexString(second)), await Fetch("show=gametoday&rank=2"));
        Assert.Equal((200, Convert.ToHexString(best)), await Fetch("show=gamedaily&rank=1"));
        // The rank is valid but only one run is on the daily board, so this is 404; the malformed
        // queries below get 400.
        Assert.Equal(404, (await Fetch("show=gamedaily&rank=2")).Item1);
        // In turn: a rank above the range, one below it, none at all, an unknown board, and the
        // rank given twice.
        foreach (var bad in new[] { "show=gamealltime&rank=11", "show=gamealltime&rank=0", "show=gamealltime", "show=gameweek&rank=1", "show=gamealltime&rank=1&rank=2" })
            Assert.Equal(400, (await Fetch(bad)).Item1);
        // HEAD tells the size of the record without sending it.
        using var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.BaseUrl + "getrun.php?game=vortexrun&show=gamealltime&rank=1"));
        Assert.Equal(best.Length, head.Content.Headers.ContentLength);
        // Posting a run takes POST alone, in contrast to the score script, which is called by GET.
        using var get = await server.Http.GetAsync(server.BaseUrl + "addrun.php?game=vortexrun&name=Ann&device=d");
        Assert.Equal((405, "POST"), ((int)get.StatusCode, string.Join(",", get.Content.Headers.Allow)));
    }

    [Fact]
    public async Task Records_past_what_the_intake_holds_at_once_or_past_a_clients_share_are_answered_busy_and_the_rest_verified()
    {
        var clock = new FakeTimeProvider(Noon);
        // The gate in this replayer stays shut until the test opens it, so accepted records keep
        // their places in the intake for as long as the test needs.
        using var replayer = new StandInReplayer();
        // Players behind a proxy, each a client of its own.
        await using var server = await Start(clock, o => o.TrustedProxies = "127.0.0.1", replayer: replayer);
        // Gated replays hold the verifiers; every post of it waits in the intake until the gate opens.
        var file = TestRecords.File(TestRecords.Crashing(StandInReplayer.GatedSeed, 200_000));
        // Two clients more than it takes to fill the intake when each uses its full share. With
        // example figures of 64 places and 8 per client, that is 10 clients and 80 posts, plus the
        // extra one: 81 posts, of which 17 must be turned away.
        const int clients = RunIntake.MaxInIntake / RunIntake.MaxInIntakePerClient + 2;
        var posts = Enumerable.Range(0, clients * RunIntake.MaxInIntakePerClient).Select(i => server.PostRunAsync(file, forwardedFor: $"10.0.0.{i % clients}"))
            .Append(server.PostRunAsync(file, forwardedFor: "10.0.0.0")) // past its own share
            .ToList();
        var busy = new List<(int, string, string?)>();
        // While the gate is shut no accepted post can finish, so the first to complete are the
        // refused ones. Their number is two clients' shares plus the one extra. The 30 seconds
        // turn a missing refusal into a failed test instead of an endless wait.
        while (busy.Count < 2 * RunIntake.MaxInIntakePerClient + 1)
        {
            var done = await Task.WhenAny(posts).WaitAsync(TimeSpan.FromSeconds(30));
            posts.Remove(done);
            busy.Add(await done);
        }
        // Opened only after the refusals are in; any earlier, finished records would free places
        // and let more posts through.
        replayer.OpenGate();
        Assert.All(busy, b => Assert.Equal((503, "false: busy: too many records are being checked", "5"), b));
        // The remaining posts all carry the same record from the same player, so being sent again
        // is no reason to refuse any of them.
        Assert.All(await Task.WhenAll(posts), p => Assert.Equal(200, p.Status));
        Assert.Equal(RunIntake.MaxInIntake, posts.Count);
        // 200 000 steps at 25/3 points each come to 1 666 666 after rounding down, and the many
        // copies make a single row.
        Assert.Equal("true011.Ann\t1 666 666", await server.BoardAsync());
    }
}
