/*
 * Checks which spellings of a name count as one player and how HTTP methods other than GET are
 * answered. Each test starts its own SQLite-backed TestServer on a fake clock, sends requests
 * through it, and compares status codes, headers or the whole board text. Board text is "true01"
 * followed directly by rows of rank, dot, name, tab and score, separated by line feeds.
 */
using Microsoft.Extensions.Time.Testing;
using VortexRun.Platform;

namespace VortexRun.Leaderboard.Tests;

/// <summary>Names as players mean them, and methods other than GET.</summary>
public class RequestFormTests
{
    private static readonly DateTimeOffset Noon = new(2026, 5, 14, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task Names_are_trimmed_and_composed_so_one_player_is_one_row()
    {
        var clock = new FakeTimeProvider(Noon);
        await using var server = await TestServer.StartAsync("sqlite", clock);
        string decomposed = "Ame\u0301lie", composed = "Am\u00e9lie";
        string longDecomposed = "A" + string.Concat(Enumerable.Repeat("e\u0301", 31)); // 63 code points, 32 characters
        var posts = new (string Sent, int Score)[]
        {
            ("Ann", 100), ("Ann ", 200), ("  Ann\u00a0", 150), ("\u3000Ann\t", 300),
            (decomposed, 400), (composed, 350),
            (new string('n', 32) + "  ", 50), (longDecomposed, 40),
        };
        foreach (var (sent, score) in posts)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            var (status, body) = await server.PostAsync(sent, score.ToString());
            // Only the name ending in a tab is refused, although its other edge is plain white
            // space. Its 300 therefore never counts, and Ann's best stays the 200 sent as "Ann ".
            Assert.True(sent.Contains('\t') ? status == 400 : status == 200, $"\"{sent}\": {status} {body}");
        }
        // Both spellings of Amélie share one row holding the better score, 400 over 350, shown in
        // composed form.
        Assert.Equal("true01" + $"1.{composed}\t400\n2.Ann\t200\n3.{new string('n', 32)}\t50\n4.{longDecomposed.Normalize()}\t40",
            await server.BoardAsync());

        // The hash is the game's, over the name as it was sent: one made over the composed form does not match.
        var query = "adduserstats.php?game=vortexrun&name=" + QueryEscape.Escape(decomposed) + "&score=9&ver=2.1.1&device=dev1&hash=" +
                    TestServer.Hash(composed, "9", TestServer.Salt, "2.1.1", "dev1");
        Assert.Equal((403, "false: wrong hash"), await server.GetAsync(query));
        // One more letter makes 33 characters after composition, just past the limit that
        // longDecomposed meets exactly.
        Assert.Equal((400, "false: name is longer than 32 characters"), await server.PostAsync(longDecomposed + "e", "1"));
    }

    [Fact]
    public async Task Other_methods_on_a_script_or_the_page_get_405_with_allow_get()
    {
        await using var server = await TestServer.StartAsync("sqlite", new FakeTimeProvider(Noon), o => o.BasePath = "/lb/");
        // The empty path is the page itself, and the mixed-case script name must be recognised as
        // well.
        foreach (var path in new[] { "showuserstats.php?game=vortexrun&show=gametoday", "adduserstats.php", "AddUserStats.php", "" })
        foreach (var method in new[] { HttpMethod.Post, HttpMethod.Put, HttpMethod.Delete, HttpMethod.Head, HttpMethod.Patch })
        {
            using var response = await server.Http.SendAsync(new HttpRequestMessage(method, server.BaseUrl + path));
            Assert.True((int)response.StatusCode == 405, $"{method} /lb/{path}: {(int)response.StatusCode}");
            Assert.Equal("GET", string.Join(",", response.Content.Headers.Allow));
        }
        // An unknown path stays 404 even for POST, so the 405 answer is tied to paths that exist.
        using var elsewhere = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "admin.php"));
        Assert.Equal(404, (int)elsewhere.StatusCode);
    }
}
