/*
 * Gives a test one storage place, SQLite file or PostgreSQL database, that outlives the stores
 * opened on it. A test creates the fixture, opens and disposes stores as often as it likes, and
 * looks at the tables through separate raw connections. Whether `_postgres` is null decides the
 * kind throughout. Dispose stores and servers before the fixture, since its disposal removes the
 * data.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace VortexRun.Leaderboard.Tests;

/// <summary>One SQLite file or PostgreSQL database that stores can be opened on (again, as after a restart).</summary>
public sealed class StoreFixture : IAsyncDisposable
{
    /// <summary>
    /// Only a name at this point; the random part keeps tests running side by side apart.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "vortexrun-store-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly string? _postgres;

    private StoreFixture(string? postgres) => _postgres = postgres;

    public static async Task<StoreFixture> CreateAsync(string kind) =>
        kind switch
        {
            "sqlite" => new StoreFixture(null),
            "postgres" => new StoreFixture(await Postgres.CreateDatabaseAsync()),
            _ => throw new ArgumentException(kind),
        };

    public string SqlitePath => Path.Combine(_dataDir, "leaderboard.db");

    /// <summary>Server options pointing at this fixture's store.</summary>
    public void Configure(LeaderboardOptions o)
    {
        o.DataDir = _dataDir;
        o.Postgres = _postgres;
    }

    /// <summary>
    /// The store is not initialized yet, which lets a test watch `InitializeAsync` fail or leave
    /// that call to a server.
    /// </summary>
    public IScoreStore Create(TimeProvider clock, TimeSpan? maxWait = null) =>
        _postgres == null ? new SqliteScoreStore(SqlitePath, clock, maxWait) : new PostgresScoreStore(_postgres, clock, maxWait);

    public async Task<IScoreStore> OpenAsync(TimeProvider clock, TimeSpan? maxWait = null)
    {
        var store = Create(clock, maxWait);
        await store.InitializeAsync(CancellationToken.None);
        return store;
    }

    /// <summary>A raw connection beside the store's own, as an operator's tool would hold.</summary>
    public async Task<DbConnection> ConnectAsync()
    {
        // SQLite creates a missing database file but not its folder, and tests write old schemas
        // before any store has run.
        Directory.CreateDirectory(_dataDir);
        // Without pooling, closing the connection really closes the file and leaves no handle or
        // lock behind.
        DbConnection conn = _postgres == null
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SqlitePath, Pooling = false }.ToString())
            : new NpgsqlConnection(_postgres);
        await conn.OpenAsync();
        return conn;
    }

    public async Task ExecuteAsync(string sql)
    {
        await using var conn = await ConnectAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    public async Task<long> ScalarAsync(string sql)
    {
        await using var conn = await ConnectAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(await cmd.ExecuteScalarAsync());
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres != null) await Postgres.DropDatabaseAsync(_postgres);
        // Pooled connections of the stores would keep the file open, and on Windows the folder
        // could then not be deleted.
        SqliteConnection.ClearAllPools();
        // The folder is absent when nothing was written to it, as with PostgreSQL when no raw
        // connection was made.
        try { Directory.Delete(_dataDir, true); } catch (DirectoryNotFoundException) { }
    }
}
