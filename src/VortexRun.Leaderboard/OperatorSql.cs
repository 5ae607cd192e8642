using System.Data.Common;

namespace VortexRun.Leaderboard;

/// <summary>The operator's statements: a board's rows with their runs' figures, and removing rows.</summary>
internal static class OperatorSql
{
    private const string RunColumns = "v.name, v.device, v.score, v.achieved_at, r.steps, r.seed, r.simulation, r.game_version, r.hash, r.record IS NOT NULL";
    private const string Order = " ORDER BY v.score DESC, v.achieved_at ASC, v.name ASC, v.device ASC LIMIT @limit";

    public static string ListQuery(Period period, bool verified) => (period, verified) switch
    {
        (Period.AllTime, true) => $"SELECT {RunColumns} FROM verified_scores v JOIN runs r ON r.hash = v.run_hash" + Order,
        (Period.AllTime, false) => "SELECT v.name, v.device, v.score, v.achieved_at FROM scores v" + Order,
        (_, true) => $"SELECT {RunColumns} FROM period_bests v JOIN runs r ON r.hash = v.run_hash WHERE v.kind = @kind AND v.period_start = @start" + Order,
        _ => "SELECT v.name, v.device, v.score, v.achieved_at FROM period_bests v WHERE v.kind = @kind AND v.period_start = @start" + Order,
    };

    /// <summary>A player's rows of one kind, all boards; the runs stay (their hashes keep the records bound) without their bytes.</summary>
    public static readonly string[] RemovePlayerVerified =
    {
        "DELETE FROM verified_scores WHERE name = @name AND device = @device",
        "DELETE FROM period_bests WHERE kind IN (2, 3, 4) AND name = @name AND device = @device",
        "UPDATE runs SET record = NULL WHERE name = @name AND device = @device",
    };

    public static readonly string[] RemovePlayerUnverified =
    {
        "DELETE FROM scores WHERE name = @name AND device = @device",
        "DELETE FROM period_bests WHERE kind IN (0, 1) AND name = @name AND device = @device",
    };

    /// <summary>Every verified row of one simulation version, after an upgrade that makes them incomparable.</summary>
    public static readonly string[] RemoveSimulation =
    {
        "DELETE FROM verified_scores WHERE simulation = @simulation",
        "DELETE FROM period_bests WHERE run_hash IN (SELECT hash FROM runs WHERE simulation = @simulation)",
        "UPDATE runs SET record = NULL WHERE simulation = @simulation",
    };

    /// <summary>Runs the statements in one transaction; the rows removed from the boards (the runs' bytes not counted).</summary>
    public static async Task<int> RemoveAsync(DbConnection conn, string[] statements, (string Name, object Value)[] values, CancellationToken ct)
    {
        await using var tx = await conn.BeginTransactionAsync(ct);
        int removed = 0;
        foreach (var sql in statements)
        {
            await using var cmd = conn.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = sql;
            foreach (var (name, value) in values) ScoreSql.Add(cmd, name, value);
            int n = await cmd.ExecuteNonQueryAsync(ct);
            if (sql.StartsWith("DELETE", StringComparison.Ordinal)) removed += n;
        }
        await tx.CommitAsync(ct);
        return removed;
    }
}
