using System.Diagnostics;
using System.Globalization;
using VortexRun.Platform;

namespace VortexRun.Fuzz;

/// <summary>
/// Feeds mutated text-table files, preference files and run records to their readers and checks that each case
/// ends in one of the documented outcomes, in bounded time and memory.
///   --count N      cases per reader (default 1000000)
///   --seconds S    stop after this much time in all (default 300)
///   --seed X       seed of the mutations (default 1)
///   --hang S       a single case running longer than this is a hang (default 10)
///   --findings DIR where failing inputs are written (default: a temp folder)
/// Exit status: 0 all cases fine, 1 some case failed, 2 bad flags, 3 hang or memory limit.
/// </summary>
public static class Program
{
    private const long MemoryLimitBytes = 1L << 30;

    public static int Main(string[] args)
    {
        long count = 1_000_000, seed = 1;
        double seconds = 300, hang = 10;
        string findings = Path.Combine(Path.GetTempPath(), "vortexrun-fuzz");
        for (int i = 0; i < args.Length; i++)
        {
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--count" => long.TryParse(v, out count) && count > 0,
                "--seconds" => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                "--seed" => long.TryParse(v, out seed),
                "--hang" => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out hang) && hang > 0,
                "--findings" => !string.IsNullOrWhiteSpace(findings = v ?? ""),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage: VortexRun.Fuzz [--count N] [--seconds S] [--seed X] [--hang S] [--findings DIR]");
                return 2;
            }
            i++;
        }

        Engine.Boot(new HeadlessBackend(), new EngineConfig { echoLog = false, randomSeed = 1 });
        Engine.Log.MemoryLimit = 2000;
        var report = new Findings(findings);
        var targets = new ITarget[] { new TableTarget(seed, report), new PreferenceTarget(seed + 1, report), new RecordTarget(seed + 2, report) };

        var clock = Stopwatch.StartNew();
        var watch = new Watchdog(TimeSpan.FromSeconds(hang), report);
        long peakHeap = 0;
        long done = 0;
        for (long n = 0; n < count && clock.Elapsed.TotalSeconds < seconds; n++)
        {
            foreach (var t in targets) t.RunCase(watch);
            done = n + 1;
            if ((n & 4095) == 0)
            {
                long heap = GC.GetTotalMemory(false);
                peakHeap = Math.Max(peakHeap, heap);
                if (heap > MemoryLimitBytes)
                {
                    Console.Error.WriteLine("managed heap at " + (heap >> 20) + " MiB after " + n + " cases: memory is not bounded");
                    return 3;
                }
            }
        }
        watch.Stop();
        double elapsed = clock.Elapsed.TotalSeconds;

        Console.WriteLine($"cases per reader: {done:N0} in {elapsed:F1} s (seed {seed})");
        foreach (var t in targets) t.Print(elapsed);
        Console.WriteLine($"slowest case: {watch.SlowestMs:F1} ms; peak managed heap {peakHeap >> 20} MiB; peak working set {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MiB");
        Console.WriteLine(report.Count == 0 ? "no failures" : report.Count + " failure(s), inputs in " + report.Folder);
        return report.Count == 0 ? 0 : 1;
    }
}

public interface ITarget
{
    void RunCase(Watchdog watch);
    void Print(double seconds);
}

/// <summary>Counts outcomes by name.</summary>
public sealed class Tally
{
    private readonly SortedDictionary<string, long> _counts = new(StringComparer.Ordinal);
    public void Add(string what) => _counts[what] = _counts.GetValueOrDefault(what) + 1;
    public void Print(string indent)
    {
        foreach (var kv in _counts) Console.WriteLine($"{indent}{kv.Value,12:N0}  {kv.Key}");
    }
}

/// <summary>Failing inputs: written to disk (the first few) and counted.</summary>
public sealed class Findings
{
    public readonly string Folder;
    public int Count;
    public Findings(string folder) { Folder = folder; }

    public void Fail(string target, byte[] input, string what)
    {
        lock (this)
        {
            Count++;
            Console.Error.WriteLine($"FAIL {target}: {what}");
            if (Count > 20) return;
            Directory.CreateDirectory(Folder);
            string stem = Path.Combine(Folder, target + "-" + Count);
            File.WriteAllBytes(stem + ".bin", input);
            File.WriteAllText(stem + ".txt", what);
        }
    }
}

/// <summary>Notices a case that does not finish, saves its input and ends the process.</summary>
public sealed class Watchdog
{
    private readonly long _limitTicks;
    private readonly Findings _findings;
    private readonly Thread _thread;
    private volatile bool _stop;
    private long _startedAt = -1;
    private string _target = "";
    private byte[] _input = Array.Empty<byte>();
    private long _slowestTicks;

    public Watchdog(TimeSpan limit, Findings findings)
    {
        _limitTicks = (long)(limit.TotalSeconds * Stopwatch.Frequency);
        _findings = findings;
        _thread = new Thread(Run) { IsBackground = true, Name = "fuzz watchdog" };
        _thread.Start();
    }

    public double SlowestMs => _slowestTicks * 1000.0 / Stopwatch.Frequency;

    public void Begin(string target, byte[] input)
    {
        _target = target;
        _input = input;
        Volatile.Write(ref _startedAt, Stopwatch.GetTimestamp());
    }

    public void End()
    {
        long took = Stopwatch.GetTimestamp() - Volatile.Read(ref _startedAt);
        Volatile.Write(ref _startedAt, -1);
        if (took > _slowestTicks) _slowestTicks = took;
    }

    public void Stop() => _stop = true;

    private void Run()
    {
        while (!_stop)
        {
            Thread.Sleep(200);
            long start = Volatile.Read(ref _startedAt);
            if (start >= 0 && Stopwatch.GetTimestamp() - start > _limitTicks)
            {
                _findings.Fail(_target, _input, "hang: the case ran longer than the limit");
                Console.Out.Flush();
                Environment.Exit(3);
            }
        }
    }
}
