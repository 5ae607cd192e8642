using System.Diagnostics;
using System.Text.Json;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// --benchmark [logic]: a fixed scenario, measured by hand (nothing asserts on it). The game starts as a
/// plain launch does, to its first frame; then 2 s of empty frames (clear and present only) as the
/// baseline of this very run, then the game: 3 s of menu, the
/// demo presses play and flies one run until its crash or 30 s of game time, switching between high
/// and low quality every second so that both are timed under the same load; then the yardstick scene
/// (<see cref="ReferenceScene"/>) against empty frames. Prints one JSON line. "logic" runs the same
/// on the headless backend, frames back to back, to price the game's own work.
/// </summary>
public static class Benchmark
{
    public const double BaselineSeconds = 2.0;
    public const double BaselineWarmupSeconds = 0.25;
    public const float MenuSeconds = 3f;
    public const double RunGameSeconds = 30.0;
    /// <summary>The steady state of a run begins once the motor is up to speed and the start-up burst is laid.</summary>
    public const double SteadyAfterSeconds = 2.0;
    /// <summary>The same layouts every time.</summary>
    public const int Seed = 20240611;
    /// <summary>Game seconds the run spends in one quality before it switches to the other.</summary>
    public const double QualityBlockSeconds = 1.0;
    /// <summary>Frames left out after each switch: the scenery follows its flags a frame late.</summary>
    public const int SettleFrames = 2;
    /// <summary>Safety stop for a phase that never ends (seconds of real time).</summary>
    private const double PhaseLimitSeconds = 120.0;

    public static int Run(LaunchOptions options)
    {
        bool logic = options.benchmark == "logic";
        string? scratch = null;
        if (!options.dataDirGiven)
        {
            // Never the player's profile: a run would store its score there.
            scratch = Path.Combine(Path.GetTempPath(), "vortexrun-benchmark-" + Environment.ProcessId);
            options.dataDir = scratch;
        }
        // As a plain launch does: the display's check begins at once, the slowest content once the profile is loaded.
        if (!logic) RaylibBackend.StartGlProbe();
        Directory.CreateDirectory(options.dataDir);
        EngineConfig config;
        try
        {
            config = GameBoot.CreateConfig(options);
            ContentPrefetch.Start();
        }
        catch (PreferenceStoreLockedException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 3;
        }
        config.echoLog = false;
        config.randomSeed = Seed;

        // The window opens while the scene is built, as a plain launch does.
        var window = logic ? null : new RaylibBackend(options.width, options.height, options.fullscreen, vsync: false, open: false);
        IBackend backend = window ?? (IBackend)new HeadlessBackend { width = options.width, height = options.height, frameSeconds = 1.0 / 60.0 };
        try
        {
            var report = Measure(backend, window, config, logic);
            if (report == null) return 4;
            Console.Out.WriteLine(report);
            foreach (var line in Engine.Log.Lines)
                if (line.Level == LogLevel.Error) Console.Error.WriteLine("[error] " + line.Text);
            return 0;
        }
        finally
        {
            Engine.Log.Close();
            backend.Dispose();
            (config.prefs as IDisposable)?.Dispose();
            if (scratch != null) TryDelete(scratch);
        }
    }

    private static string? Measure(IBackend backend, RaylibBackend? window, EngineConfig config, bool logic)
    {
        Engine.Boot(backend, config);
        Engine.Log.Info("Benchmark: " + (logic ? "logic" : "render") + " on " + backend.Name);
        if (window != null)
        {
            if (!GameBoot.OpenWhileBuilding(window, Task.Run(() => Engine.BuildScene(DevToolsContent.BuildGameWithTools)))) return null;
            Engine.StartBuiltScene();
        }
        else Engine.LoadScene(DevToolsContent.BuildGameWithTools);
        Engine.RunFrame();
        double startupMs = SinceProcessStart();

        // The baseline runs between the first frame and the demo's start: no game frame runs meanwhile,
        // and the clock caps the one long step after it, so the menu's seconds start after it.
        var baseline = EmptyFrames(backend);
        var demo = Autoplay.Attach(MenuSeconds, repeat: false);

        // Menu: until the demo has pressed play and the run has begun.
        var menu = new Series(4096);
        long phaseStart = Stopwatch.GetTimestamp();
        while (Globals.gameState != State.game)
        {
            long t0 = Stopwatch.GetTimestamp();
            Engine.RunFrame();
            if (Globals.gameState == State.game) break; // the frame that started the run belongs to it
            menu.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (Stopwatch.GetElapsedTime(phaseStart).TotalSeconds > PhaseLimitSeconds)
                throw new InvalidOperationException("the demo never pressed play");
        }
        double menuWallSeconds = Stopwatch.GetElapsedTime(phaseStart).TotalSeconds;

        // Run: until the crash or 30 s of game time, high and low quality by turns.
        var high = new Series(1 << 16);
        var highWithoutPilot = new Series(1 << 16);
        var low = new Series(1 << 16);
        var lowWithoutPilot = new Series(1 << 16);
        double runStart = Engine.Time.time;
        var lights = Globals.data?.lightMaterials;
        Material? sequence = lights?.sequenceMaterial;
        long steadyBytes = 0;
        int steadyFrames = 0, allocatingFrames = 0, settleFrames = 0, settle = 0;
        bool highQuality = true;
        SetQuality(highQuality);
        double nextSwitch = runStart + QualityBlockSeconds;
        string end = "quit";
        phaseStart = Stopwatch.GetTimestamp();
        while (true)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Engine.RunFrame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            bool settling = settle > 0;
            if (settling) { settle--; settleFrames++; }
            else
            {
                (highQuality ? high : low).Add(ms);
                (highQuality ? highWithoutPilot : lowWithoutPilot).Add(ms - demo.pilotMs);
            }
            bool crashed = Globals.gameState != State.game;
            // A new sequence (its fresh material) and the crash may allocate; every other frame may not.
            bool sequenceChanged = lights != null && !ReferenceEquals(lights.sequenceMaterial, sequence);
            if (lights != null) sequence = lights.sequenceMaterial;
            if (Engine.Time.time - runStart >= SteadyAfterSeconds && !crashed && !sequenceChanged && !settling)
            {
                steadyFrames++;
                steadyBytes += bytes;
                if (bytes > 0) allocatingFrames++;
            }
            if (crashed) { end = "crash"; break; }
            if (Engine.Time.time - runStart >= RunGameSeconds) break;
            if (Stopwatch.GetElapsedTime(phaseStart).TotalSeconds > PhaseLimitSeconds) { end = "limit"; break; }
            if (Engine.Time.time >= nextSwitch)
            {
                highQuality = !highQuality;
                SetQuality(highQuality);
                nextSwitch += QualityBlockSeconds;
                settle = SettleFrames;
            }
        }
        double runWallSeconds = Stopwatch.GetElapsedTime(phaseStart).TotalSeconds;
        double gameSeconds = Engine.Time.time - runStart;
        int score = Globals.score;
        SetQuality(true);

        // The yardstick: a scene far simpler than a run, timed against empty frames in turns.
        Engine.LoadScene(ReferenceScene.Build);
        var yardstick = FrameProbe.Measure(backend);

        using var process = Process.GetCurrentProcess();
        process.Refresh();
        double baseMedian = baseline.Percentile(0.5);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("benchmark", logic ? "logic" : "render");
            w.WriteString("backend", backend.Name);
            w.WriteString("size", Engine.Screen.width + "x" + Engine.Screen.height);
            w.WriteStartObject("baseline");
            w.WriteNumber("frames", baseline.Count);
            w.WriteNumber("medianMs", Round(baseMedian));
            w.WriteEndObject();
            WritePhase(w, "menu", menu, menuWallSeconds, baseMedian);
            // Both qualities share the run's wall time in proportion to their frames.
            int runFrames = Math.Max(1, high.Count + low.Count + settleFrames);
            WritePhase(w, "run", high, runWallSeconds * high.Count / runFrames, baseMedian, highWithoutPilot);
            WritePhase(w, "runLow", low, runWallSeconds * low.Count / runFrames, baseMedian, lowWithoutPilot);
            w.WriteNumber("lowVsHigh", Ratio(low.Percentile(0.5), high.Percentile(0.5)));
            w.WriteNumber("menuVsRun", Ratio(menu.Percentile(0.5), high.Percentile(0.5)));
            w.WriteNumber("settleFrames", settleFrames);
            w.WriteStartObject("yardstick");
            w.WriteNumber("medianMs", Round(yardstick.medianMs));
            w.WriteNumber("emptyMedianMs", Round(yardstick.emptyMedianMs));
            w.WriteNumber("vsEmpty", Ratio(yardstick.medianMs, yardstick.emptyMedianMs));
            w.WriteEndObject();
            w.WriteNumber("runVsYardstick", Ratio(high.Percentile(0.5), yardstick.medianMs));
            w.WriteNumber("runGameSeconds", Round(gameSeconds));
            w.WriteString("runEnd", end);
            w.WriteNumber("score", score);
            w.WriteNumber("steadyAllocBytesPerFrame", steadyFrames > 0 ? Round((double)steadyBytes / steadyFrames) : 0);
            w.WriteNumber("steadyFrames", steadyFrames);
            w.WriteNumber("allocatingFrames", allocatingFrames);
            w.WriteNumber("peakWorkingSetMB", Round(process.PeakWorkingSet64 / (1024.0 * 1024.0)));
            w.WriteNumber("startupMs", Round(startupMs));
            w.WriteNumber("pilotBlindSpots", demo.pilot.blindSpots);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WritePhase(Utf8JsonWriter w, string name, Series s, double wallSeconds, double baseMedian, Series? withoutPilot = null)
    {
        double median = s.Percentile(0.5);
        w.WriteStartObject(name);
        w.WriteNumber("frames", s.Count);
        w.WriteNumber("medianMs", Round(median));
        w.WriteNumber("p95Ms", Round(s.Percentile(0.95)));
        w.WriteNumber("p99Ms", Round(s.Percentile(0.99)));
        w.WriteNumber("fps", wallSeconds > 0 ? Round(s.Count / wallSeconds) : 0);
        w.WriteNumber("vsBaseline", Ratio(median, baseMedian));
        if (withoutPilot != null)
        {
            // The demo pilot stands in for the player; the game's own cost is the frame less its share.
            w.WriteStartObject("withoutPilot");
            w.WriteNumber("medianMs", Round(withoutPilot.Percentile(0.5)));
            w.WriteNumber("p95Ms", Round(withoutPilot.Percentile(0.95)));
            w.WriteNumber("p99Ms", Round(withoutPilot.Percentile(0.99)));
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>Clear and present only, through the backend, for <see cref="BaselineSeconds"/> after a short warm-up.</summary>
    private static Series EmptyFrames(IBackend backend)
    {
        // Headless empty frames cost next to nothing: millions in two seconds, so keep a sample.
        var s = new Series(1 << 16, grow: false);
        var input = new InputState();
        var screen = new ScreenInfo();
        bool drawn = backend.HasWindow;
        long start = Stopwatch.GetTimestamp();
        while (true)
        {
            double elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (elapsed >= BaselineWarmupSeconds + BaselineSeconds) break;
            long t0 = Stopwatch.GetTimestamp();
            if (drawn) backend.DrawEmptyFrame();
            else { backend.PollFrame(input, screen); backend.Present(); }
            if (elapsed >= BaselineWarmupSeconds) s.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return s;
    }

    /// <summary>Milliseconds since the process was started, as the system counts it.</summary>
    private static double SinceProcessStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    private static double Round(double v) => Math.Round(v, 3);
    private static double Ratio(double a, double b) => b > 0 ? Round(a / b) : 0;

    /// <summary>As the settings screen's buttons do, without storing the choice.</summary>
    private static void SetQuality(bool high)
    {
        Globals.graphics = high ? 1 : 0;
        Sys.ChangeQuality();
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Frame times of one phase, kept in a preallocated array so measuring does not allocate.</summary>
    private sealed class Series
    {
        private double[] _values;
        private readonly bool _grow;
        /// <summary>Frames seen; past a fixed capacity only the first ones are kept as samples.</summary>
        public int Count { get; private set; }
        private int _kept;
        public Series(int capacity, bool grow = true) { _values = new double[capacity]; _grow = grow; }

        public void Add(double v)
        {
            Count++;
            if (_kept == _values.Length)
            {
                if (!_grow) return;
                Array.Resize(ref _values, _values.Length * 2);
            }
            _values[_kept++] = v;
        }

        /// <summary>Nearest-rank percentile, p in 0..1; 0 when empty.</summary>
        public double Percentile(double p) => VortexRun.Percentile.NearestRank(_values.AsSpan(0, _kept), p);
    }
}
