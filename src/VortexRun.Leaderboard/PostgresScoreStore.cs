using Npgsql;

namespace VortexRun.Leaderboard;

/// <summary>
/// A shared PostgreSQL database: any number of server instances may use it at once. Posts are
/// written in batches (<see cref="GroupCommit"/>), one transaction and one round trip each, so a
/// commit's WAL flush is shared by the batch and a post waits no longer than the queue's bound. Every row is changed by a single conditional upsert,
/// which PostgreSQL makes atomic against other instances; a batch takes its row locks in key order,
/// the same in every writer of every instance, so batches cannot deadlock on each other.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    /// <summary>
    /// Tidying in its own transaction, passing over rows another batch holds: it waits for no lock, so
    /// it cannot close a cycle with batches that take their locks in key order.
    /// </summary>
    private const string SkipLockedDelete =
        "DELETE FROM period_bests WHERE ctid = ANY(ARRAY(SELECT ctid FROM period_bests WHERE {0} FOR UPDATE SKIP LOCKED))";

    private readonly NpgsqlDataSource _source;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _maxWait;
    private GroupCommit? _queue;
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
        await using (var exists = new NpgsqlCommand("SELECT to_regclass('period_bests') IS NOT NULL", conn))
        {
            if (!(bool)(await exists.ExecuteScalarAsync(ct))!)
            {
                await Run(conn, string.Format(ScoreSql.PeriodBestsTable, "COLLATE \"C\""), ct);
                long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
                await using var fill = new NpgsqlCommand(ScoreSql.BackfillPeriods, conn);
                ScoreSql.AddStarts(fill, now);
                await fill.ExecuteNonQueryAsync(ct);
                await ScoreSql.TidyAsync(conn, tx, ScoreSql.PlainDelete, now, prune: false, trim: true, ct);
            }
        }
        await tx.CommitAsync(ct);
        // Several writers, as PostgreSQL runs each connection's batch on one core and already shares a
        // WAL flush among commits that arrive together: with two, 64 posters gained nothing over one
        // transaction per post; with eight, batches run side by side.
        _queue = new GroupCommit(WriteBatch, writers: 8, maxBatch: 256, capacity: 8192, _maxWait);
    }

    public Task<bool> SubmitAsync(ScorePost post, long atUnixMs, CancellationToken ct) =>
        (_queue ?? throw new InvalidOperationException("the store is not initialized")).SubmitAsync(post, atUnixMs, ct);

    public async Task<List<BoardRow>> TopAsync(Period period, long periodStartUnixMs, int limit, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand();
        ScoreSql.SetTop(cmd, period, periodStartUnixMs, limit);
        return await ScoreSql.ReadRows(cmd, ct);
    }

    private async Task WriteBatch(List<PendingPost> batch, CancellationToken ct)
    {
        batch.Sort(static (x, y) =>
        {
            int c = string.CompareOrdinal(x.Post.Name, y.Post.Name);
            return c != 0 ? c : string.CompareOrdinal(x.Post.Device, y.Post.Device);
        });
        await using var conn = await _source.OpenConnectionAsync(ct);
        long latest = long.MinValue;
        await using (var tx = await conn.BeginTransactionAsync(ct))
        {
            await using var cmds = new NpgsqlBatch(conn, tx);
            foreach (var p in batch)
            {
                var all = new NpgsqlBatchCommand(ScoreSql.UpsertAllTime);
                all.Parameters.AddWithValue("name", p.Post.Name);
                all.Parameters.AddWithValue("device", p.Post.Device);
                all.Parameters.AddWithValue("score", p.Post.Score);
                all.Parameters.AddWithValue("version", p.Post.Version);
                all.Parameters.AddWithValue("at", p.AtUnixMs);
                var (day, month) = ScoreSql.PeriodStarts(p.AtUnixMs);
                var periods = new NpgsqlBatchCommand(ScoreSql.UpsertPeriods);
                periods.Parameters.AddWithValue("day", day);
                periods.Parameters.AddWithValue("month", month);
                periods.Parameters.AddWithValue("name", p.Post.Name);
                periods.Parameters.AddWithValue("device", p.Post.Device);
                periods.Parameters.AddWithValue("score", p.Post.Score);
                periods.Parameters.AddWithValue("at", p.AtUnixMs);
                cmds.BatchCommands.Add(all);
                cmds.BatchCommands.Add(periods);
                latest = Math.Max(latest, p.AtUnixMs);
            }
            await cmds.ExecuteNonQueryAsync(ct);
            await tx.CommitAsync(ct);
            for (int i = 0; i < batch.Count; i++)
                batch[i].Changed = cmds.BatchCommands[2 * i].RecordsAffected + cmds.BatchCommands[2 * i + 1].RecordsAffected > 0;
        }

        // The batch is acknowledged whatever happens below: tidying is for space, and the next batch tries again.
        var (nowDay, nowMonth) = ScoreSql.PeriodStarts(latest);
        bool prune = nowDay > Volatile.Read(ref _prunedDay) || nowMonth > Volatile.Read(ref _prunedMonth);
        bool trim = Interlocked.Add(ref _untrimmed, batch.Count) >= Protocol.MaxRows;
        if (!prune && !trim) return;
        if (trim) Interlocked.Exchange(ref _untrimmed, 0);
        try
        {
            await using var tx = await conn.BeginTransactionAsync(ct);
            await ScoreSql.TidyAsync(conn, tx, SkipLockedDelete, latest, prune, trim, ct);
            await tx.CommitAsync(ct);
            if (prune)
            {
                Volatile.Write(ref _prunedDay, nowDay);
                Volatile.Write(ref _prunedMonth, nowMonth);
            }
        }
        catch (Exception) { } // committed already: these posts are acknowledged whatever the tidying meets
    }

    private static async Task Run(NpgsqlConnection conn, string sql, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        if (_queue != null) await _queue.DisposeAsync();
        await _source.DisposeAsync();
    }
}
