/*
 * Checks how configuration values become a LeaderboardOptions and what a server process says when
 * it refuses to start. The tests on malformed and well-formed settings go through From, which
 * feeds key-value pairs to LeaderboardOptions.From, while the connection-cap test calls
 * ConnectionLimit on options it creates itself. The others run the server through ServerProcess
 * and judge it by its exit code, its output and, in the salt test, its answers over HTTP. Files
 * and folders a test needs are temporary and are removed in its finally block, so the tests share
 * no state.
 */
using Microsoft.Extensions.Configuration;
using VortexRun.Platform;

namespace VortexRun.Leaderboard.Tests;

/// <summary>What an operator is told at start: refused settings, the salt, the store's connection string.</summary>
public class SettingsTests
{
    /// <summary>
    /// The in-memory pairs are the only configuration source, so no environment variable or
    /// settings file of the test machine can change an outcome. Keys are given without the leading
    /// dashes that the messages put before them.
    /// </summary>
    private static LeaderboardOptions From(params (string Key, string Value)[] values) =>
        LeaderboardOptions.From(new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value)))
            .Build());

    [Fact]
    public void Malformed_or_out_of_range_settings_are_refused_with_what_is_wrong()
    {
        // GetTempFileName also creates the file, so both paths exist before anything is written
        // and can be deleted in the finally block whatever fails in between.
        var empty = Path.GetTempFileName();
        var twoLines = Path.GetTempFileName();
        try
        {
            // A lone line end makes a file that is not zero bytes long yet holds no salt, so the
            // "is empty" case below passes only if the line end is dropped before the check.
            File.WriteAllText(empty, "\n");
            // Each line has 20 characters, above the minimum of 16, so the refusal can come only
            // from there being a second line and not from the length.
            File.WriteAllText(twoLines, new string('a', 20) + "\n" + new string('b', 20) + "\n");
            // Message is a fragment of the expected text. The values sit on or just past a limit
            // where there is one: 0 where 1 is the least, 61 where 60 is the most, a salt of 15
            // characters where 16 are needed, and 99999999999, which no 32-bit integer holds. 61
            // and NaN do parse as numbers, so they meet the range check and its different wording;
            // NaN compares false with everything, so a test for "below 0 or above 60" alone would
            // let it pass.
            var cases = new (string Key, string Value, string Message)[]
            {
                ("PostsPerMinute", "abc", "--PostsPerMinute must be a whole number from 1 to"),
                ("PostsPerMinute", "0", "--PostsPerMinute must be a whole number from 1 to"),
                ("PostsPerMinute", "1.5", "--PostsPerMinute must be a whole number"),
                ("PostBurst", "-3", "--PostBurst must be a whole number"),
                ("PostBurst", "99999999999", "--PostBurst must be a whole number"),
                ("KeepAliveSeconds", "0", "--KeepAliveSeconds must be a whole number from 1 to 3600"),
                ("ConnectionsPerAddress", "many", "--ConnectionsPerAddress must be a whole number"),
                ("MaxConnections", "-1", "--MaxConnections must be a whole number from 0"),
                ("CacheSeconds", "soon", "--CacheSeconds must be a number of seconds from 0 to 60"),
                ("CacheSeconds", "61", "CacheSeconds must lie in 0..60"),
                ("CacheSeconds", "NaN", "CacheSeconds must lie in 0..60"),
                ("LogRequests", "yes", "--LogRequests must be true or false"),
                ("PostSalt", "", "--PostSalt is set but empty"),
                ("PostSalt", "   ", "--PostSalt is set but empty"),
                ("PostSaltFile", empty, "is empty"),
                ("PostSaltFile", "/nonexistent/salt", "--PostSaltFile: cannot read /nonexistent/salt"),
                ("PostSaltFile", twoLines, "holds more than one line"),
                ("PostSalt", "x", "The post salt is 1 characters long; it must have at least 16"),
                ("PostSalt", new string('s', 15), "it must have at least 16"),
                ("urls", "bogus", "--urls: cannot listen on \"bogus\": an address looks like http://127.0.0.1:5080"),
                ("urls", "http://127.0.0.1:18546x", "\"http://127.0.0.1:18546x\": the port \"18546x\" is not a number"),
                ("urls", "http://127.0.0.1:65536", "the port \"65536\" is not a number from 0 to 65535"),
                ("urls", "http://127.0.0.1:", "the port \"\" is not a number"),
                ("urls", "http://scores.example.net:5080", "\"scores.example.net\" is not an IPv4 address"),
                ("urls", "http://127.1:5080", "\"127.1\" is not an IPv4 address"),
                ("urls", "http://127.0.0.1:5080;http://1.2.3:80", "\"1.2.3\" is not an IPv4 address"),
                ("urls", "http://[::1:5080", "an IPv6 address is closed by ]"),
                ("urls", "http://[127.0.0.1]:5080", "is not an IPv6 address"),
                ("urls", "http://127.0.0.1:5080/lb", "an address has no path"),
                ("urls", "https://127.0.0.1:5443", "this server speaks plain HTTP"),
                ("urls", " ; ", "no address given"),
                ("TrustedProxies", "10.0.0.300", "--TrustedProxies: \"10.0.0.300\" is neither an address nor a CIDR range"),
                ("PostsPerMinut", "5", "Unknown option --PostsPerMinut"),
                ("Kestrel:Limits:MaxConcurrentConnections", "5", "Unknown option --Kestrel"),
            };
            foreach (var (key, value, message) in cases)
            {
                // Assert.Throws accepts exactly this exception type, so a FormatException or
                // IOException that escaped from parsing or reading would fail the case. The
                // message of the assertion below names the setting, as one loop serves the whole
                // table.
                var ex = Assert.Throws<InvalidOperationException>(() => From((key, value)));
                Assert.True(ex.Message.Contains(message), $"--{key}={value}: {ex.Message}");
            }
            // Either value would be refused by itself, the salt as too short and the file as
            // empty. Expecting "not both" therefore also fixes the order: the conflict is reported
            // before either value is judged.
            Assert.Contains("not both", Assert.Throws<InvalidOperationException>(() => From(("PostSalt", "x"), ("PostSaltFile", empty))).Message);
        }
        finally
        {
            File.Delete(empty);
            File.Delete(twoLines);
        }
    }

    [Fact]
    public void Well_formed_settings_are_taken_as_given()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The file ends in a line end, but the expected salt is the 46 characters alone. A
            // salt that kept the line end would give other hashes than the games compute.
            File.WriteAllText(file, new string('f', 46) + "\n");
            // These are the lenient forms that must stay accepted: proxies parted by a comma or a
            // space, "True" with a capital, a cap of 0, and addresses with a space after the
            // semicolon, port 0, a closing slash, a wildcard host or no port. The proxies and
            // addresses are not read back; for them the test shows only that From does not throw.
            var o = From(("PostSaltFile", file), ("PostsPerMinute", "90"), ("MaxConnections", "0"), ("KeepAliveSeconds", "5"),
                ("TrustedProxies", "10.0.0.0/8, 192.0.2.7 ::1"), ("LogRequests", "True"), ("CacheSeconds", "0.5"),
                ("urls", "http://0.0.0.0:5080; http://[::1]:0;http://localhost:5081/;http://*:5082;http://127.0.0.1"));
            Assert.Equal(new string('f', 46), o.PostSalt);
            Assert.False(o.UsesBuiltInSalt);
            Assert.Equal((90, 0, 5, true, 0.5), (o.PostsPerMinute, o.MaxConnections, o.KeepAliveSeconds, o.LogRequests, o.CacheSeconds));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_connection_cap_keeps_clear_of_the_descriptor_limit()
    {
        // MaxConnections is left untouched here, so ConnectionLimit works the cap out from the
        // number of open files it is given: that number less the reserve, but no more than the
        // ceiling. The second call passes a limit so large that the ceiling decides.
        var o = new LeaderboardOptions();
        Assert.Equal(1024 - LeaderboardOptions.ReservedDescriptors, o.ConnectionLimit(1024));
        Assert.Equal(LeaderboardOptions.AutomaticConnectionCeiling, o.ConnectionLimit(1_048_576));
        o.MaxConnections = 500;
        // A cap set by the operator is returned as it stands when it fits, and is not raised to
        // what 4096 files would allow.
        Assert.Equal(500, o.ConnectionLimit(4096));
        // 500 is less than 768, so the refusal shows that the reserved descriptors are counted on
        // top of the connections. A cap that does not fit is refused and not quietly lowered.
        Assert.Contains("does not fit the process's limit of 768 open files", Assert.Throws<InvalidOperationException>(() => o.ConnectionLimit(768)).Message);
        // With so few files even the automatic cap is refused, where a plain subtraction could end
        // near or below zero.
        Assert.Contains("raise the limit", Assert.Throws<InvalidOperationException>(() => new LeaderboardOptions().ConnectionLimit(100)).Message);
    }

    [Fact]
    public async Task A_refused_start_ends_with_one_clear_line_and_no_stack_trace()
    {
        // Port 0 lets the system choose a free port, which LocalEndpoint tells only after Start.
        // The listener lives until the test ends, so the port is still taken when the server of
        // the "port in use" case tries to bind it.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int takenPort = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        // Descriptors is the open-file limit for the process, with 0 for none. Code separates two
        // kinds of refusal: 2 for settings and arguments that are wrong in themselves, 1 for a
        // start that fails at the store or at binding the port. A malformed connection string
        // counts as the second kind.
        var cases = new (string What, string[] Args, int Descriptors, Dictionary<string, string?>? Environment, int Code, string Line)[]
        {
            ("non-numeric limit", new[] { "--PostsPerMinute=abc" }, 0, null, 2, "leaderboard: --PostsPerMinute must be a whole number from 1 to"),
            ("empty salt variable", Array.Empty<string>(), 0, new() { ["VORTEXRUN_POST_SALT"] = "" }, 2, "leaderboard: VORTEXRUN_POST_SALT is set but empty"),
            ("malformed connection string", new[] { "--Postgres=Host=db.local;Password=hunter2;Port" }, 0, null, 1,
                "leaderboard: cannot start (scores in PostgreSQL, malformed connection string): the --Postgres value is not a connection string"),
            ("unknown connection keyword", new[] { "--Postgres=Hots=db.local;Password=hunter2" }, 0, null, 1,
                "leaderboard: cannot start (scores in PostgreSQL, malformed connection string)"),
            ("more connections than files", new[] { "--MaxConnections=2000" }, 1024, null, 2,
                "leaderboard: --MaxConnections=2000 does not fit the process's limit of 1024 open files"),
            ("port in use", new[] { $"--urls=http://127.0.0.1:{takenPort}" }, 0, null, 1,
                $"): Failed to bind to address http://127.0.0.1:{takenPort}: address already in use."),
            ("typo in the port", new[] { "--urls=http://127.0.0.1:18546x" }, 0, null, 2,
                "leaderboard: --urls: cannot listen on \"http://127.0.0.1:18546x\": the port \"18546x\" is not a number from 0 to 65535."),
            ("no address at all", new[] { "--urls=bogus" }, 0, null, 2, "leaderboard: --urls: cannot listen on \"bogus\""),
            ("a word that is no option", new[] { "DataDir=/tmp/elsewhere" }, 0, null, 2,
                "leaderboard: unexpected argument \"DataDir=/tmp/elsewhere\"\nusage: VortexRun.Leaderboard [--Option=value ...]"),
            ("an option without its value", new[] { "--PostsPerMinute" }, 0, null, 2, "leaderboard: --PostsPerMinute needs a value"),
            ("a salt too short to keep", Array.Empty<string>(), 0, new() { ["VORTEXRUN_POST_SALT"] = "abc" }, 2,
                "leaderboard: The post salt is 3 characters long; it must have at least 16"),
        };
        foreach (var (what, args, descriptors, environment, code, line) in cases)
        {
            var (exit, output) = await ServerProcess.RunToEndAsync(args, descriptors == 0 ? null : descriptors, environment);
            Assert.True(exit == code, $"{what}: exit {exit}, expected {code}: {output}");
            // One expected fragment spans two lines joined by "\n", so the line ends of the
            // platform are brought to that form first.
            Assert.True(output.ReplaceLineEndings("\n").Contains(line), $"{what}: {output}");
            // .NET begins the lines of a stack trace with three spaces and "at", so this finds an
            // exception that was printed whole.
            Assert.DoesNotContain("   at ", output);
            // The password in the two connection-string cases must not be echoed, not even by a
            // message that explains what is wrong with the string.
            Assert.DoesNotContain("hunter2", output);
        }
    }

    [Fact]
    public async Task Help_prints_the_usage_and_exits_0()
    {
        var (exit, output) = await ServerProcess.RunToEndAsync(new[] { "--help" });
        Assert.Equal(0, exit);
        // StartsWith, not Contains: nothing, not even a log line, may come before the usage.
        Assert.StartsWith("usage: VortexRun.Leaderboard [--Option=value ...]", output);
        Assert.DoesNotContain("Leaderboard on", output);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task A_data_folder_that_cannot_be_written_is_named_at_start()
    {
        // Part of a fresh GUID keeps runs on the same machine from meeting in one folder.
        var folder = Path.Combine(Path.GetTempPath(), "vortexrun-ro-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        try
        {
            // Root writes through any mode, so as root the folder is made read-only by a private mount.
            string[]? wrapper = null;
            // In sh -c the first argument after the script becomes $0 and the rest become $@. The
            // folder, last in the wrapper, is therefore $0, and the server's command line that
            // follows is what exec runs. The bind mount exists only in the namespace made by
            // unshare, so it goes away with the process and the folder can be deleted afterwards.
            // As exec replaces the shell, the exit code is the server's own.
            if (Environment.UserName == "root")
                wrapper = new[] { "unshare", "--mount", "sh", "-c", "mount --bind \"$0\" \"$0\" && mount -o remount,bind,ro \"$0\" && exec \"$@\"", folder };
            else
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var (exit, output) = await ServerProcess.RunToEndAsync(new[] { "--DataDir=" + folder }, wrapper: wrapper);
            Assert.True(exit == 1, output);
            Assert.Contains($"leaderboard: cannot start (scores in SQLite {folder}/leaderboard.db): the data folder {folder} cannot be written", output);
            Assert.DoesNotContain("SQLite Error", output);
        }
        finally
        {
            // Without the write permission back, a user other than root could not remove anything
            // inside the folder and the deletion would fail.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task The_salt_comes_from_a_file_is_never_logged_and_the_built_in_one_is_warned_of()
    {
        // The salt has 4 + 20 + 22 = 46 characters and is new in each run, so finding it in the
        // output could not be chance.
        var salt = "Salt" + Guid.NewGuid().ToString("N")[..20] + new string('z', 22);
        var file = Path.GetTempFileName();
        File.WriteAllText(file, salt + "\n");
        try
        {
            await using (var own = ServerProcess.Start(new[] { "--PostSaltFile=" + file }))
            {
                await own.WaitUntilListeningAsync();
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                // GetStringAsync throws on an error status, so this helper suits only posts that
                // should be accepted; the refused one below uses GetAsync to read its status.
                async Task<string> Post(string withSalt) => await http.GetStringAsync(own.BaseUrl +
                    "adduserstats.php?game=vortexrun&name=Ann&score=5&ver=2.1.1&device=d&hash=" + TestServer.Hash("Ann", "5", withSalt, "2.1.1", "d"));
                Assert.Equal("true01", await Post(salt));
                // The hash is correct for the built-in salt, so the 403 shows that a salt of one's
                // own replaces the built-in one and is not merely accepted beside it.
                var refused = await http.GetAsync(own.BaseUrl + "adduserstats.php?game=vortexrun&name=Ann&score=6&ver=2.1.1&device=d&hash=" +
                                                  TestServer.Hash("Ann", "6", LeaderboardOptions.DefaultPostSalt, "2.1.1", "d"));
                Assert.Equal(403, (int)refused.StatusCode);
                // The output is searched only after one accepted and one refused post, so lines
                // logged while handling either are covered too.
                Assert.DoesNotContain(salt, own.Output);
                Assert.DoesNotContain("built into those games", own.Output);
            }
            await using var builtIn = ServerProcess.Start(Array.Empty<string>());
            await builtIn.WaitUntilListeningAsync();
            // The server can be listening before its warning has reached the captured output,
            // hence the polling. When the ten seconds run out the loop simply ends, and the
            // assertion below fails showing the output.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!builtIn.Output.Contains("anyone who has one can post any unverified score") && DateTime.UtcNow < deadline) await Task.Delay(50);
            Assert.Contains("warn: VortexRun.Leaderboard[0] Score posts of older games are checked with the post salt built into those games, so anyone who has one can post any unverified score. " +
                            "Give this server a salt of your own in a file readable only by it (--PostSaltFile=PATH)", builtIn.Output);
            Assert.DoesNotContain(LeaderboardOptions.DefaultPostSalt, builtIn.Output);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
