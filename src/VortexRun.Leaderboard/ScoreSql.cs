using System.Data.Common;

namespace VortexRun.Leaderboard;

/// <summary>
/// The statements both databases understand; every value goes in as a parameter. "scores" holds the
/// all-time best of each player; "period_bests" the best of each player in the current day (kind 0)
/// and month (kind 1), keyed by the period's start, so yesterday's higher score hides nothing today.
/// </summary>
internal static class ScoreSql
{
    public const int DayKind = 0;
    public const int MonthKind = 1;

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
    public const string PruneEnded =
        "DELETE FROM period_bests WHERE (kind = 0 AND period_start < @day) OR (kind = 1 AND period_start < @month)";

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
        "SELECT name, score FROM scores " +
        "ORDER BY score DESC, achieved_at ASC, name ASC, device ASC LIMIT @limit";

    public const string TopPeriod =
        "SELECT name, score FROM period_bests WHERE kind = @kind AND period_start = @start " +
        "ORDER BY score DESC, achieved_at ASC, name ASC, device ASC LIMIT @limit";

    /// <summary>The board query with its parameters set.</summary>
    public static void SetTop(DbCommand cmd, Period period, long periodStart, int limit)
    {
        if (period == Period.AllTime)
            cmd.CommandText = TopAllTime;
        else
        {
            cmd.CommandText = TopPeriod;
            Add(cmd, "@kind", period == Period.Today ? DayKind : MonthKind);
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
        while (await reader.ReadAsync(ct)) rows.Add(new BoardRow(reader.GetString(0), reader.GetInt32(1)));
        return rows;
    }
}
