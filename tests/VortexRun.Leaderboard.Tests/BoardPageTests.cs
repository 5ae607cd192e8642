/*
 * Drives a leaderboard server through posts and clock moves, then reads its board page the way a
 * visitor's browser would. The test fills the boards under a fake clock, so which period a score
 * falls in depends on the clock's setting when it is posted. RenderedDom then runs headless
 * Chromium on the page and returns the parsed DOM, from which the Section and Row patterns pick
 * out titles and rows. The rows are compared as "rank|name|score" strings, and Renumber shifts the
 * ranks for the board that has one more leader.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;

namespace VortexRun.Leaderboard.Tests;

/// <summary>The board page as a browser renders it: headless Chromium (Debian's package, see scripts/setup.sh).</summary>
public class BoardPageTests
{
    private static readonly Regex Section = new("<section><h2>(.*?)</h2>(.*?)</section>", RegexOptions.Singleline);
    /// <summary>
    /// The groups are rank, name and score in that order. The markup must match to the letter, so a
    /// changed class or attribute on the page shows up here as missing rows.
    /// </summary>
    private static readonly Regex Row = new("<tr><td class=\"rank\">(.*?)</td><td class=\"name\" dir=\"auto\">(.*?)</td><td class=\"score\">(.*?)</td></tr>");

    /// <summary>The page's DOM after Chromium has loaded and parsed it.</summary>
    private static async Task<string> RenderedDom(string url)
    {
        // The first path that exists is used. With neither present the test fails instead of being
        // skipped.
        var browser = new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("Chromium is not installed: run scripts/setup.sh (apt package chromium).");
        var profile = Path.Combine(Path.GetTempPath(), "vortexrun-chromium-" + Guid.NewGuid().ToString("N")[..10]);
        var psi = new ProcessStartInfo(browser) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--user-data-dir=" + profile, "--dump-dom", url })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained from the start. If one were left unread, Chromium could block on
        // a full pipe and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Chromium starts child processes that inherit the pipes, so the whole tree has to end
            // before the read of stderr can complete.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("Chromium did not finish within 60 s: " + await stderr);
        }
        finally
        {
            // A leftover profile is tolerated: an exception thrown here would replace the real
            // result of the test.
            try { Directory.Delete(profile, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Assert.True(p.ExitCode == 0, "Chromium failed: " + await stderr);
        return await stdout;
    }

    [Fact]
    public async Task The_page_shows_the_three_boards_with_names_as_text_in_a_browser()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 4, 30, 18, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync("sqlite", clock, o => { o.BasePath = "/lb/"; o.CacheSeconds = 60; });
        var (status, empty) = await server.GetAsync("");
        Assert.Equal(200, status);
        // One empty notice for each board: daily, today, month and all time.
        Assert.Equal(4, Regex.Matches(empty, "No scores yet.").Count);

        Assert.Equal(200, (await server.PostAsync("Eve", 900_000)).Status); // last month
        clock.SetUtcNow(new DateTimeOffset(2026, 5, 13, 9, 0, 0, TimeSpan.Zero));
        Assert.Equal(200, (await server.PostAsync("Dan", 50)).Status);     // yesterday
        clock.SetUtcNow(new DateTimeOffset(2026, 5, 14, 12, 0, 0, TimeSpan.Zero));
        // Listed in the order the boards should show them. The last two tie at 1 234, so arrival
        // decides their order but both get rank 3.
        var today = new (string Name, int Score)[]
        {
            ("张伟", 500_000), ("<script>alert(1)</script>", 99_000), ("Bob & <b>Lee</b>", 1_234), ("\"Zoë\" 'Q'", 1_234),
        };
        foreach (var (name, score) in today)
        {
            clock.Advance(TimeSpan.FromSeconds(1)); // equal scores: the earlier arrival first
            Assert.Equal(200, (await server.PostAsync(name, score)).Status);
        }

        // The day's challenge takes verified runs of the day's seed only.
        var daily = TestRecords.File(TestRecords.Crashing(VortexRun.Simulation.DailySeed.For(clock.GetUtcNow()), 120));
        Assert.Equal(200, (await server.PostRunAsync(daily, "Zed")).Status);

        using var response = await server.Http.GetAsync(server.BaseUrl);
        Assert.Equal("text/html; charset=utf-8", response.Content.Headers.ContentType!.ToString());
        Assert.Equal("no-cache", response.Headers.CacheControl!.ToString());
        Assert.StartsWith("default-src 'none';", string.Join(",", response.Headers.GetValues("Content-Security-Policy")));

        var dom = await RenderedDom(server.BaseUrl);
        // Group 0 is the whole match, so Skip(1) leaves the three cells. Decoding turns the DOM's
        // escaped "&lt;b&gt;" back into "<b>", which gives rows such as "1|Zed|1 000".
        var boards = Section.Matches(dom).Select(m => (
            Title: m.Groups[1].Value,
            Rows: Row.Matches(m.Groups[2].Value).Select(r => string.Join("|", r.Groups.Values.Skip(1).Select(g => WebUtility.HtmlDecode(g.Value)))).ToList()))
            .ToList();
        var shownToday = new[] { "1|张伟|500 000", "2|<script>alert(1)</script>|99 000", "3|Bob & <b>Lee</b>|1 234", "3|\"Zoë\" 'Q'|1 234" };
        Assert.Equal(new[] { "Daily challenge", "Today", "This month", "All time" }, boards.Select(b => b.Title));
        Assert.Equal(new[] { "1|Zed|1 000" }, boards[0].Rows);
        // Four rows stand above Zed with ranks 1, 2, 3, 3. The tie uses up rank 4, so he is fifth.
        shownToday = shownToday.Append("5|Zed|1 000").ToArray();
        Assert.Equal(shownToday, boards[1].Rows);
        Assert.Equal(shownToday.Append("6|Dan|50"), boards[2].Rows);
        // Eve's April score counts only here and pushes each other row down by one: "3|Bob"
        // becomes "4|Bob", and Dan goes from 6 to 7.
        Assert.Equal(shownToday.Prepend("1|Eve|900 000").Select((r, i) => i == 0 ? r : Renumber(r)).Append("7|Dan|50"), boards[3].Rows);
        // A name is text: none of them became an element of the page.
        Assert.DoesNotContain("<script", dom);
        // Checked on the raw DOM, before any decoding, where a name's brackets must still be
        // escaped.
        Assert.DoesNotContain("<b>", dom);

        // Like the scores script, the page follows a post to this instance at once.
        Assert.Equal(200, (await server.PostAsync("Ann", 2_000_000)).Status);
        // The clock has not moved since the last page was fetched, and CacheSeconds is 60, so
        // Ann's row cannot be put down to an expired cache.
        Assert.Contains("<td class=\"name\" dir=\"auto\">Ann</td>", (await server.GetAsync("")).Body);
    }

    /// <summary>
    /// Only the text before the first bar is the rank, so the rest of the row is kept as it is:
    /// "3|Bob|1 234" gives "4|Bob|1 234".
    /// </summary>
    private static string Renumber(string row) => (int.Parse(row[..row.IndexOf('|')]) + 1) + row[row.IndexOf('|')..];
}
