/*
 * Runs the operator commands in-process, with string writers in place of the console, on the same
 * store a live test server uses. The first test posts runs over HTTP, lists and removes them
 * through the commands, and reads the server's board to see the effect. The second passes
 * malformed arguments and checks for exit code 2 and that no data folder appears.
 */
using Microsoft.Extensions.Time.Testing;

namespace VortexRun.Leaderboard.Tests;

/// <summary>The operator's "runs" and "remove" on the store of a running server.</summary>
public class OperatorCommandTests
{
    private static async Task<(int Code, string Output, string Error)> Run(string command, params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        int code = await OperatorCommands.RunAsync(command, args, output, error);
        // Line ends become \n so that the expected text is the same on every platform.
        return (code, output.ToString().ReplaceLineEndings("\n"), error.ToString());
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Runs_lists_a_boards_rows_with_their_figures_and_remove_takes_a_player_or_a_simulation_version_off(string kind)
    {
        await using var fixture = await StoreFixture.CreateAsync(kind);
        var now = DateTimeOffset.UtcNow;
        var clock = new FakeTimeProvider(now);
        // The commands change the store without going through the server, so its cache is off:
        // otherwise the board read after a removal could still show the old rows.
        await using var server = await TestServer.StartAsync("sqlite", clock, o => { fixture.Configure(o); o.AcceptUnverified = false; o.CacheSeconds = 0; },
            makeStore: _ => fixture.Create(clock));
        var ann = TestRecords.Crashing(0xA11, 2400);
        Assert.Equal(200, (await server.PostRunAsync(TestRecords.File(ann), "Ann", "dev1")).Status);
        Assert.Equal(200, (await server.PostRunAsync(TestRecords.File(TestRecords.Crashing(0xB0B, 1200)), "Bob", "dev2")).Status);
        Assert.Equal(200, (await server.PostAsync("Eve", 900_000)).Status);
        var o = new LeaderboardOptions();
        fixture.Configure(o); // the server's folder or database
        // One store kind passes its option as two arguments, the other as a single --name=value,
        // so both spellings are exercised.
        var store = string.IsNullOrEmpty(o.Postgres) ? new[] { "--DataDir", o.DataDir } : new[] { "--Postgres=" + o.Postgres };

        var (code, output, _) = await Run("runs", store.Concat(new[] { "--board", "today" }).ToArray());
        Assert.Equal(0, code);
        var lines = output.TrimEnd().Split('\n');
        Assert.Equal("rank\tname\tdevice\tscore\tposted (UTC)\tsteps\tseed\tsimulation\tgame\trecord\tkept", lines[0]);
        // The record column is the SHA-256 of the file without its last 32 bytes. The seed is
        // printed as 16 hex digits, so 0xA11 shows as 0000000000000a11.
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(TestRecords.File(ann)[..^32]));
        Assert.Equal($"1\tAnn\tdev1\t20000\t{now.UtcDateTime:yyyy-MM-dd HH:mm:ss}\t2400\t0000000000000a11\t1\t2.1.1\t{hash}\tbytes", lines[1]);
        Assert.StartsWith("2\tBob\tdev2\t10000\t", lines[2]);
        // The heading, Ann and Bob: Eve's score came without a record and is listed only by the
        // --unverified call below.
        Assert.Equal(3, lines.Length);
        Assert.Equal("rank\tname\tdevice\tscore\tposted (UTC)\n1\tEve\tdev1\t900000\t" + $"{now.UtcDateTime:yyyy-MM-dd HH:mm:ss}\n",
            (await Run("runs", store.Concat(new[] { "--unverified", "--limit=5" }).ToArray())).Output);

        // All time, today and this month.
        Assert.Equal((0, "removed 3 verified rows of Ann (dev1) (a running server shows the change within its --CacheSeconds)\n", ""),
            await Run("remove", store.Concat(new[] { "--name", "Ann ", "--device", "dev1" }).ToArray()));
        // The trailing space in "Ann " did not keep the name from matching, and Bob moves up to
        // rank 1.
        Assert.Equal("true011.Bob\t10 000", await server.BoardAsync());
        Assert.Equal(409, (await server.PostRunAsync(TestRecords.File(ann), "Cat", "dev3")).Status); // still bound to Ann
        Assert.Equal(0, (await Run("remove", store.Concat(new[] { "--simulation", "1" }).ToArray())).Code);
        Assert.Equal("true01", await server.BoardAsync());
    }

    /// <summary>
    /// Among the cases, a limit of 0 or 101 is out of range, an option may not lack its value, and
    /// remove takes either a name together with a device or a simulation version, not both.
    /// </summary>
    [Theory]
    [InlineData("runs", "--board", "week")]
    [InlineData("runs", "--limit", "0")]
    [InlineData("runs", "--limit", "101")]
    [InlineData("runs", "--name", "Ann")]
    [InlineData("runs", "stray")]
    [InlineData("runs", "--limit")]
    [InlineData("runs", "--unverified", "--board", "daily")]
    [InlineData("remove", "--name", "Ann")]
    [InlineData("remove", "--simulation", "x")]
    [InlineData("remove", "--simulation", "1", "--name", "Ann", "--device", "d")]
    public async Task Malformed_operator_commands_are_refused_with_the_usage_and_touch_nothing(string command, params string[] args)
    {
        // A new name that nothing creates beforehand, so its absence at the end shows that the
        // arguments were refused before a data folder was made.
        var dir = Path.Combine(Path.GetTempPath(), "vortexrun-op-" + Guid.NewGuid().ToString("N")[..8]);
        var (code, _, error) = await Run(command, args.Append("--DataDir=" + dir).ToArray());
        Assert.Equal(2, code);
        Assert.Contains("usage: runs", error);
        Assert.False(Directory.Exists(dir));
    }
}
