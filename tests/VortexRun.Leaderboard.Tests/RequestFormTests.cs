/*
 * Covers how the server reads a request: how a player name is brought to one form, which names it
 * refuses, and which HTTP methods a path answers. Name rules are checked both on Protocol directly
 * and through posts whose result is read from the board. The method test compares HEAD with GET on
 * the same address, then checks the status and Allow header of other methods and that a refused
 * request left the board as it was.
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
        // The same visible name in two spellings: an e followed by a combining accent, and the
        // single character é.
        string decomposed = "Ame\u0301lie", composed = "Am\u00e9lie";
        string longDecomposed = "A" + string.Concat(Enumerable.Repeat("e\u0301", 31)); // 63 code points, 32 characters
        // The scores show which posts were merged. Ann's row keeps 200 out of 100, 200 and 150,
        // and Amélie's keeps 400 although 350 arrives later in the other spelling.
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
            // A tab is refused as a control character even at the end of a name, where a space
            // would be trimmed. That is why the 300 never reaches the board.
            Assert.True(sent.Contains('\t') ? status == 400 : status == 200, $"\"{sent}\": {status} {body}");
        }
        // The boards show the composed form, whichever spelling was posted.
        Assert.Equal("true01" + $"1.{composed}\t400\n2.Ann\t200\n3.{new string('n', 32)}\t50\n4.{longDecomposed.Normalize()}\t40",
            await server.BoardAsync());

        // The hash is the game's, over the name as it was sent: one made over the composed form does not match.
        var query = "adduserstats.php?game=vortexrun&name=" + QueryEscape.Escape(decomposed) + "&score=9&ver=2.1.1&device=dev1&hash=" +
                    TestServer.Hash(composed, "9", TestServer.Salt, "2.1.1", "dev1");
        Assert.Equal((403, "false: wrong hash"), await server.GetAsync(query));
        // The limit is counted after composing: 63 code points passed above as 32 characters, and
        // one more letter makes 33.
        Assert.Equal((400, "false: name is longer than 32 characters"), await server.PostAsync(longDecomposed + "e", "1"));
    }

    /// <summary>
    /// Each name goes through PlayerName and then CheckName, which returns null for an acceptable
    /// name or the reason for refusing it. In the Z cases the marks do not compose with the letter,
    /// so they count in full: four pass, five are refused. The Vietnamese letter composes with both
    /// of its marks into one character.
    /// </summary>
    [Theory]
    [InlineData("\u3164\u3164", "name shows no visible character")]            // Hangul fillers
    [InlineData("\u2800", "name shows no visible character")]                  // braille blank
    [InlineData("\u115F\u034F\uFFA0", "name shows no visible character")]     // default-ignorable letters and marks
    [InlineData("\u0301\u0302", "name shows no visible character")]           // marks with nothing under them
    [InlineData("\u3000\u3164", "name shows no visible character")]
    [InlineData("Ann\uFFFF", "name holds a noncharacter")]
    [InlineData("Ann\uFDD0", "name holds a noncharacter")]
    [InlineData("Ann\U0001FFFE", "name holds a noncharacter")]
    [InlineData("Ann\u0378", "name holds an unassigned code point")]
    [InlineData("Ann\uE000", "name holds a private-use character")]
    [InlineData("Ann\U000F0000", "name holds a private-use character")]
    [InlineData("Z\u0300\u0301\u0302\u0303\u0304", "name stacks more than 4 combining marks on one character")]
    [InlineData("Ann\u200B", "name holds control characters")]                 // format characters stay refused as before
    [InlineData("Ann", null)]
    [InlineData("Zo\u00EB \u5F20\u4F1F", null)]
    [InlineData("Nguye\u0302\u0303n", null)]                                     // Vietnamese: a letter with two marks
    [InlineData("\u0E01\u0E34\u0E48", null)]                                  // Thai: a consonant with a vowel and a tone mark
    [InlineData("Z\u0300\u0301\u0302\u0303", null)]                          // four marks: still readable
    [InlineData("A\u3164B", null)]                                             // a filler between letters shows as a space
    [InlineData("\U0001F680", null)]                                           // an emoji outside the BMP
    public void Names_that_would_show_as_nothing_or_unreadably_are_refused(string name, string? reason) =>
        Assert.Equal(reason, Protocol.CheckName(Protocol.PlayerName(name)));

    [Fact]
    public async Task Head_on_the_boards_and_the_page_is_a_get_without_body_and_other_methods_get_405_with_allow()
    {
        // A base path other than the root, so the paths below are also proved to resolve beneath
        // it.
        await using var server = await TestServer.StartAsync("sqlite", new FakeTimeProvider(Noon), o => o.BasePath = "/lb/");
        Assert.Equal((200, "true01"), await server.PostAsync("Ann", 100));
        foreach (var path in new[] { "showuserstats.php?game=vortexrun&show=gamealltime", "" })
        {
            using var get = await server.Http.GetAsync(server.BaseUrl + path);
            // HEAD has to report the status, content type and length that GET gives, the length
            // being that of a body it does not send.
            using var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.BaseUrl + path));
            var body = await get.Content.ReadAsByteArrayAsync();
            Assert.Equal((200, 200), ((int)get.StatusCode, (int)head.StatusCode));
            Assert.Equal(get.Content.Headers.ContentType, head.Content.Headers.ContentType);
            Assert.Equal(body.Length, head.Content.Headers.ContentLength);
            Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        }
        // Bad queries are refused as a GET would be; the post script records a score, which a HEAD must not.
        using (var refused = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.BaseUrl + "showuserstats.php?game=vortexrun&show=gameweek")))
            Assert.Equal(400, (int)refused.StatusCode);
        // This post is valid in every other respect, so the 405 can only come from the method, and
        // the board read afterwards shows that Bob was not recorded.
        var post = "adduserstats.php?game=vortexrun&name=Bob&score=5&ver=2.1.1&device=d&hash=" + TestServer.Hash("Bob", "5", TestServer.Salt, "2.1.1", "d");
        using (var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.BaseUrl + post)))
        {
            Assert.Equal(405, (int)head.StatusCode);
            Assert.Equal("GET", string.Join(",", head.Content.Headers.Allow));
        }
        Assert.Equal("true011.Ann\t100", await server.BoardAsync());

        // Allow lists what the path does take: GET and HEAD for the boards and the page, GET alone
        // for the post script, also when its name is written with capitals. The post script is
        // called without a query here, so the method is judged before missing parameters are.
        foreach (var (path, allow) in new[] { ("showuserstats.php?game=vortexrun&show=gametoday", "GET,HEAD"), ("adduserstats.php", "GET"),
                                              ("AddUserStats.php", "GET"), ("", "GET,HEAD") })
        foreach (var method in new[] { HttpMethod.Post, HttpMethod.Put, HttpMethod.Delete, HttpMethod.Patch })
        {
            using var response = await server.Http.SendAsync(new HttpRequestMessage(method, server.BaseUrl + path));
            Assert.True((int)response.StatusCode == 405, $"{method} /lb/{path}: {(int)response.StatusCode}");
            Assert.Equal(allow, string.Join(",", response.Content.Headers.Allow));
        }
        // A path the server does not know gives 404 for a POST, not 405.
        using var elsewhere = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "admin.php"));
        Assert.Equal(404, (int)elsewhere.StatusCode);
    }
}
