using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using VortexRun.Simulation;

namespace VortexRun.Leaderboard;

/// <summary>
/// "load-runs [--records N] [--readers R]": records against a server of its own on loopback, side by
/// side with board reads. Starts the server in a child process (fresh SQLite store, no post limit),
/// then from one client posts N junk records of the largest size and N valid ones flown by the game's
/// pilot with a hand's bends (best last, so each would show on a board and is replayed), while R
/// connections read the boards. Prints the reads' latencies, the posts' answers, the server's peak
/// memory, and the cost of verifying a ten-minute run on one core. Bounded: at most 10,000 records of
/// each kind and 120 s of posting.
/// </summary>
public static class RunLoadCommand
{
    private const int MaxRecords = 10_000;
    private static readonly TimeSpan MaxPosting = TimeSpan.FromSeconds(120);

    public static async Task<int> RunAsync(string[] args)
    {
        int records = 1000, readers = 16;
        for (int i = 0; i < args.Length; i++)
        {
            bool ok = args[i] switch
            {
                "--records" => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out records) && records is >= 1 and <= MaxRecords,
                "--readers" => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out readers) && readers is >= 1 and <= 256,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"usage: load-runs [--records 1..{MaxRecords}] [--readers 1..256]");
                return 2;
            }
        }

        Console.WriteLine(Speed());
        Console.WriteLine($"load-runs: flying {records} valid records…");
        var valid = ValidRecords(records);
        var junk = JunkRecords(records);

        var dataDir = Path.Combine(Path.GetTempPath(), "vortexrun-load-runs-" + Guid.NewGuid().ToString("N")[..8]);
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var child = LoadCommand.StartServer(dataDir, listening);
        try
        {
            var target = new Uri((await LoadCommand.ListeningUrl(child, listening.Task)).TrimEnd('/') + "/");
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = readers + 16, UseProxy = false, UseCookies = false })
                { Timeout = TimeSpan.FromSeconds(30) };
            await LoadCommand.WaitUntilUp(http, target, child);
            long idleKiB = Memory(child.Id, "VmRSS");
            var inv = CultureInfo.InvariantCulture;

            // The boards alone first, for comparison.
            using (var alone = new CancellationTokenSource(TimeSpan.FromSeconds(3)))
            {
                var quiet = (await Task.WhenAll(Enumerable.Range(0, readers).Select(r => Read(http, target, r, alone.Token)))).SelectMany(l => l).OrderBy(t => t).ToArray();
                Console.WriteLine(string.Format(inv, "board reads alone, {0} connections: {1} reads, p50 {2:0.00} ms, p99 {3:0.00} ms, max {4:0.00} ms",
                    readers, quiet.Length, Percentile(quiet, 0.50), Percentile(quiet, 0.99), Percentile(quiet, 1.0)));
            }

            using var stop = new CancellationTokenSource();
            var reads = Enumerable.Range(0, readers).Select(r => Read(http, target, r, stop.Token)).ToArray();
            var clock = Stopwatch.StartNew();
            var answers = new Dictionary<string, int>();
            var posting = Task.WhenAll(Post(http, target, junk, "junk", answers), Post(http, target, valid, "valid", answers));
            bool inTime = await Task.WhenAny(posting, Task.Delay(MaxPosting)) == posting;
            double postSeconds = clock.Elapsed.TotalSeconds;
            await Task.Delay(500); // the boards a moment after the last post
            stop.Cancel();
            var latencies = (await Task.WhenAll(reads)).SelectMany(l => l).OrderBy(t => t).ToArray();

            Console.WriteLine(string.Format(inv, "posts: {0} junk and {1} valid records of one client in {2:0.0} s{3}: {4}", records, records, postSeconds,
                inTime ? "" : " (stopped at the time bound)", string.Join(", ", answers.OrderBy(a => a.Key).Select(a => $"{a.Key} {a.Value}"))));
            Console.WriteLine(string.Format(inv, "board reads alongside, {0} connections: {1} reads, p50 {2:0.00} ms, p99 {3:0.00} ms, max {4:0.00} ms",
                readers, latencies.Length, Percentile(latencies, 0.50), Percentile(latencies, 0.99), Percentile(latencies, 1.0)));
            Console.WriteLine($"server memory: {idleKiB / 1024} MiB resident when idle, peak {Memory(child.Id, "VmHWM") / 1024} MiB");
            Console.WriteLine(Speed());
            return inTime ? 0 : 1;
        }
        catch (Exception ex) when (ex is InvalidOperationException or TimeoutException or HttpRequestException)
        {
            Console.Error.WriteLine("load-runs: " + ex.Message);
            return 1;
        }
        finally
        {
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            child.WaitForExit(5000);
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The cost of verifying a ten-minute run (72,000 steps, the pilot beside) on this thread: the best and the median of 15.</summary>
    private static string Speed()
    {
        var record = Fly(2, 72_000, bendEvery: 0);
        var replayer = new SimulationReplayer();
        var times = new double[15];
        for (int i = 0; i < times.Length; i++)
        {
            var clock = Stopwatch.StartNew();
            replayer.Replay(record, CancellationToken.None);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return string.Format(CultureInfo.InvariantCulture, "verify: a {0}-step run ({1:0} s) in {2:0.0} ms at best, {3:0.0} ms median of {4} on one core",
            record.StepCount, record.StepCount / 120.0, times[0], times[times.Length / 2], times.Length);
    }

    /// <summary>
    /// Records flown by the pilot with every 20th input bent, on seeds of their own, each left a few
    /// steps later than the one before (10 s to a minute, if it does not crash first), in the order of
    /// their scores: each would show on a board, so each is replayed.
    /// </summary>
    private static byte[][] ValidRecords(int count) =>
        Enumerable.Range(0, count).AsParallel().Select(i => Fly(1000 + (ulong)i, 1200 + i * 6000 / count, bendEvery: 20))
            .OrderBy(r => r.Score).Select(RunRecordFile.Write).ToArray();

    /// <summary>The largest body a record may have, with a record's magic and length, the rest random: refused at its hash.</summary>
    private static byte[][] JunkRecords(int count)
    {
        var random = new Random(26);
        return Enumerable.Range(0, count).Select(_ =>
        {
            var bytes = new byte[RunIntake.MaxRecordBytes];
            random.NextBytes(bytes);
            RunRecordFile.Magic.CopyTo(bytes);
            BitConverter.TryWriteBytes(bytes.AsSpan(8, 2), (ushort)RunRecord.FormatVersion);
            BitConverter.TryWriteBytes(bytes.AsSpan(10, 4), (uint)bytes.Length);
            return bytes;
        }).ToArray();
    }

    private static RunRecord Fly(ulong seed, int maxSteps, int bendEvery)
    {
        var start = new RunStart(seed, RunStart.Tilt, 0.5f, 0f, 0.0);
        var sim = new RunSimulation(start);
        var pilot = new RunPilot();
        var inputs = new sbyte[maxSteps];
        int n = 0;
        while (n < maxSteps && !sim.Crashed)
        {
            sbyte input = pilot.Input(sim);
            if (bendEvery > 0 && n % bendEvery == 0) input = (sbyte)(input >= 0 ? input - 40 : input + 40);
            inputs[n++] = input;
            sim.Advance(input);
        }
        return new RunRecord
        {
            SimulationVersion = RunSimulation.SimulationVersion, GameVersion = "load", Seed = seed, ControlType = start.ControlType,
            Sensitivity = start.Sensitivity, StepRate = RunSimulation.StepRate, Inputs = inputs[..n], InputCount = n,
            StepCount = sim.Step, End = sim.Crashed ? RunEnd.Crash : RunEnd.Quit, CrashStep = sim.CrashStep, Score = sim.Score,
        };
    }

    /// <summary>
    /// Posts the records in order over half the connections one client may have in the intake (junk and
    /// valid records together fill its share); counts the answers by their first words.
    /// </summary>
    private static async Task Post(HttpClient http, Uri target, byte[][] files, string kind, Dictionary<string, int> answers)
    {
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, RunIntake.MaxInIntakePerClient / 2).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < files.Length)
            {
                using var content = new ByteArrayContent(files[i]);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                string answer;
                try
                {
                    using var response = await http.PostAsync(new Uri(target, $"addrun.php?game=vortexrun&name=Load{i}&device=load"), content);
                    var words = (await response.Content.ReadAsStringAsync()).Split(' ', ':');
                    answer = $"{(int)response.StatusCode} {(words[0] == "false" ? words[2] : words[1])}";
                }
                catch (HttpRequestException) { answer = "no answer"; }
                catch (TaskCanceledException) { answer = "timed out"; }
                lock (answers) answers[$"{kind} {answer}"] = answers.GetValueOrDefault($"{kind} {answer}") + 1;
            }
        }));
    }

    /// <summary>Reads the boards in turn until stopped; the latency of each read, in milliseconds.</summary>
    private static async Task<List<double>> Read(HttpClient http, Uri target, int reader, CancellationToken stop)
    {
        var periods = new[] { "gametoday", "gamemonth", "gamealltime", "gamedaily" };
        var latencies = new List<double>(65536);
        for (int n = reader; !stop.IsCancellationRequested; n++)
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                using var r = await http.GetAsync(new Uri(target, "showuserstats.php?game=vortexrun&show=" + periods[n % 4]), stop);
                await r.Content.ReadAsByteArrayAsync(stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return latencies;
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>A memory figure of a process from /proc (Linux), in KiB; 0 elsewhere.</summary>
    private static long Memory(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                    return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }
}
