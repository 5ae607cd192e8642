using System.Data.Common;

namespace VortexRun.Leaderboard;

/// <summary>
/// The statements both databases understand; every value goes in as a parameter. "scores" holds the
/// all-time best of each player; "period_bests" the best of each player in the current day (kind 0)
/// and month (kind 1), keyed by the period's start, so yesterday's higher score hides nothing today.
/// Within a period scores only rise and rows are only added, so a player with a hundred others above
/// can reach the board again only by a better post, which is then that player's best: such rows are
/// trimmed. That keeps the period tables at about a board's size, and a batch's writes there to a few
/// hot pages (with a row per player and period, they doubled the bytes each commit wrote).
/// </summary>
internal static class ScoreSql
{
    public const int DayKind = 0;
    public const int MonthKind = 1;
    /// <summary>Kinds of verified runs' period bests: the day, the month, and the day's challenge (today's seed only).</summary>
    public const int VerifiedDayKind = 2;
    public const int VerifiedMonthKind = 3;
    public const int DailyKind = 4;

    /// <summary>Every kind, with whether its period is a day (else a month).</summary>
    public static readonly (int Kind, bool Daily)[] Kinds =
        { (DayKind, true), (MonthKind, false), (VerifiedDayKind, true), (VerifiedMonthKind, false), (DailyKind, true) };

    /// <summary>The kind of a board's period bests; all-time boards have tables of their own.</summary>
    public static int KindOf(Period period, bool verified) => period switch
    {
        Period.Today => verified ? VerifiedDayKind : DayKind,
        Period.Month => verified ? VerifiedMonthKind : MonthKind,
        Period.Daily => DailyKind,
        _ => throw new ArgumentOutOfRangeException(nameof(period)),
    };

    public const string UpsertAllTime =
        "INSERT INTO scores (name, device, score, version, achieved_at) VALUES (@name, @device, @score, @version, @at) " +
        "ON CONFLICT (name, device) DO UPDATE SET score = excluded.score, version = excluded.version, achieved_at = excluded.achieved_at " +
        "WHERE excluded.score > scores.score";

    public const string UpsertPeriods =
        "INSERT INTO period_bests (kind, period_start, name, device, score, achieved_at) " +
        "VALUES (0, @day, @name, @device, @score, @at), (1, @month, @name, @device, @score, @at) " +
        "ON CONFLICT (kind, period_start, name, device) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at " +
        "WHERE excluded.score > period_bests.score";

    /// <summary>Per-period bests of days and months that are over: no board shows them again.</summary>
    public const string Ended = "(kind IN (0, 2, 4) AND period_start < @day) OR (kind IN (1, 3) AND period_start < @month)";

    /// <summary>The last row a board shows, by the board's order.</summary>
    public const string LastShown =
        "SELECT score, achieved_at, name, device FROM period_bests WHERE kind = @kind AND period_start = @start " +
        "ORDER BY score DESC, achieved_at ASC, name ASC, device ASC LIMIT 1 OFFSET @offset";

    /// <summary>Rows ordered after the given one. Each row is tested as it stands, so a row a concurrent
    /// post has just raised is kept.</summary>
    public const string After =
        "kind = @kind AND period_start = @start AND (score < @score OR (score = @score AND " +
        "(achieved_at > @at OR (achieved_at = @at AND (name > @name OR (name = @name AND device > @device))))))";

    /// <summary>A DELETE of the rows matching a condition ({0}).</summary>
    public const string PlainDelete = "DELETE FROM period_bests WHERE {0}";

    public const string PeriodBestsTable =
        "CREATE TABLE period_bests (" +
        " kind INTEGER NOT NULL, period_start BIGINT NOT NULL, name TEXT {0} NOT NULL, device TEXT {0} NOT NULL," +
        " score INTEGER NOT NULL, achieved_at BIGINT NOT NULL, PRIMARY KEY (kind, period_start, name, device));" +
        "CREATE INDEX period_bests_by_score ON period_bests (kind, period_start, score DESC, achieved_at ASC);";

    /// <summary>
    /// Fills the current day and month from a store that kept only all-time bests: a best reached in
    /// the period is that period's best, which is all such a store can tell.
    /// </summary>
    public const string BackfillPeriods =
        "INSERT INTO period_bests (kind, period_start, name, device, score, achieved_at) " +
        "SELECT 0, @day, name, device, score, achieved_at FROM scores WHERE achieved_at >= @day " +
        "UNION ALL SELECT 1, @month, name, device, score, achieved_at FROM scores WHERE achieved_at >= @month";

    public const string TopAllTime =
        "SELECT name, score, device, achieved_at, NULL FROM scores " +
        "ORDER BY score DESC, achieved_at ASC, name ASC, device ASC LIMIT @limit";

    public const string TopVerifiedAllTime =
        "SELECT name, score, device, achieved_at, run_hash FROM verified_scores " +
        "ORDER BY score DESC, achieved_at ASC, name ASC, device ASC LIMIT @limit";

    public const string TopPeriod =
        "SELECT name, score, device, achieved_at, run_hash FROM period_bests WHERE kind = @kind AND period_start = @start " +
        "ORDER BY score DESC, achieved_at ASC, name ASC, device ASC LIMIT @limit";

    /// <summary>Deletes the rows of a period that no board of it can show again.</summary>
    public static async Task TrimAsync(DbConnection conn, DbTransaction tx, string delete, int kind, long start, CancellationToken ct)
    {
        object[]? last = null;
        await using (var find = conn.CreateCommand())
        {
            find.Transaction = tx;
            find.CommandText = LastShown;
            Add(find, "@kind", kind);
            Add(find, "@start", start);
            Add(find, "@offset", Protocol.MaxRows - 1);
            await using var reader = await find.ExecuteReaderAsync(ct);
            if (await reader.ReadAsync(ct))
                last = new object[] { reader.GetInt32(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3) };
        }
        if (last == null) return;
        await using var trim = conn.CreateCommand();
        trim.Transaction = tx;
        trim.CommandText = string.Format(delete, After);
        Add(trim, "@kind", kind);
        Add(trim, "@start", start);
        Add(trim, "@score", last[0]);
        Add(trim, "@at", last[1]);
        Add(trim, "@name", last[2]);
        Add(trim, "@device", last[3]);
        await trim.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Deletes what no board can show again: ended periods, and rows far below the current ones'.</summary>
    public static async Task TidyAsync(DbConnection conn, DbTransaction tx, string delete, long atUnixMs, bool prune, bool trim,
        CancellationToken ct)
    {
        var (day, month) = PeriodStarts(atUnixMs);
        if (prune)
        {
            await using var cmd = conn.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = string.Format(delete, Ended);
            AddStarts(cmd, atUnixMs);
            await cmd.ExecuteNonQueryAsync(ct);
        }
        if (trim)
            foreach (var (kind, daily) in Kinds)
                await TrimAsync(conn, tx, delete, kind, daily ? day : month, ct);
    }

    /// <summary>The board query with its parameters set: verified runs, or the scores posted without one.</summary>
    public static void SetTop(DbCommand cmd, Period period, long periodStart, int limit, bool verified)
    {
        if (period == Period.AllTime)
            cmd.CommandText = verified ? TopVerifiedAllTime : TopAllTime;
        else
        {
            cmd.CommandText = TopPeriod;
            Add(cmd, "@kind", KindOf(period, verified));
            Add(cmd, "@start", periodStart);
        }
        Add(cmd, "@limit", limit);
    }

    /// <summary>Starts of the day and month holding a moment.</summary>
    public static (long Day, long Month) PeriodStarts(long atUnixMs)
    {
        var at = DateTimeOffset.FromUnixTimeMilliseconds(atUnixMs);
        return (Protocol.PeriodStart(Period.Today, at), Protocol.PeriodStart(Period.Month, at));
    }

    public static void AddStarts(DbCommand cmd, long atUnixMs)
    {
        var (day, month) = PeriodStarts(atUnixMs);
        Add(cmd, "@day", day);
        Add(cmd, "@month", month);
    }

    public static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    public static async Task<List<BoardRow>> ReadRows(DbCommand cmd, CancellationToken ct)
    {
        var rows = new List<BoardRow>();
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            rows.Add(new BoardRow(reader.GetString(0), reader.GetInt32(1))
            {
                Device = reader.GetString(2),
                AtUnixMs = reader.GetInt64(3),
                RunHash = reader.IsDBNull(4) ? null : reader.GetString(4),
            });
        return rows;
    }
}
