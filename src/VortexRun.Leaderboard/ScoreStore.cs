using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace VortexRun.Leaderboard;

/// <summary>One row of a board: a player's best score in the period, ordered best first.</summary>
public readonly record struct BoardRow(string Name, int Score);

/// <summary>
/// Best score per player (name and device) and when it was reached. A lower or equal score changes
/// nothing, so the time of the first arrival at a score decides the order among ties.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    Task InitializeAsync(CancellationToken ct);

    /// <summary>Records the score if it beats the player's stored best; true when it did.</summary>
    Task<bool> SubmitAsync(ScorePost post, long atUnixMs, CancellationToken ct);

    /// <summary>The best rows whose score was reached at or after the given time.</summary>
    Task<List<BoardRow>> TopAsync(long sinceUnixMs, int limit, CancellationToken ct);
}

/// <summary>The statements both databases understand; every value goes in as a parameter.</summary>
internal static class ScoreSql
{
    public const string Upsert =
        "INSERT INTO scores (name, device, score, version, achieved_at) VALUES (@name, @device, @score, @version, @at) " +
        "ON CONFLICT (name, device) DO UPDATE SET score = excluded.score, version = excluded.version, achieved_at = excluded.achieved_at " +
        "WHERE excluded.score > scores.score";

    public const string Top =
        "SELECT name, score FROM scores WHERE achieved_at >= @since " +
        "ORDER BY score DESC, achieved_at ASC, name ASC, device ASC LIMIT @limit";

    public static void AddPost(DbCommand cmd, ScorePost post, long at)
    {
        Add(cmd, "@name", post.Name);
        Add(cmd, "@device", post.Device);
        Add(cmd, "@score", post.Score);
        Add(cmd, "@version", post.Version);
        Add(cmd, "@at", at);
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

/// <summary>A single-file store in WAL mode; this process writes one post at a time.</summary>
public sealed class SqliteScoreStore : IScoreStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteScoreStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public async Task InitializeAsync(CancellationToken ct)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        await using var conn = await OpenAsync(ct);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText =
            "PRAGMA journal_mode=WAL;" +
            "CREATE TABLE IF NOT EXISTS scores (" +
            " name TEXT NOT NULL, device TEXT NOT NULL, score INTEGER NOT NULL, version TEXT NOT NULL," +
            " achieved_at INTEGER NOT NULL, PRIMARY KEY (name, device));" +
            "CREATE INDEX IF NOT EXISTS scores_by_score ON scores (score DESC, achieved_at ASC);";
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<bool> SubmitAsync(ScorePost post, long atUnixMs, CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        try
        {
            await using var conn = await OpenAsync(ct);
            await using (var pragma = conn.CreateCommand())
            {
                // WAL makes NORMAL durable enough for scores, and much faster than FULL.
                pragma.CommandText = "PRAGMA synchronous=NORMAL;";
                await pragma.ExecuteNonQueryAsync(ct);
            }
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = ScoreSql.Upsert;
            ScoreSql.AddPost(cmd, post, atUnixMs);
            return await cmd.ExecuteNonQueryAsync(ct) > 0;
        }
        finally
        {
            _writer.Release();
        }
    }

    public async Task<List<BoardRow>> TopAsync(long sinceUnixMs, int limit, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = ScoreSql.Top;
        ScoreSql.Add(cmd, "@since", sinceUnixMs);
        ScoreSql.Add(cmd, "@limit", limit);
        return await ScoreSql.ReadRows(cmd, ct);
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync(ct);
        return conn;
    }

    public ValueTask DisposeAsync()
    {
        using (var conn = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(conn);
        _writer.Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>A shared PostgreSQL database: any number of server instances may use it at once.</summary>
public sealed class PostgresScoreStore : IScoreStore
{
    private readonly NpgsqlDataSource _source;

    public PostgresScoreStore(string connectionString)
    {
        _source = NpgsqlDataSource.Create(connectionString);
    }

    public async Task InitializeAsync(CancellationToken ct)
    {
        await using var conn = await _source.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        await using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        // Instances starting together would race on CREATE TABLE IF NOT EXISTS; the lock orders them.
        cmd.CommandText =
            "SELECT pg_advisory_xact_lock(581230977);" +
            "CREATE TABLE IF NOT EXISTS scores (" +
            " name TEXT COLLATE \"C\" NOT NULL, device TEXT COLLATE \"C\" NOT NULL, score INTEGER NOT NULL," +
            " version TEXT NOT NULL, achieved_at BIGINT NOT NULL, PRIMARY KEY (name, device));" +
            "CREATE INDEX IF NOT EXISTS scores_by_score ON scores (score DESC, achieved_at ASC);";
        await cmd.ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
    }

    public async Task<bool> SubmitAsync(ScorePost post, long atUnixMs, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand(ScoreSql.Upsert);
        ScoreSql.AddPost(cmd, post, atUnixMs);
        return await cmd.ExecuteNonQueryAsync(ct) > 0;
    }

    public async Task<List<BoardRow>> TopAsync(long sinceUnixMs, int limit, CancellationToken ct)
    {
        await using var cmd = _source.CreateCommand(ScoreSql.Top);
        ScoreSql.Add(cmd, "@since", sinceUnixMs);
        ScoreSql.Add(cmd, "@limit", limit);
        return await ScoreSql.ReadRows(cmd, ct);
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
