/*
 * Drives GET requests at one loopback server and prints how fast it answers. RunAsync keeps the
 * order: read the arguments, start a child server unless a URL is given, wait until it answers,
 * seed the child's store, measure reads, measure posts, clean up. StartServer and ListeningUrl
 * share a TaskCompletionSource: the child's output handler completes it with the address, and the
 * other method awaits it. Measure runs RunFor twice, once as warm-up and once for the Result that
 * Print turns into a line. The exit code is 2 for refused arguments, 1 for a run that failed or
 * counted failures, and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace VortexRun.Leaderboard;

/// <summary>
/// A bounded load run on loopback: "load [--url U] [--seconds S] [--connections C] [--requests N] [--distinct]".
/// Without --url it starts its own server in a child process (fresh SQLite store, no post limit),
/// fills the board, and measures both scripts; with --url it measures a server already running on this
/// machine. Prints requests per second and latency percentiles for each script. Posts cycle through
/// 5,000 players, so most of them change nothing; with --distinct every post is a new player and a
/// real insert, which is what a store's write rate is measured by.
/// </summary>
public static class LoadCommand
{
    /// <summary>
    /// Out-of-range values are clamped to these limits, not refused: --seconds 600 runs for 60 s.
    /// </summary>
    private const double MaxSeconds = 60;
    private const int MaxRequests = 5_000_000;
    /// <summary>
    /// Also sets the child's limit on connections per address in StartServer, so raising it here
    /// raises both.
    /// </summary>
    private const int MaxConnections = 512;

    public static async Task<int> RunAsync(string[] args)
    {
        string? url = null;
        double seconds = 5;
        int connections = 64;
        int requests = 1_000_000;
        bool distinct = false;
        // An empty variable counts as unset. --salt overrides this value, and a run that starts
        // its own server overrides both further down.
        string salt = Environment.GetEnvironmentVariable("VORTEXRUN_POST_SALT") is { Length: > 0 } s ? s : LeaderboardOptions.DefaultPostSalt;
        for (int i = 0; i < args.Length; i++)
        {
            // Steps i onto the value, so the loop does not read it again as an option. After the
            // last argument it gives null, which fails the null test or the TryParse, so a
            // trailing "--seconds" ends in the usage line.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            // NumberStyles.None takes digits only, so "--connections -5" is refused while
            // "--connections 0" passes and is clamped to 1. The IsFinite test is needed because
            // Math.Clamp hands NaN back unchanged.
            bool ok = args[i] switch
            {
                "--url" => (url = Next()) != null,
                "--seconds" => double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds),
                "--connections" => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out connections),
                "--requests" => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out requests),
                "--salt" => Next() is { } given && (salt = given).Length > 0,
                "--distinct" => distinct = true,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage: load [--url http://127.0.0.1:5080/] [--seconds 5] [--connections 64] [--requests 1000000] [--salt S] [--distinct]");
                return 2;
            }
        }
        seconds = Math.Clamp(seconds, 0.5, MaxSeconds);
        connections = Math.Clamp(connections, 1, MaxConnections);
        requests = Math.Clamp(requests, 1, MaxRequests);

        // Declared outside the try so that the finally block can clean up however far the start
        // got.
        Process? child = null;
        string dataDir = "";
        try
        {
            if (url == null)
            {
                dataDir = Path.Combine(Path.GetTempPath(), "vortexrun-load-" + Guid.NewGuid().ToString("N")[..8]);
                // The result is set from the child's output handler. Without this option the rest
                // of RunAsync could run inside that handler and hold up the reading of further
                // output.
                var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
                child = StartServer(dataDir, listening);
                url = await ListeningUrl(child, listening.Task);
                // StartServer removes the salt variable from the child's environment, so the child
                // checks hashes with the default; a salt from --salt or from this process's
                // environment would not match.
                salt = LeaderboardOptions.DefaultPostSalt;
            }
            if (!Uri.TryCreate(url.EndsWith('/') ? url : url + "/", UriKind.Absolute, out var target) || !IsLoopback(target))
            {
                Console.Error.WriteLine("load: --url must be the address of a server on this machine (loopback)");
                return 2;
            }

            // As many connections as RunFor has workers, so no request queues for one and adds
            // that wait to its latency. Connections are never retired for age, which would put
            // reconnects into the figures. A request over 10 s ends in TaskCanceledException,
            // counted in RunFor.
            using var http = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = connections,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
                UseCookies = false,
                UseProxy = false,
            }) { Timeout = TimeSpan.FromSeconds(10) };
            await WaitUntilUp(http, target, child);
            if (child != null) await Seed(http, target, salt, 300);

            Console.WriteLine($"load: {target} with {connections} connections, at most {seconds:0.#} s or {requests} requests per script, " +
                              (distinct ? "every post a new player" : "posts cycling through 5000 players"));
            var periods = new[] { "gametoday", "gamemonth", "gamealltime" };
            // Requests take the three boards in turn: n = 0, 1, 2 ask for day, month and all time,
            // and n = 3 for the day again.
            var scores = await Measure(http, connections, seconds, requests,
                n => new Uri(target, "showuserstats.php?game=vortexrun&show=" + periods[n % 3]));
            Print("showuserstats.php", scores);
            // Distinct names go on across the warm-up and over runs against the same store.
            string runTag = Guid.NewGuid().ToString("N")[..6];
            // Not derived from n, because n starts at 0 again in the recorded pass and would
            // repeat the warm-up's names. All workers share it, hence the interlocked increment.
            int made = 0;
            var posts = await Measure(http, connections, seconds, requests, n =>
            {
                string name = distinct
                    ? "D" + runTag + "-" + Interlocked.Increment(ref made).ToString(CultureInfo.InvariantCulture)
                    : "Load" + (n % 5000).ToString(CultureInfo.InvariantCulture);
                // Without --distinct a player returns every 5,000 posts with another score: Load0
                // sends 0 at n = 0, 9,595,000 at n = 5000 and 9,190,000 at n = 10000.
                string score = MadeUpScore(n).ToString(CultureInfo.InvariantCulture);
                string device = "load";
                // Hashed over the same strings that go into the query, so a change to the version
                // or device must be made in both places. The names hold only letters, digits and a
                // hyphen, and so need no URL escaping.
                string hash = Protocol.RequestHash(name, score, salt, "2.1.1", device);
                return new Uri(target, $"adduserstats.php?game=vortexrun&name={name}&score={score}&ver=2.1.1&device={device}&hash={hash}");
            });
            Print("adduserstats.php", posts);
            return scores.Failures == 0 && posts.Failures == 0 ? 0 : 1;
        }
        catch (Exception ex) when (ex is InvalidOperationException or TimeoutException or HttpRequestException)
        {
            Console.Error.WriteLine("load: " + ex.Message);
            return 1;
        }
        finally
        {
            // The child goes first and gets up to 5 s to end, since files it still holds open can
            // keep the directory from being deleted. A failed delete is ignored: it leaves a
            // directory in the temp folder but does not change the exit code.
            if (child != null)
            {
                try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                child.WaitForExit(5000);
                child.Dispose();
            }
            if (dataDir.Length > 0)
                try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The n-th post's score, spread over 0..9,999,999 (in 64 bits: n × 7919 leaves int after 271,182 posts).</summary>
    internal static int MadeUpScore(int n) => (int)((long)n * 7919 % 10_000_000);

    /// <summary>
    /// SortedTicks is in Stopwatch ticks, ascending, one entry per recorded request, failed ones
    /// included. Statuses counts answers other than 200, with 0 for a request that got no usable
    /// response and -1 for one that timed out.
    /// </summary>
    private sealed record Result(long Count, long Failures, double Seconds, long[] SortedTicks, Dictionary<int, long> Statuses);

    private static async Task<Result> Measure(HttpClient http, int connections, double seconds, int maxRequests, Func<int, Uri> next)
    {
        // Warm-up: connections, JIT and the server's cache, not counted.
        await RunFor(http, connections, Math.Min(1.0, seconds), Math.Min(maxRequests, 20_000), next, record: false);
        return await RunFor(http, connections, seconds, maxRequests, next, record: true);
    }

    /// <summary>
    /// Each worker sends its next request only after the last one has ended, so at most
    /// "connections" requests are in flight. The pass ends at the time limit or the request limit,
    /// whichever comes first.
    /// </summary>
    private static async Task<Result> RunFor(HttpClient http, int connections, double seconds, int maxRequests,
        Func<int, Uri> next, bool record)
    {
        // Starts at -1 so that the first increment hands out request 0.
        int issued = -1;
        long failures = 0;
        var statuses = new Dictionary<int, long>();
        // One list per worker, so adding a latency needs no lock; the rarely touched statuses
        // dictionary is shared and does.
        var perWorker = new List<long>[connections];
        var clock = Stopwatch.StartNew();
        long stopAt = (long)(seconds * Stopwatch.Frequency);
        var workers = new Task[connections];
        for (int w = 0; w < connections; w++)
        {
            var lat = perWorker[w] = new List<long>(record ? 65536 : 0);
            workers[w] = Task.Run(async () =>
            {
                while (clock.ElapsedTicks < stopAt)
                {
                    int n = Interlocked.Increment(ref issued);
                    // Workers may draw numbers past the limit, but those are dropped: with a limit
                    // of 1,000,000 exactly 0 to 999,999 can be sent.
                    if (n >= maxRequests) break;
                    var uri = next(n);
                    // Taken after next(n), so building the URL and its hash stays out of the
                    // latency. It still falls within the elapsed time, and so within the requests
                    // per second.
                    long start = Stopwatch.GetTimestamp();
                    int status;
                    try
                    {
                        using var response = await http.GetAsync(uri);
                        var body = await response.Content.ReadAsByteArrayAsync();
                        status = (int)response.StatusCode;
                        // Status 200 alone is not success: the body must also have at least 6
                        // bytes and begin with "t". A 200 that misses this counts as a failure but
                        // gets no entry in statuses.
                        if (status != 200 || body.Length < 6 || body[0] != (byte)'t') Interlocked.Increment(ref failures);
                    }
                    catch (HttpRequestException)
                    {
                        status = 0;
                        Interlocked.Increment(ref failures);
                    }
                    catch (TaskCanceledException)
                    {
                        status = -1;
                        Interlocked.Increment(ref failures);
                    }
                    if (!record) continue;
                    lat.Add(Stopwatch.GetTimestamp() - start);
                    if (status != 200)
                        lock (statuses) statuses[status] = statuses.GetValueOrDefault(status) + 1;
                }
            });
        }
        await Task.WhenAll(workers);
        // Read after every worker has ended. The limit is checked only between requests, so this
        // can exceed the asked seconds by the time the last answers took.
        double elapsed = clock.Elapsed.TotalSeconds;
        var all = perWorker.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return new Result(all.Length, failures, elapsed, all, statuses);
    }

    private static void Print(string script, Result r)
    {
        // Nearest-rank percentile, which relies on the sorted array: for five latencies, q = 0.50
        // gives Ceiling(2.5) - 1 = 2, the third smallest, and q = 1.0 the largest. With no
        // requests it is 0.
        double Ms(double q)
        {
            if (r.SortedTicks.Length == 0) return 0;
            int i = Math.Clamp((int)Math.Ceiling(q * r.SortedTicks.Length) - 1, 0, r.SortedTicks.Length - 1);
            return r.SortedTicks[i] * 1000.0 / Stopwatch.Frequency;
        }
        var inv = CultureInfo.InvariantCulture;
        string failures = r.Failures == 0 ? "no failures"
            : $"{r.Failures} failures (" + string.Join(", ", r.Statuses.Select(kv => $"status {kv.Key}: {kv.Value}")) + ")";
        // The rate includes failed requests, so it means little without the failures printed at
        // the end of the line.
        Console.WriteLine(string.Format(inv,
            "{0,-18} {1,9} requests in {2:0.00} s = {3,8:0} req/s   p50 {4:0.00} ms   p99 {5:0.00} ms   max {6:0.00} ms   {7}",
            script, r.Count, r.Seconds, r.Count / r.Seconds, Ms(0.50), Ms(0.99), Ms(1.0), failures));
    }

    /// <summary>
    /// One post at a time. A status outside 2xx throws HttpRequestException, which RunAsync reports
    /// with exit code 1. With 300 players the highest score is 299 × 3331 = 995,969, so the modulus
    /// never wraps and all scores differ.
    /// </summary>
    private static async Task Seed(HttpClient http, Uri target, string salt, int players)
    {
        for (int i = 0; i < players; i++)
        {
            string name = "Seed" + i.ToString(CultureInfo.InvariantCulture);
            string score = (i * 3331 % 1_000_000).ToString(CultureInfo.InvariantCulture);
            var hash = Protocol.RequestHash(name, score, salt, "2.1.1", "seed");
            using var r = await http.GetAsync(new Uri(target, $"adduserstats.php?game=vortexrun&name={name}&score={score}&ver=2.1.1&device=seed&hash={hash}"));
            r.EnsureSuccessStatusCode();
        }
    }

    /// <summary>
    /// Starts a server on a port of its own choosing: one picked here would be free only until another
    /// socket on the machine took it before the child had bound it. <paramref name="listening"/> gets
    /// the address from the child's start-up line.
    /// </summary>
    internal static Process StartServer(string dataDir, TaskCompletionSource<string> listening)
    {
        // Run as "dotnet VortexRun.Leaderboard.dll" or as its own executable: start the child the same way.
        var host = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the assembly path must come before the server's own arguments.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(LoadCommand).Assembly.Location);
        // Port 0 lets the system pick a free port. The post limits are set high enough not to
        // throttle the run.
        foreach (var a in new[] { "--urls=http://127.0.0.1:0", $"--DataDir={dataDir}", "--PostsPerMinute=100000000", "--PostBurst=10000000" })
            psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--ConnectionsPerAddress=" + (MaxConnections + 64)); // every load connection comes from one address
        // The child inherits this process's environment. Without these removals it could use a
        // configured PostgreSQL store instead of dataDir, or a salt other than the one RunAsync
        // signs with.
        psi.Environment.Remove("VORTEXRUN_LEADERBOARD_POSTGRES");
        psi.Environment.Remove("VORTEXRUN_POST_SALT");
        var p = Process.Start(psi)!;
        // Attached before reading begins, so the start-up line cannot be missed. Data is null at
        // the end of the stream, which counts as no match.
        p.OutputDataReceived += (_, e) =>
        {
            int at = e.Data?.IndexOf(ListeningLine, StringComparison.Ordinal) ?? -1;
            // Keeps what lies between the marker and the first comma. Later matching lines have no
            // effect, as TrySetResult accepts only the first.
            if (at >= 0) listening.TrySetResult(e.Data![(at + ListeningLine.Length)..].Split(',')[0]);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        // Both streams must be drained: a child writing to a full pipe would block.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Asks for a real board, so success means that queries are answered and not merely that the
    /// port is open. Refused connections and error statuses are tried again; with a null child only
    /// the 30 s limit ends the wait.
    /// </summary>
    internal static async Task WaitUntilUp(HttpClient http, Uri target, Process? child)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var r = await http.GetAsync(new Uri(target, "showuserstats.php?game=vortexrun&show=gamealltime"));
                if (r.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            if (child is { HasExited: true }) throw new InvalidOperationException("the server ended at start-up");
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the server did not answer within 30 s");
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// StartServer finds the address by this text, so it must match the server's start-up line.
    /// </summary>
    private const string ListeningLine = "Leaderboard on ";

    internal static async Task<string> ListeningUrl(Process child, Task<string> listening)
    {
        var clock = Stopwatch.StartNew();
        while (!listening.IsCompleted)
        {
            if (child.HasExited) throw new InvalidOperationException("the server ended at start-up");
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the server did not start within 30 s");
            // Wakes at once when the address arrives, and otherwise every 100 ms to notice a child
            // that has exited.
            await Task.WhenAny(listening, Task.Delay(100));
        }
        return await listening;
    }

    /// <summary>
    /// The second test strips the brackets of an IPv6 host and checks the address itself. Names are
    /// not looked up, so one that merely resolves to this machine does not pass it.
    /// </summary>
    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
