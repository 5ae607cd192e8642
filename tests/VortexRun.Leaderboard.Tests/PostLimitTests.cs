/*
 * Checks how posts are rationed per client. Some tests drive a running server over HTTP and
 * compare status, body and Retry-After; others call PostBudget or ClientAddress directly, where
 * rates and client keys can be checked exactly. Time is a fake clock that stands still unless a
 * test advances it, so no budget refills by itself and the order of the posts alone decides which
 * one is refused.
 */
using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Time.Testing;

namespace VortexRun.Leaderboard.Tests;

/// <summary>Who may post how often: separate budgets for refused posts, exact rates, client addresses.</summary>
public class PostLimitTests
{
    private static readonly DateTimeOffset Noon = new(2026, 5, 14, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// RetryAfter is null when the response has no such header, so comparing the whole tuple also
    /// proves its absence.
    /// </summary>
    private static async Task<(int Status, string Body, string? RetryAfter)> Get(TestServer server, string pathAndQuery, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + pathAndQuery);
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await server.Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(),
            response.Headers.TryGetValues("Retry-After", out var v) ? string.Join(",", v) : null);
    }

    /// <summary>
    /// Builds a post with a matching hash unless another salt is passed. The name goes into the URL
    /// unescaped, so it suits plain names only.
    /// </summary>
    private static string Post(string name, int score, string salt = TestServer.Salt) =>
        $"adduserstats.php?game=vortexrun&name={name}&score={score}&ver=2.1.1&device=d&hash={TestServer.Hash(name, score.ToString(), salt, "2.1.1", "d")}";

    [Fact]
    public async Task Refused_posts_spend_their_own_budget_and_never_lock_out_genuine_ones()
    {
        // With a burst of 2 and a clock that does not move, two posts pass and the next is told to
        // wait a full minute.
        await using var server = await TestServer.StartAsync("sqlite", new FakeTimeProvider(Noon),
            o => { o.PostsPerMinute = 1; o.PostBurst = 2; });
        var bad = new[]
        {
            Post("Mallory", 1, salt: new string('x', 46)),                    // wrong hash
            "adduserstats.php?game=vortexrun&name=Mallory&score=abc&ver=2.1.1&device=d&hash=0",
            "adduserstats.php?game=vortexrun&name=Mallory",
            Post("Mallory", 1) + "&pad=" + new string('p', 1100),            // too long
        };
        var statuses = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            var (status, body, retryAfter) = await Get(server, bad[i % bad.Length]);
            statuses.Add(status);
            Assert.StartsWith("false: ", body);
            if (status == 429) Assert.Equal("60", retryAfter); // one post a minute, none left
        }
        // The wrong hash (403) and the score that is no number (400) use up the two refusals
        // allowed. The other eight get 429, whatever is wrong with them.
        Assert.Equal(new[] { 403, 400 }, statuses.Take(2));
        Assert.All(statuses.Skip(2), s => Assert.Equal(429, s));

        // These come from the same address as the ten posts above, yet the whole burst of 2 is
        // still there; the third genuine post is the first to be turned away.
        Assert.Equal((200, "true01", null), await Get(server, Post("Ann", 100)));
        Assert.Equal((200, "true01", null), await Get(server, Post("Bob", 200)));
        Assert.Equal((429, "false: too many posts, try again later", "60"), await Get(server, Post("Cid", 300)));
        Assert.Equal("true011.Bob\t200\n2.Ann\t100", await server.BoardAsync());
    }

    [Fact]
    public async Task A_post_the_store_was_too_busy_for_costs_the_sender_nothing()
    {
        var clock = new FakeTimeProvider(Noon);
        // Set by the makeStore callback while the server starts, which lets the test reach the
        // server's own store later and lift the fault.
        FaultingStore? store = null;
        await using var server = await TestServer.StartAsync("sqlite", clock, o => { o.PostsPerMinute = 1; o.PostBurst = 2; },
            makeStore: o => store = new FaultingStore(new SqliteScoreStore(Path.Combine(o.DataDir, "leaderboard.db"), clock))
            {
                // The 5 seconds given here come back to the sender as Retry-After.
                WriteFault = () => new StoreBusyException("the write queue is full", TimeSpan.FromSeconds(5)),
            });
        // Five tries against a burst of 2: if a failed write were charged, the third would get 429
        // instead of 503.
        for (int i = 0; i < 5; i++) // a player sending the same post again and again while the store is busy
            Assert.Equal((503, "false: busy, try again later", "5"), await Get(server, Post("Ann", 100)));
        store!.WriteFault = null;
        Assert.Equal((200, "true01", null), await Get(server, Post("Ann", 100)));
        Assert.Equal((200, "true01", null), await Get(server, Post("Bob", 200)));
        Assert.Equal((429, "false: too many posts, try again later", "60"), await Get(server, Post("Cid", 300)));
        Assert.Equal("true011.Bob\t200\n2.Ann\t100", await server.BoardAsync());
    }

    /// <summary>
    /// intervalMs is 60,000 / perMinute, so 61 a minute gives 983.606557 ms. Rates such as 61, 90
    /// and 119 do not divide into whole clock ticks and would expose a rounded interval.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 60_000)]
    [InlineData(30, 10, 2_000)]
    [InlineData(60, 1, 1_000)]
    [InlineData(61, 3, 983.606557)]
    [InlineData(90, 1, 666.666667)]
    [InlineData(119, 5, 504.201681)]
    [InlineData(1_000_000, 100, 0.06)]
    public void A_budget_refills_at_exactly_its_rate(int perMinute, int burst, double intervalMs)
    {
        var clock = new FakeTimeProvider(Noon);
        var budget = new PostBudget(perMinute, burst, clock);
        for (int i = 0; i < burst; i++) Assert.True(budget.TryTake("a", out _));
        Assert.True(budget.TryTake("b", out _)); // clients do not share
        // Several rounds in a row, so that a rounding error carried from one refill into the next
        // would show.
        for (int round = 0; round < 3; round++)
        {
            Assert.False(budget.TryTake("a", out var wait));
            // The tolerance of 0.001 ms is 10 ticks of 100 ns.
            Assert.InRange(wait.TotalMilliseconds, intervalMs - 0.001, intervalMs + 0.001);
            // Two ticks before the stated wait is over the post is still refused, and once it is
            // over the post passes. A client that waits as told is therefore let in, and the
            // refused tries in between do not push its time back.
            clock.Advance(wait - TimeSpan.FromTicks(2));
            Assert.False(budget.TryTake("a", out _));
            clock.Advance(TimeSpan.FromTicks(2));
            Assert.True(budget.TryTake("a", out _));
        }
        clock.Advance(TimeSpan.FromDays(1)); // refills to the burst, no further
        for (int i = 0; i < burst; i++) Assert.True(budget.TryTake("a", out _));
        Assert.False(budget.TryTake("a", out _));
    }

    [Fact]
    public void Buckets_of_clients_gone_quiet_are_dropped_once_there_are_many()
    {
        var clock = new FakeTimeProvider(Noon);
        var budget = new PostBudget(30, 10, clock);
        // Each client takes 1 of its 10. With the clock standing still no bucket is full again, so
        // all 10,001 are still held.
        for (int i = 0; i <= 10_000; i++) Assert.True(budget.TryTake("c" + i, out _));
        Assert.Equal(10_001, budget.Clients);
        for (int i = 0; i < 10; i++) Assert.True(budget.TryTake("busy", out _));
        clock.Advance(TimeSpan.FromSeconds(10)); // every bucket full again but "busy", which has 5 of 10
        // At 30 a minute, 10 seconds give back 5. A bucket that is full again is no different from
        // a new one, so dropping it changes nobody's budget. "busy" had 5: this take and the four
        // below use them up, and the next is refused.
        Assert.True(budget.TryTake("busy", out _));
        Assert.Equal(1, budget.Clients);
        for (int i = 0; i < 4; i++) Assert.True(budget.TryTake("busy", out _));
        Assert.False(budget.TryTake("busy", out _)); // the bucket still in use was kept, spent as it was
    }

    [Fact]
    public void Clients_are_counted_by_address_by_ipv6_64_and_behind_trusted_proxies_only_by_forwarded_for()
    {
        var cases = new (string Remote, string? Forwarded, string Proxies, string Key)[]
        {
            ("203.0.113.5", null, "", "203.0.113.5"),
            ("::ffff:203.0.113.5", null, "", "203.0.113.5"),
            ("2001:db8:1:2:aaaa::1", null, "", "2001:db8:1:2::/64"),
            ("2001:db8:1:2:bbbb:cccc:dddd:9", null, "", "2001:db8:1:2::/64"),
            ("2001:db8:1:3::1", null, "", "2001:db8:1:3::/64"),
            ("203.0.113.5", "198.51.100.7", "", "203.0.113.5"),                           // the header is ignored by default
            ("203.0.113.5", "198.51.100.7", "10.0.0.0/8", "203.0.113.5"),                 // and from anyone not trusted
            ("10.0.0.2", "198.51.100.7", "10.0.0.0/8", "198.51.100.7"),
            ("::ffff:10.0.0.2", "198.51.100.7", "10.0.0.0/8", "198.51.100.7"),
            ("10.0.0.2", "1.2.3.4, 198.51.100.7", "10.0.0.0/8", "198.51.100.7"),          // a client's own entry proves nothing
            ("10.0.0.2", "198.51.100.7, 10.0.0.9", "10.0.0.0/8", "198.51.100.7"),         // two proxies in a row
            ("10.0.0.2", "2001:db8:9:9::5", "10.0.0.2", "2001:db8:9:9::/64"),
            ("10.0.0.2", "not-an-address", "10.0.0.2", "10.0.0.2"),
            ("10.0.0.2", null, "10.0.0.2", "10.0.0.2"),
        };
        foreach (var (remote, forwarded, proxies, key) in cases)
        {
            var http = new DefaultHttpContext();
            http.Connection.RemoteIpAddress = IPAddress.Parse(remote);
            if (forwarded != null) http.Request.Headers["X-Forwarded-For"] = forwarded;
            Assert.True(new ClientAddress(proxies).KeyOf(http) == key, $"{remote} / {forwarded} / {proxies}: {new ClientAddress(proxies).KeyOf(http)}");
        }
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("127.0.0.1", true)]
    public async Task Forwarded_for_decides_the_client_only_behind_a_trusted_proxy(string proxies, bool trusted)
    {
        await using var server = await TestServer.StartAsync("sqlite", new FakeTimeProvider(Noon),
            o => { o.PostsPerMinute = 1; o.PostBurst = 1; o.TrustedProxies = proxies; });
        Assert.Equal(200, (await Get(server, Post("Ann", 1), forwardedFor: "198.51.100.1")).Status);
        Assert.Equal(429, (await Get(server, Post("Ann", 2), forwardedFor: "198.51.100.1")).Status);
        // Bob is the first post from 198.51.100.2. Behind the trusted proxy that makes him a new
        // client with an unspent budget of 1; otherwise the header is ignored and he shares the
        // budget Ann has spent.
        Assert.Equal(trusted ? 200 : 429, (await Get(server, Post("Bob", 3), forwardedFor: "198.51.100.2")).Status);
    }
}
