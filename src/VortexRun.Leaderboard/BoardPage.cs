using System.Net;
using System.Text;

namespace VortexRun.Leaderboard;

/// <summary>
/// The four boards (the day's challenge beside today, this month and all time) as one HTML page for a
/// browser. It is made from the very bodies the game is served, so it shows the same rows and ranks
/// and lives exactly as long as they do in the cache.
/// </summary>
public sealed class BoardPage
{
    private sealed record Built(byte[][] Bodies, byte[] Html);

    private static readonly (Period Period, string Title)[] Boards =
        { (Period.Daily, "Daily challenge"), (Period.Today, "Today"), (Period.Month, "This month"), (Period.AllTime, "All time") };

    private readonly BoardCache _cache;
    private Built? _built;

    public BoardPage(BoardCache cache) => _cache = cache;

    public async ValueTask<byte[]> GetAsync(CancellationToken ct)
    {
        var bodies = new byte[Boards.Length][];
        for (int b = 0; b < Boards.Length; b++) bodies[b] = await _cache.GetAsync(Boards[b].Period, ct);
        var built = Volatile.Read(ref _built);
        if (built != null && built.Bodies.AsSpan().SequenceEqual(bodies, ReferenceEqualityComparer.Instance)) return built.Html;
        var html = Render(bodies);
        Volatile.Write(ref _built, new Built(bodies, html));
        return html;
    }

    /// <summary>Rows of a board body: "true01", then rank, full stop, name, tab, score on each line.</summary>
    public static List<(string Rank, string Name, string Score)> Rows(byte[] body)
    {
        var rows = new List<(string, string, string)>();
        var text = Encoding.UTF8.GetString(body);
        // The first row follows the marker without a line break, so the marker is cut off before
        // splitting.
        if (!text.StartsWith(Protocol.Success, StringComparison.Ordinal)) return rows;
        foreach (var line in text[Protocol.Success.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // The rank holds no full stop and the score no tab; the name may hold the one, never the other.
            int dot = line.IndexOf('.');
            int tab = line.LastIndexOf('\t');
            // A missing tab gives -1 and is skipped here too, which keeps the slices below in
            // range. For "1.A.B\t950", dot is 1 and tab is 5, giving "1", "A.B" and "950".
            if (dot < 0 || tab < dot) continue;
            rows.Add((line[..dot], line[(dot + 1)..tab], line[(tab + 1)..]));
        }
        return rows;
    }

    private static byte[] Render(byte[][] bodies)
    {
        var sb = new StringBuilder(4096);
        sb.Append("""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>VortexRun leaderboard</title>
            <style>
            body { margin: 0; padding: 1rem; font-family: system-ui, sans-serif; background: #10131c; color: #e8ecf4; }
            h1 { font-size: 1.4rem; margin: 0 0 1rem; }
            main { display: flex; flex-wrap: wrap; gap: 1rem; }
            section { flex: 1 1 18rem; min-width: 0; background: #1a1f2d; border-radius: 0.5rem; padding: 0.75rem; }
            h2 { font-size: 1.1rem; margin: 0 0 0.5rem; color: #ffcc4d; }
            table { width: 100%; border-collapse: collapse; }
            td { padding: 0.25rem 0.4rem; border-top: 1px solid #2a3145; vertical-align: top; }
            td.rank { width: 2.5rem; text-align: right; color: #9aa4bc; }
            td.name { overflow-wrap: anywhere; text-align: left; }
            td.score { text-align: right; white-space: nowrap; font-variant-numeric: tabular-nums; }
            p.empty { color: #9aa4bc; margin: 0.25rem 0; }
            </style>
            </head>
            <body>
            <h1>VortexRun leaderboard</h1>
            <main>

            """);
        for (int b = 0; b < Boards.Length; b++)
        {
            var rows = Rows(bodies[b]);
            sb.Append("<section><h2>").Append(Boards[b].Title).Append("</h2>\n");
            if (rows.Count == 0)
            {
                sb.Append("<p class=\"empty\">No scores yet.</p>\n");
            }
            else
            {
                sb.Append("<table>\n");
                // Rows returns raw text, so each value is HTML-encoded here, at the point of
                // output.
                foreach (var (rank, name, score) in rows)
                    sb.Append("<tr><td class=\"rank\">").Append(WebUtility.HtmlEncode(rank))
                      .Append("</td><td class=\"name\" dir=\"auto\">").Append(WebUtility.HtmlEncode(name))
                      .Append("</td><td class=\"score\">").Append(WebUtility.HtmlEncode(score)).Append("</td></tr>\n");
                sb.Append("</table>\n");
            }
            sb.Append("</section>\n");
        }
        sb.Append("</main>\n</body>\n</html>\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
