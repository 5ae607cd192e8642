/*
 * Runs one operator command against the score store and returns an exit code: 0 when done, 1 when
 * the store or its settings fail, 2 when the arguments are refused. RunAsync gathers the arguments
 * into a dictionary, settles which store is meant and hands both to ListAsync or RemoveAsync. Each
 * of these checks its own options before calling OpenAsync, so a refused command leaves the store
 * untouched. The SQL comes from OperatorSql and ScoreSql; the code here chooses the statement,
 * binds its values and writes the result.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace VortexRun.Leaderboard;

/// <summary>
/// What an operator runs beside the server, on the same store (the same --DataDir or --Postgres, or
/// the same environment): "runs" lists a board's top rows with their runs' figures, tab separated;
/// "remove" takes one player's rows, or every row of one simulation version, off the boards.
/// </summary>
public static class OperatorCommands
{
    public const string Usage =
        "usage: runs [--board today|month|alltime|daily] [--limit 20] [--unverified] [--DataDir DIR | --Postgres CONNECTION]\n" +
        "       remove --name NAME --device ID [--unverified] [--DataDir DIR | --Postgres CONNECTION]\n" +
        "       remove --simulation VERSION [--DataDir DIR | --Postgres CONNECTION]";

    /// <summary>
    /// Options that need a value; --unverified, which takes none, is handled apart. A key in
    /// neither group is refused, so a mistyped option cannot silently change what a removal covers.
    /// </summary>
    private static readonly string[] Valued = { "--board", "--limit", "--name", "--device", "--simulation", "--DataDir", "--Postgres" };

    /// <summary>
    /// Every command other than "runs" is carried out as a removal, so the caller must pass only
    /// the two names.
    /// </summary>
    public static async Task<int> RunAsync(string command, string[] args, TextWriter output, TextWriter error)
    {
        // Ignores case, so "--datadir" is found under "--DataDir".
        var given = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Splits at the first "=" only, since a connection string holds more of them:
            // "--Postgres=Host=db;Port=5432" gives the value "Host=db;Port=5432". An argument
            // without "=" keeps a null value and takes the next argument.
            var (key, value) = arg.Split('=', 2) is [var k, var v] ? (k, v) : (arg, null as string);
            if (key == "--unverified" && value == null) { given[key] = "true"; continue; }
            if (!Valued.Contains(key, StringComparer.OrdinalIgnoreCase) || given.ContainsKey(key)) return Refuse(error, $"unexpected argument \"{arg}\"");
            // The increment happens only when no value came with "=". It moves i onto the value,
            // which is then taken as it stands, even if it begins with dashes.
            if (value == null && ++i >= args.Length) return Refuse(error, $"{arg} needs a value");
            given[key] = value ?? args[i];
        }
        var options = new LeaderboardOptions
        {
            Postgres = Pick(given, "--Postgres", "VORTEXRUN_LEADERBOARD_POSTGRES"),
            DataDir = Pick(given, "--DataDir", "VORTEXRUN_LEADERBOARD_DATA") ?? LeaderboardOptions.DefaultDataDir(),
        };
        try
        {
            return command switch
            {
                "runs" => await ListAsync(options, given, output, error),
                _ => await RemoveAsync(options, given, output, error),
            };
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or IOException or ArgumentException)
        {
            // Names the store in the message, because it may have come from the environment and
            // not from the command line.
            error.WriteLine($"{command}: scores in {LeaderboardServer.DescribeStore(options)}: {ex.Message}");
            return 1;
        }
    }

    private static async Task<int> ListAsync(LeaderboardOptions options, Dictionary<string, string> given, TextWriter output, TextWriter error)
    {
        // Options of the other command are refused, not ignored, so a mixed-up command line does
        // nothing.
        if (given.ContainsKey("--name") || given.ContainsKey("--device") || given.ContainsKey("--simulation"))
            return Refuse(error, "runs takes --board, --limit and --unverified");
        var period = given.GetValueOrDefault("--board", "alltime") switch
        {
            "today" => Period.Today, "month" => Period.Month, "alltime" => Period.AllTime, "daily" => Period.Daily,
            var other => (Period?)null,
        };
        if (period == null) return Refuse(error, "--board is today, month, alltime or daily");
        // Digits only, so a sign or a space is refused as well as a number outside the range.
        if (!int.TryParse(given.GetValueOrDefault("--limit", "20"), NumberStyles.None, CultureInfo.InvariantCulture, out int limit) || limit is < 1 or > Protocol.MaxRows)
            return Refuse(error, $"--limit is a whole number from 1 to {Protocol.MaxRows}");
        bool verified = !given.ContainsKey("--unverified");
        if (!verified && period == Period.Daily) return Refuse(error, "the daily board holds verified runs only");

        await using var conn = await OpenAsync(options);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = OperatorSql.ListQuery(period.Value, verified);
        ScoreSql.Add(cmd, "@limit", limit);
        // The all-time query is given neither parameter. For the other boards the start is worked
        // out from the current UTC time, so only the current day or month can be listed.
        if (period != Period.AllTime)
        {
            ScoreSql.Add(cmd, "@kind", ScoreSql.KindOf(period.Value, verified));
            ScoreSql.Add(cmd, "@start", Protocol.PeriodStart(period.Value, DateTimeOffset.UtcNow));
        }
        output.WriteLine(verified ? "rank\tname\tdevice\tscore\tposted (UTC)\tsteps\tseed\tsimulation\tgame\trecord\tkept" : "rank\tname\tdevice\tscore\tposted (UTC)");
        await using var reader = await cmd.ExecuteReaderAsync();
        // Equal scores share a rank and the next one skips ahead: 90, 80, 80, 70 get 1, 2, 2, 4.
        // This needs equal scores to arrive next to each other. The -1 differs from a first score
        // of 0, so that row still gets rank 1.
        int row = 0, rank = 0, previous = -1;
        while (await reader.ReadAsync())
        {
            int score = reader.GetInt32(2);
            row++;
            if (score != previous) rank = row;
            previous = score;
            var line = $"{rank}\t{reader.GetString(0)}\t{reader.GetString(1)}\t{score}\t" +
                       DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            // Columns 4 to 9 are read only for verified rows, in the order of the header above.
            // The seed is stored as a signed 64-bit number and printed as its unsigned bits: -1
            // shows as ffffffffffffffff.
            if (verified)
                line += $"\t{reader.GetInt32(4)}\t{unchecked((ulong)reader.GetInt64(5)):x16}\t{reader.GetInt32(6)}\t{reader.GetString(7)}\t{reader.GetString(8)}\t" +
                        (reader.GetBoolean(9) ? "bytes" : "hash only");
            output.WriteLine(line);
        }
        return 0;
    }

    private static async Task<int> RemoveAsync(LeaderboardOptions options, Dictionary<string, string> given, TextWriter output, TextWriter error)
    {
        bool byPlayer = given.ContainsKey("--name") && given.ContainsKey("--device");
        bool byVersion = given.ContainsKey("--simulation");
        // The two flags are equal when neither way of choosing rows is complete or when both are,
        // and each case is refused. "--name Ann" alone leaves both false, so a name without its
        // device removes nothing.
        if (byPlayer == byVersion || given.ContainsKey("--board") || given.ContainsKey("--limit") || (byVersion && given.ContainsKey("--unverified")))
            return Refuse(error, "remove takes --name and --device (and --unverified), or --simulation");
        string[] statements;
        (string, object)[] values;
        string what;
        if (byPlayer)
        {
            bool verified = !given.ContainsKey("--unverified");
            // As the server stores a name: a name typed with a trailing space or a decomposed accent finds its row.
            string name = Protocol.PlayerName(given["--name"]);
            statements = verified ? OperatorSql.RemovePlayerVerified : OperatorSql.RemovePlayerUnverified;
            // The device is matched exactly as typed; only the name is normalized.
            values = new (string, object)[] { ("@name", name), ("@device", given["--device"]) };
            what = $"{(verified ? "verified" : "unverified")} rows of {name} ({given["--device"]})";
        }
        else
        {
            if (!int.TryParse(given["--simulation"], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
                return Refuse(error, "--simulation is a whole number");
            statements = OperatorSql.RemoveSimulation;
            values = new (string, object)[] { ("@simulation", version) };
            what = $"verified rows of simulation {version}";
        }
        await using var conn = await OpenAsync(options);
        int removed = await OperatorSql.RemoveAsync(conn, statements, values, CancellationToken.None);
        output.WriteLine($"removed {removed} {what} (a running server shows the change within its --CacheSeconds)");
        return 0;
    }

    /// <summary>The store brought up to date as the server would, then a plain connection to it.</summary>
    private static async Task<DbConnection> OpenAsync(LeaderboardOptions options)
    {
        // Disposed before the connection below is opened. Bringing the schema up to date first
        // lets the operator statements rely on the current tables, even on a store that no server
        // has opened since an upgrade.
        await using (var store = LeaderboardServer.CreateStore(options)) await store.InitializeAsync(CancellationToken.None);
        // A blank Postgres setting means the SQLite file in DataDir. The timeout lets a command
        // wait up to 5 s for a lock held by a running server; after that the SqliteException is
        // reported by RunAsync with exit code 1. The caller owns the returned connection and must
        // dispose it.
        DbConnection conn = string.IsNullOrWhiteSpace(options.Postgres)
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(options.DataDir, "leaderboard.db"), DefaultTimeout = 5 }.ToString())
            : new NpgsqlConnection(options.Postgres);
        await conn.OpenAsync();
        return conn;
    }

    /// <summary>
    /// The command line wins over the environment, even with an empty value. An empty variable
    /// counts as unset and gives null.
    /// </summary>
    private static string? Pick(Dictionary<string, string> given, string key, string variable) =>
        given.TryGetValue(key, out var v) ? v : Environment.GetEnvironmentVariable(variable) is { Length: > 0 } e ? e : null;

    /// <summary>
    /// Returns the exit code, so that a caller can report the problem and leave in one statement.
    /// </summary>
    private static int Refuse(TextWriter error, string problem)
    {
        error.WriteLine(problem);
        error.WriteLine(Usage);
        return 2;
    }
}
