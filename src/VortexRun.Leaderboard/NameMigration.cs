using System.Data.Common;

namespace VortexRun.Leaderboard;

/// <summary>
/// Brings names stored by servers that kept them as sent ("Ann ", an accent as a combining mark) to
/// the form posts are now stored in, so each player is again one row: where the stored form and the
/// new one both exist, the better score is kept (on a tie, the earlier arrival). Run once, at the
/// schema upgrade, inside its transaction.
/// </summary>
internal static class NameMigration
{
    private const string MergeScore =
        "INSERT INTO scores (name, device, score, version, achieved_at) VALUES (@name, @device, @score, @version, @at) " +
        "ON CONFLICT (name, device) DO UPDATE SET score = excluded.score, version = excluded.version, achieved_at = excluded.achieved_at " +
        "WHERE excluded.score > scores.score OR (excluded.score = scores.score AND excluded.achieved_at < scores.achieved_at)";

    private const string MergePeriodBest =
        "INSERT INTO period_bests (kind, period_start, name, device, score, achieved_at) VALUES (@kind, @start, @name, @device, @score, @at) " +
        "ON CONFLICT (kind, period_start, name, device) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at " +
        "WHERE excluded.score > period_bests.score OR (excluded.score = period_bests.score AND excluded.achieved_at < period_bests.achieved_at)";

    public static async Task RunAsync(DbConnection conn, DbTransaction tx, CancellationToken ct)
    {
        foreach (var row in await Unnormalized(conn, tx, "SELECT name, device, score, version, achieved_at FROM scores", ct))
        {
            await Execute(conn, tx, "DELETE FROM scores WHERE name = @old AND device = @device", ct,
                ("@old", row[0]), ("@device", row[1]));
            await Execute(conn, tx, MergeScore, ct,
                ("@name", Protocol.PlayerName((string)row[0])), ("@device", row[1]), ("@score", row[2]), ("@version", row[3]), ("@at", row[4]));
        }
        foreach (var row in await Unnormalized(conn, tx, "SELECT name, device, score, achieved_at, kind, period_start FROM period_bests", ct))
        {
            await Execute(conn, tx, "DELETE FROM period_bests WHERE kind = @kind AND period_start = @start AND name = @old AND device = @device", ct,
                ("@kind", row[4]), ("@start", row[5]), ("@old", row[0]), ("@device", row[1]));
            await Execute(conn, tx, MergePeriodBest, ct,
                ("@kind", row[4]), ("@start", row[5]), ("@name", Protocol.PlayerName((string)row[0])), ("@device", row[1]),
                ("@score", row[2]), ("@at", row[3]));
        }
    }

    /// <summary>Rows (name first) whose name is valid text not in the stored form; read whole before any is changed.</summary>
    private static async Task<List<object[]>> Unnormalized(DbConnection conn, DbTransaction tx, string sql, CancellationToken ct)
    {
        var rows = new List<object[]>();
        await using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            var name = reader.GetString(0);
            if (Protocol.CheckText(name, int.MaxValue) != null || Protocol.PlayerName(name) == name) continue;
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    private static async Task Execute(DbConnection conn, DbTransaction tx, string sql, CancellationToken ct, params (string Name, object Value)[] values)
    {
        await using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in values) ScoreSql.Add(cmd, name, value);
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
