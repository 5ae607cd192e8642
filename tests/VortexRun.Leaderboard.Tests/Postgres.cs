/*
 * Gives a store test its own PostgreSQL database and removes it afterwards. The first
 * CreateDatabaseAsync call makes the lazy Server field find or start a server; the outcome, an
 * admin connection string or a problem text, is then shared for the life of the test process.
 * Callers get a connection string to a randomly named database and hand that same string to
 * DropDatabaseAsync when done. A cluster started here is stopped by a process-exit handler, not by
 * any test.
 */
using System.Diagnostics;
using Npgsql;

namespace VortexRun.Leaderboard.Tests;

/// <summary>
/// The PostgreSQL the store tests run against: VORTEXRUN_TEST_POSTGRES when set (the test command
/// starts a private cluster and sets it), otherwise a private cluster started here. If neither
/// works the tests fail; VORTEXRUN_SKIP_POSTGRES=1 turns them into reported skips instead.
/// </summary>
public static class Postgres
{
    /// <summary>
    /// Exactly one half of the pair is non-null. Tests running in parallel block on a single Start,
    /// and an exception thrown by it is cached and rethrown to later callers.
    /// </summary>
    private static readonly Lazy<(string? Admin, string? Problem)> Server = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    public static bool Skipped => Environment.GetEnvironmentVariable("VORTEXRUN_SKIP_POSTGRES") == "1";

    /// <summary>A fresh, empty database for one test.</summary>
    public static async Task<string> CreateDatabaseAsync()
    {
        var (admin, problem) = Server.Value;
        // Skipping is considered only when there is no server, so a given VORTEXRUN_TEST_POSTGRES
        // wins over the skip switch.
        if (admin == null)
        {
            Skip.If(Skipped, "PostgreSQL tests skipped (VORTEXRUN_SKIP_POSTGRES=1)");
            throw new InvalidOperationException("PostgreSQL is not available for the store tests: " + problem +
                " — install it (scripts/setup.sh) or set VORTEXRUN_SKIP_POSTGRES=1 to skip these tests.");
        }
        var name = "lb_" + Guid.NewGuid().ToString("N")[..12];
        await using (var conn = new NpgsqlConnection(admin))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        var admin = Server.Value.Admin!;
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        // Idle pooled connections would still count as sessions on the database; FORCE below ends
        // whatever sessions remain.
        NpgsqlConnection.ClearAllPools();
        await using var conn = new NpgsqlConnection(admin);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", conn);
        await cmd.ExecuteNonQueryAsync();
    }

    private static (string?, string?) Start()
    {
        var given = Environment.GetEnvironmentVariable("VORTEXRUN_TEST_POSTGRES");
        if (!string.IsNullOrWhiteSpace(given)) return (given.Trim(), null);
        if (Skipped) return (null, "skipped");

        var script = Path.Combine(RepoRoot(), "scripts", "pg-test-cluster.sh");
        var dir = Path.Combine("/tmp", "vortexrun-pg-" + Guid.NewGuid().ToString("N")[..10]);
        var (code, stdout, stderr) = Run(script, "start", dir);
        if (code != 0) return (null, stderr.Trim());
        // Registered only after a successful start, with the same directory, so the script stops
        // the cluster it started.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Run(script, "stop", dir);
        return (stdout.Trim(), null);
    }

    private static (int, string, string) Run(string script, string action, string dir)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(action);
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        // Both pipes are read before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "VortexRun.slnx"))) return d.FullName;
        throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
    }
}
