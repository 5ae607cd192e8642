using System.Data.Common;

namespace VortexRun.Leaderboard;

/// <summary>
/// The statements of verified runs, which both databases understand; every value goes in as a
/// parameter. "runs" holds one row per verified record: its SHA-256, the player it is bound to, its
/// figures, and its bytes while a board row refers to it (so a row can be watched or raced).
/// "verified_scores" is the all-time best verified run of each player; the day, month and daily
/// bests of verified runs are rows of "period_bests" of their own kinds. Scores posted without a
/// record stay in "scores" and the first two kinds of "period_bests", apart.
/// </summary>
internal static class RunSql
{
    /// <summary>The schema's third version; {0} is the names' collation, {1} the bytes' type.</summary>
    public const string Schema =
        "CREATE TABLE runs (" +
        " hash TEXT {0} NOT NULL PRIMARY KEY, name TEXT {0} NOT NULL, device TEXT {0} NOT NULL, score INTEGER NOT NULL," +
        " steps INTEGER NOT NULL, seed BIGINT NOT NULL, simulation INTEGER NOT NULL, game_version TEXT NOT NULL," +
        " achieved_at BIGINT NOT NULL, record {1});" +
        "CREATE INDEX runs_by_player ON runs (name, device);" +
        "CREATE TABLE verified_scores (" +
        " name TEXT {0} NOT NULL, device TEXT {0} NOT NULL, score INTEGER NOT NULL, simulation INTEGER NOT NULL," +
        " run_hash TEXT {0} NOT NULL, achieved_at BIGINT NOT NULL, PRIMARY KEY (name, device));" +
        "CREATE INDEX verified_scores_by_score ON verified_scores (score DESC, achieved_at ASC);" +
        "ALTER TABLE period_bests ADD COLUMN run_hash TEXT {0};";

    public const string InsertRun =
        "INSERT INTO runs (hash, name, device, score, steps, seed, simulation, game_version, achieved_at, record) " +
        "VALUES (@hash, @name, @device, @score, @steps, @seed, @simulation, @version, @at, @record) ON CONFLICT (hash) DO NOTHING";

    public const string Owner = "SELECT name, device FROM runs WHERE hash = @hash";

    public const string Record = "SELECT record FROM runs WHERE hash = @hash";

    public const string UpsertAllTime =
        "INSERT INTO verified_scores (name, device, score, simulation, run_hash, achieved_at) VALUES (@name, @device, @score, @simulation, @hash, @at) " +
        "ON CONFLICT (name, device) DO UPDATE SET score = excluded.score, simulation = excluded.simulation, run_hash = excluded.run_hash, " +
        "achieved_at = excluded.achieved_at WHERE excluded.score > verified_scores.score";

    /// <summary>The day and month bests; {0} adds the daily board's row when the run flew the day's seed.</summary>
    public const string UpsertPeriods =
        "INSERT INTO period_bests (kind, period_start, name, device, score, achieved_at, run_hash) " +
        "VALUES (2, @day, @name, @device, @score, @at, @hash), (3, @month, @name, @device, @score, @at, @hash){0} " +
        "ON CONFLICT (kind, period_start, name, device) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at, " +
        "run_hash = excluded.run_hash WHERE excluded.score > period_bests.score";

    public const string DailyRow = ", (4, @day, @name, @device, @score, @at, @hash)";

    /// <summary>The player's record bytes that no board row refers to any more: only the hash stays, to bind the record.</summary>
    public const string DropUnshown =
        "UPDATE runs SET record = NULL WHERE name = @name AND device = @device AND record IS NOT NULL " +
        "AND hash NOT IN (SELECT run_hash FROM verified_scores WHERE name = @name AND device = @device) " +
        "AND hash NOT IN (SELECT run_hash FROM period_bests WHERE name = @name AND device = @device AND run_hash IS NOT NULL)";

    /// <summary>Sets the parameters of every statement above from one run.</summary>
    public static void Bind(DbCommand cmd, VerifiedRun run, long atUnixMs)
    {
        var (day, month) = ScoreSql.PeriodStarts(atUnixMs);
        ScoreSql.Add(cmd, "@hash", run.Hash);
        ScoreSql.Add(cmd, "@name", run.Name);
        ScoreSql.Add(cmd, "@device", run.Device);
        ScoreSql.Add(cmd, "@score", run.Score);
        ScoreSql.Add(cmd, "@steps", run.Steps);
        ScoreSql.Add(cmd, "@seed", unchecked((long)run.Seed));
        ScoreSql.Add(cmd, "@simulation", run.SimulationVersion);
        ScoreSql.Add(cmd, "@version", run.GameVersion);
        ScoreSql.Add(cmd, "@at", atUnixMs);
        ScoreSql.Add(cmd, "@record", (object?)run.Record ?? DBNull.Value);
        ScoreSql.Add(cmd, "@day", day);
        ScoreSql.Add(cmd, "@month", month);
    }

    /// <summary>
    /// Stores a verified run in its boards inside the caller's transaction: a record already bound to
    /// its player changes nothing, one bound to another player is refused.
    /// </summary>
    public static async Task<RunStored> SubmitAsync(DbConnection conn, DbTransaction? tx, VerifiedRun run, long atUnixMs, CancellationToken ct)
    {
        if (await ExecuteAsync(conn, tx, InsertRun, run, atUnixMs, ct) == 0)
        {
            await using var owner = Command(conn, tx, Owner, run, atUnixMs);
            await using var reader = await owner.ExecuteReaderAsync(ct);
            await reader.ReadAsync(ct);
            return reader.GetString(0) == run.Name && reader.GetString(1) == run.Device ? RunStored.AlreadyStored : RunStored.BoundToAnother;
        }
        int changed = await ExecuteAsync(conn, tx, UpsertAllTime, run, atUnixMs, ct)
                      + await ExecuteAsync(conn, tx, string.Format(UpsertPeriods, run.Daily ? DailyRow : ""), run, atUnixMs, ct);
        await ExecuteAsync(conn, tx, DropUnshown, run, atUnixMs, ct);
        return changed > 0 ? RunStored.Stored : RunStored.StoredBelowBest;
    }

    private static DbCommand Command(DbConnection conn, DbTransaction? tx, string sql, VerifiedRun run, long atUnixMs)
    {
        var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        Bind(cmd, run, atUnixMs);
        return cmd;
    }

    private static async Task<int> ExecuteAsync(DbConnection conn, DbTransaction? tx, string sql, VerifiedRun run, long atUnixMs, CancellationToken ct)
    {
        await using var cmd = Command(conn, tx, sql, run, atUnixMs);
        return await cmd.ExecuteNonQueryAsync(ct);
    }
}
