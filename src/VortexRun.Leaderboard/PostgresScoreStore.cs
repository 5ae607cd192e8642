using Npgsql;

namespace VortexRun.Leaderboard;

/// <summary>
/// A shared PostgreSQL database: any number of server instances may use it at once. Each post is one
/// transaction of two conditional upserts, which PostgreSQL makes atomic against other instances; a
/// post takes its rows in the same order everywhere (all-time, day, month of one player), so posts
/// cannot deadlock. No queue here: PostgreSQL already shares a WAL flush among commits that arrive
/// together, and batching posts through a few connections ran their statements on a few cores: with
/// 64 posters and fsync on, batched 4.5–5.9k posts/s, one by one 6.3–6.5k. A post not written within
/// the wait bound is cancelled and refused as busy.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    /// <summary>
    /// Tidying in its own transaction, passing over rows a post holds: it waits for no lock, so it
    /// cannot close a cycle with posts.
    /// </summary>
    private const string SkipLockedDelete =
        "DELETE FROM period_bests WHERE ctid = ANY(ARRAY(SELECT ctid FROM period_bests WHERE {0} FOR UPDATE SKIP LOCKED))";

    /// <summary>The row of table schema_version; the numbers are those of the SQLite store's user_version.</summary>
    internal const int SchemaVersion = 3;

    private readonly NpgsqlDataSource _source;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _maxWait;
    private long _prunedDay = long.MinValue, _prunedMonth = long.MinValue;
    private int _untrimmed;

    public PostgresScoreStore(string connectionString, TimeProvider? clock = null, TimeSpan? maxWait = null)
    {
        _source = NpgsqlDataSource.Create(connectionString);
        _clock = clock ?? TimeProvider.System;
        _maxWait = maxWait ?? TimeSpan.FromSeconds(5);
    }

    public async Task InitializeAsync(CancellationToken ct)
    {
        await using var conn = await _source.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        // Instances starting together would race on the schema; the lock orders them.
        await Run(conn,
            "SELECT pg_advisory_xact_lock(581230977);" +
            "CREATE TABLE IF NOT EXISTS scores (" +
            " name TEXT COLLATE \"C\" NOT NULL, device TEXT COLLATE \"C\" NOT NULL, score INTEGER NOT NULL," +
            " version TEXT NOT NULL, achieved_at BIGINT NOT NULL, PRIMARY KEY (name, device));" +
            "CREATE INDEX IF NOT EXISTS scores_by_score ON scores (score DESC, achieved_at ASC);", ct);
        bool hasPeriods;
        await using (var exists = new NpgsqlCommand("SELECT to_regclass('period_bests') IS NOT NULL", conn))
            hasPeriods = (bool)(await exists.ExecuteScalarAsync(ct))!;
        // The first servers made no version table: without one, a store with period bests is version 1.
        await Run(conn, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        long version;
        await using (var read = new NpgsqlCommand("SELECT MAX(version) FROM schema_version", conn))
            version = await read.ExecuteScalarAsync(ct) is int v ? v : hasPeriods ? 1 : 0;
        if (version > SchemaVersion)
            throw new InvalidOperationException($"the database was made by a newer server (schema {version}, this one knows {SchemaVersion})");
        long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (!hasPeriods)
        {
            await Run(conn, string.Format(ScoreSql.PeriodBestsTable, "COLLATE \"C\""), ct);
            await using var fill = new NpgsqlCommand(ScoreSql.BackfillPeriods, conn);
            ScoreSql.AddStarts(fill, now);
            await fill.ExecuteNonQueryAsync(ct);
        }
        if (version < 2)
        {
            // After the fill, so a period keeps the best reached in it under either form of a name.
            await NameMigration.RunAsync(conn, tx, ct);
            await ScoreSql.TidyAsync(conn, tx, ScoreSql.PlainDelete, now, prune: false, trim: true, ct);
        }
        if (version < 3) await Run(conn, string.Format(RunSql.Schema, "COLLATE \"C\"", "BYTEA"), ct);
        if (version < SchemaVersion)
            await Run(conn, $"DELETE FROM schema_version; INSERT INTO schema_version VALUES ({SchemaVersion})", ct);
        await tx.CommitAsync(ct);
    }

    public Task<bool> SubmitAsync(ScorePost post, long atUnixMs, CancellationToken ct) =>
        WriteAsync("score", atUnixMs, ct, async (conn, bound) =>
        {
            // Both upserts in one round trip; a batch without a transaction of its own runs as one.
            await using var cmds = new NpgsqlBatch(conn);
            var all = new NpgsqlBatchCommand(ScoreSql.UpsertAllTime);
            all.Parameters.AddWithValue("name", post.Name);
            all.Parameters.AddWithValue("device", post.Device);
            all.Parameters.AddWithValue("score", post.Score);
            all.Parameters.AddWithValue("version", post.Version);
            all.Parameters.AddWithValue("at", atUnixMs);
            var (day, month) = ScoreSql.PeriodStarts(atUnixMs);
            var periods = new NpgsqlBatchCommand(ScoreSql.UpsertPeriods);
            periods.Parameters.AddWithValue("day", day);
            periods.Parameters.AddWithValue("month", month);
            periods.Parameters.AddWithValue("name", post.Name);
            periods.Parameters.AddWithValue("device", post.Device);
            periods.Parameters.AddWithValue("score", post.Score);
            periods.Parameters.AddWithValue("at", atUnixMs);
            cmds.BatchCommands.Add(all);
            cmds.BatchCommands.Add(periods);
            await cmds.ExecuteNonQueryAsync(bound);
            return all.RecordsAffected + periods.RecordsAffected > 0;
        });

    public Task<RunStored> SubmitRunAsync(VerifiedRun run, long atUnixMs, CancellationToken ct) =>
        WriteAsync("run", atUnixMs, ct, async (conn, bound) =>
        {
            await using var tx = await conn.BeginTransactionAsync(bound);
            var stored = await RunSql.SubmitAsync(conn, tx, run, atUnixMs, bound);
            await tx.CommitAsync(bound);
            return stored;
        });

    /// <summary>One write on a connection of its own within the wait bound (else refused as busy), then tidying when due.</summary>
    private async Task<T> WriteAsync<T>(string what, long atUnixMs, CancellationToken ct, Func<NpgsqlConnection, CancellationToken, Task<T>> write)
    {
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(ct);
        bound.CancelAfter(_maxWait);
        T result;
        try
        {
            await using var conn = await _source.OpenConnectionAsync(bound.Token);
            result = await write(conn, bound.Token);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // The statement was cancelled and rolled back, or had committed just before: a repeat is harmless.
            throw new StoreBusyException($"the {what} was not written within {_maxWait.TotalSeconds:0.#} s", _maxWait);
        }
        await TidyIfDueAsync(atUnixMs);
        return result;
    }

    public async Task<List<BoardRow>> TopAsync(Period period, long periodStartUnixMs, int limit, bool verified, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand();
        ScoreSql.SetTop(cmd, period, periodStartUnixMs, limit, verified);
        return await ScoreSql.ReadRows(cmd, ct);
    }

    public async Task<(string Name, string Device)?> RunOwnerAsync(string hash, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand(RunSql.Owner);
        cmd.Parameters.AddWithValue("hash", hash);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? (reader.GetString(0), reader.GetString(1)) : null;
    }

    public async Task<byte[]?> RunRecordAsync(string hash, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand(RunSql.Record);
        cmd.Parameters.AddWithValue("hash", hash);
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    private async Task TidyIfDueAsync(long atUnixMs)
    {
        var (day, month) = ScoreSql.PeriodStarts(atUnixMs);
        bool prune = day > Volatile.Read(ref _prunedDay) || month > Volatile.Read(ref _prunedMonth);
        bool trim = Interlocked.Increment(ref _untrimmed) >= Protocol.MaxRows;
        if (!prune && !trim) return;
        if (trim) Interlocked.Exchange(ref _untrimmed, 0);
        try
        {
            await using var conn = await _source.OpenConnectionAsync();
            await using var tx = await conn.BeginTransactionAsync();
            await ScoreSql.TidyAsync(conn, tx, SkipLockedDelete, atUnixMs, prune, trim, CancellationToken.None);
            await tx.CommitAsync();
            if (prune)
            {
                Volatile.Write(ref _prunedDay, day);
                Volatile.Write(ref _prunedMonth, month);
            }
        }
        catch (Exception) { } // the post is committed and acknowledged whatever tidying meets; a later post tries again
    }

    private static async Task Run(NpgsqlConnection conn, string sql, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
