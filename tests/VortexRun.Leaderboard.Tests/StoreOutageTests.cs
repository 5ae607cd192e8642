/*
 * Wraps a real SQLite store in a FaultingStore and makes its reads and writes fail for a while.
 * The test posts and reads during the outage, ends it, and then compares the captured warnings
 * with what clients were told. The clock is a fake that moves only when told to, which makes the
 * logged duration exact.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace VortexRun.Leaderboard.Tests;

/// <summary>A store that goes down: what clients are told and what the log says.</summary>
public class StoreOutageTests
{
    [Fact]
    public async Task An_outage_answers_503_with_retry_after_and_is_logged_once_when_it_starts_and_once_with_its_count_when_it_ends()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 14, 12, 0, 0, TimeSpan.Zero));
        var log = new LogCapture();
        FaultingStore? store = null;
        // With no caching, board reads reach the store and so meet the fault; a cached board could
        // otherwise still be served. The store variable is filled when the server calls makeStore
        // during its start.
        await using var server = await TestServer.StartAsync("sqlite", clock, o => o.CacheSeconds = 0,
            makeStore: o => store = new FaultingStore(LeaderboardServer.CreateStore(o, clock)), log: log);
        Assert.Equal((200, "true01"), await server.PostAsync("Ann", 100));

        Func<Exception> diskFull = () => new SqliteException("SQLite Error 13: 'database or disk is full'.", 13);
        (store!.WriteFault, store.ReadFault) = (diskFull, diskFull);
        // 20 rounds of one post and one read make the 40 requests counted in the closing log line.
        for (int i = 0; i < 20; i++)
        {
            using var post = await server.Http.GetAsync(server.BaseUrl + "adduserstats.php?game=vortexrun&name=Bob&score=5&ver=2.1.1&device=d&hash=" +
                                                        TestServer.Hash("Bob", "5", TestServer.Salt, "2.1.1", "d"));
            using var read = await server.Http.GetAsync(server.BaseUrl + "showuserstats.php?game=vortexrun&show=gamealltime");
            foreach (var answer in new[] { post, read })
            {
                Assert.Equal(503, (int)answer.StatusCode);
                Assert.Equal(TimeSpan.FromSeconds(5), answer.Headers.RetryAfter?.Delta);
                Assert.StartsWith("false: ", await answer.Content.ReadAsStringAsync());
            }
        }
        // This is the only advance of the clock, hence the 3.0 s expected below.
        clock.Advance(TimeSpan.FromSeconds(3));
        (store.WriteFault, store.ReadFault) = (null, null);
        Assert.Equal("true011.Ann\t100", await server.BoardAsync());
        Assert.Equal((200, "true01"), await server.PostAsync("Bob", 5, "d"));

        var lines = log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();
        // Forty failures must give one line at the start and one at the end, not one each.
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("The store failed (recording a score): SQLite Error 13: 'database or disk is full'.", lines[0]);
        Assert.Equal("The store works again after 3.0 s; 40 requests were answered 503 meanwhile", lines[1]);
    }
}
