using Microsoft.Data.Sqlite;

namespace VortexRun.Leaderboard;

/// <summary>
/// A single-file store in WAL mode. One writer connection with synchronous=FULL writes queued posts
/// in batches (<see cref="GroupCommit"/>): a post is acknowledged only once its batch is on disk, so
/// it survives power loss, and the fsync is shared by the whole batch. Readers use pooled connections
/// and never wait for the writer.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    /// <summary>
    /// PRAGMA user_version of the current schema: 0 is the first server's, all-time bests only; 1 added
    /// the period bests; 2 stores names trimmed and in NFC; 3 added verified runs, apart from the scores
    /// posted without a record (all rows stores of 0..2 hold are of that kind).
    /// </summary>
    internal const int SchemaVersion = 3;

    private const int BusyCode = 5, LockedCode = 6;

    private readonly string _connectionString;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _maxWait;
    private GroupCommit? _queue;
    private SqliteConnection? _writer;
    private SqliteCommand? _upsertAllTime, _upsertPeriods;
    private long _prunedDay = long.MinValue, _prunedMonth = long.MinValue;
    private int _untrimmed;

    public SqliteScoreStore(string path, TimeProvider? clock = null, TimeSpan? maxWait = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock ?? TimeProvider.System;
        _maxWait = maxWait ?? TimeSpan.FromSeconds(5);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            // A lock held elsewhere (an operator's sqlite3) fails the batch within the posts' wait bound.
            DefaultTimeout = Math.Max(1, (int)_maxWait.TotalSeconds),
        }.ToString();
    }

    public string Path { get; }

    public async Task InitializeAsync(CancellationToken ct)
    {
        EnsureWritableFolder(System.IO.Path.GetDirectoryName(Path)!);
        await using var conn = await OpenAsync(ct);
        Run(conn, "PRAGMA journal_mode=WAL;");
        using (var tx = conn.BeginTransaction(deferred: false))
        {
            long version = Scalar(conn, tx, "PRAGMA user_version;");
            if (version > SchemaVersion)
                throw new InvalidOperationException($"{Path} was made by a newer server (schema {version}, this one knows {SchemaVersion})");
            Run(conn,
                "CREATE TABLE IF NOT EXISTS scores (" +
                " name TEXT NOT NULL, device TEXT NOT NULL, score INTEGER NOT NULL, version TEXT NOT NULL," +
                " achieved_at INTEGER NOT NULL, PRIMARY KEY (name, device));" +
                "CREATE INDEX IF NOT EXISTS scores_by_score ON scores (score DESC, achieved_at ASC);", tx);
            long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
            if (version < 1)
            {
                Run(conn, string.Format(ScoreSql.PeriodBestsTable, ""), tx);
                using var fill = new SqliteCommand(ScoreSql.BackfillPeriods, conn, tx);
                ScoreSql.AddStarts(fill, now);
                fill.ExecuteNonQuery();
            }
            if (version < 2)
            {
                // After the fill, so a period keeps the best reached in it under either form of a name.
                await NameMigration.RunAsync(conn, tx, ct);
                await ScoreSql.TidyAsync(conn, tx, ScoreSql.PlainDelete, now, prune: false, trim: true, ct);
            }
            if (version < 3) Run(conn, string.Format(RunSql.Schema, "", "BLOB"), tx);
            Run(conn, $"PRAGMA user_version = {SchemaVersion};", tx);
            tx.Commit();
        }
        _queue = new GroupCommit(WriteBatch, writers: 1, maxBatch: 512, capacity: 8192, _maxWait);
    }

    /// <summary>
    /// SQLite needs to create its journal files beside the database: in a folder it may not write it
    /// fails with "SQLite Error 14: 'unable to open database file'", which names no folder.
    /// </summary>
    private static void EnsureWritableFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            using var probe = new FileStream(System.IO.Path.Combine(folder, ".write-test-" + Guid.NewGuid().ToString("N")),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"the data folder {folder} cannot be written ({ex.Message}); " +
                                                "give the server's user write access to it, or choose another with --DataDir");
        }
    }

    public Task<bool> SubmitAsync(ScorePost post, long atUnixMs, CancellationToken ct) =>
        (_queue ?? throw new InvalidOperationException("the store is not initialized")).SubmitAsync(post, atUnixMs, ct);

    public Task<RunStored> SubmitRunAsync(VerifiedRun run, long atUnixMs, CancellationToken ct) =>
        (_queue ?? throw new InvalidOperationException("the store is not initialized")).SubmitRunAsync(run, atUnixMs, ct);

    public async Task<List<BoardRow>> TopAsync(Period period, long periodStartUnixMs, int limit, bool verified, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = conn.CreateCommand();
        ScoreSql.SetTop(cmd, period, periodStartUnixMs, limit, verified);
        return await ScoreSql.ReadRows(cmd, ct);
    }

    public async Task<(string Name, string Device)?> RunOwnerAsync(string hash, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = new SqliteCommand(RunSql.Owner, conn);
        cmd.Parameters.AddWithValue("@hash", hash);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? (reader.GetString(0), reader.GetString(1)) : null;
    }

    public async Task<byte[]?> RunRecordAsync(string hash, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = new SqliteCommand(RunSql.Record, conn);
        cmd.Parameters.AddWithValue("@hash", hash);
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    /// <summary>The writer's connection, as it writes: FULL makes each commit reach the disk before the ack.</summary>
    internal SqliteConnection OpenWriter()
    {
        var conn = new SqliteConnection(_connectionString);
        conn.Open();
        Run(conn, "PRAGMA synchronous=FULL;");
        return conn;
    }

    // Runs on the queue's single writer task only.
    private async Task WriteBatch(List<PendingPost> batch, CancellationToken ct)
    {
        if (_writer == null)
        {
            _writer = OpenWriter();
            _upsertAllTime = Prepare(_writer, ScoreSql.UpsertAllTime, "@name", "@device", "@score", "@version", "@at");
            _upsertPeriods = Prepare(_writer, ScoreSql.UpsertPeriods, "@day", "@month", "@name", "@device", "@score", "@at");
        }
        try
        {
            using var tx = _writer.BeginTransaction(deferred: false);
            _upsertAllTime!.Transaction = tx;
            _upsertPeriods!.Transaction = tx;
            long latest = long.MinValue;
            foreach (var p in batch)
            {
                latest = Math.Max(latest, p.AtUnixMs);
                if (p.Run != null)
                {
                    p.Stored = await RunSql.SubmitAsync(_writer, tx, p.Run, p.AtUnixMs, ct);
                    p.Changed = p.Stored == RunStored.Stored;
                    continue;
                }
                var (day, month) = ScoreSql.PeriodStarts(p.AtUnixMs);
                var a = _upsertAllTime.Parameters;
                a[0].Value = p.Post.Name; a[1].Value = p.Post.Device; a[2].Value = p.Post.Score; a[3].Value = p.Post.Version; a[4].Value = p.AtUnixMs;
                var b = _upsertPeriods.Parameters;
                b[0].Value = day; b[1].Value = month; b[2].Value = p.Post.Name; b[3].Value = p.Post.Device; b[4].Value = p.Post.Score; b[5].Value = p.AtUnixMs;
                p.Changed = (_upsertAllTime.ExecuteNonQuery() | _upsertPeriods.ExecuteNonQuery()) != 0;
            }
            var (nowDay, nowMonth) = ScoreSql.PeriodStarts(latest);
            bool prune = nowDay > _prunedDay || nowMonth > _prunedMonth;
            bool trim = _untrimmed + batch.Count >= Protocol.MaxRows;
            await ScoreSql.TidyAsync(_writer, tx, ScoreSql.PlainDelete, latest, prune, trim, ct);
            tx.Commit();
            if (prune) (_prunedDay, _prunedMonth) = (nowDay, nowMonth);
            _untrimmed = trim ? 0 : _untrimmed + batch.Count;
        }
        catch (Exception ex)
        {
            // The next batch starts on a fresh connection: nothing half-done is kept.
            CloseWriter();
            if (ex is SqliteException { SqliteErrorCode: BusyCode or LockedCode })
                throw new StoreBusyException("the database is locked by another writer", _maxWait);
            throw;
        }
    }

    private static SqliteCommand Prepare(SqliteConnection conn, string sql, params string[] names)
    {
        var cmd = new SqliteCommand(sql, conn);
        foreach (var n in names) cmd.Parameters.Add(new SqliteParameter(n, null));
        cmd.Prepare();
        return cmd;
    }

    private void CloseWriter()
    {
        _upsertAllTime?.Dispose();
        _upsertPeriods?.Dispose();
        _writer?.Dispose();
        (_writer, _upsertAllTime, _upsertPeriods) = (null, null, null);
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync(ct);
        return conn;
    }

    private static void Run(SqliteConnection conn, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = new SqliteCommand(sql, conn, tx);
        cmd.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection conn, SqliteTransaction tx, string sql)
    {
        using var cmd = new SqliteCommand(sql, conn, tx);
        return (long)cmd.ExecuteScalar()!;
    }

    public async ValueTask DisposeAsync()
    {
        if (_queue != null) await _queue.DisposeAsync();
        CloseWriter();
        using (var conn = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(conn);
    }
}
