using System.Diagnostics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// --benchmark [logic]: a fixed scenario, measured by hand (nothing asserts on its figures). The game
/// starts as a plain launch does, to its first frame; then 2 s of empty frames (clear and present only)
/// as the baseline of this very run, then the game: 3 s of menu, the demo presses play and flies one
/// run until its crash or 30 s of game time, switching between high and low quality every second so
/// that both are timed under the same load; then the game's scene is unloaded and the yardstick scene
/// (<see cref="ReferenceScene"/>) is timed on its own against empty frames, as --reference-scene
/// --frame-probe times it. Prints one JSON line. "logic" runs the same on the headless backend, frames
/// back to back, to price the game's own work.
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
            Engine.Boot(backend, config);
            Engine.Log.Info("Benchmark: " + (logic ? "logic" : "render") + " on " + backend.Name);
            if (window != null)
            {
                if (!GameBoot.OpenWhileBuilding(window, Task.Run(() => Engine.BuildScene(DevToolsContent.BuildGameWithTools)))) return 4;
                Engine.StartBuiltScene();
            }
            else Engine.LoadScene(DevToolsContent.BuildGameWithTools);
            Engine.RunFrame();
            double startupMs = SinceProcessStart();
            var report = RunScenario(backend);
            using var process = Process.GetCurrentProcess();
            process.Refresh();
            Console.Out.WriteLine(report.ToJson(logic, backend.Name, startupMs, process.PeakWorkingSet64));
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

    /// <summary>
    /// The scenario from the game's first frame on: baseline, menu, the run in both qualities, then the
    /// yardstick in a scene of its own. The game's scene must be loaded and its first frame run.
    /// </summary>
    public static BenchmarkReport RunScenario(IBackend backend)
    {
        var report = new BenchmarkReport { size = Engine.Screen.width + "x" + Engine.Screen.height };
        // The baseline runs between the first frame and the demo's start: no game frame runs meanwhile,
        // and the clock caps the one long step after it, so the menu's seconds start after it.
        report.baseline = EmptyFrames(backend);
        var demo = Autoplay.Attach(MenuSeconds, repeat: false);
        // Whatever the data folder holds: the frame that starts the run is a frame of high quality.
        SetQuality(true);
        RunMenu(report);
        RunRun(report, demo);
        report.pilotBlindSpots = demo.pilot.pilot.BlindSpots;
        SetQuality(true);

        // The yardstick in a scene of its own, as --reference-scene loads it: nothing of the game is left to draw.
        Engine.UnloadScene();
        Engine.LoadScene(ReferenceScene.Build);
        report.yardstick = FrameProbe.Measure(backend);
        return report;
    }

    /// <summary>Menu: until the demo has pressed play; the frame that starts the run is the run's first.</summary>
    private static void RunMenu(BenchmarkReport report)
    {
        long phaseStart = Stopwatch.GetTimestamp(), last = phaseStart;
        while (true)
        {
            var f = TimedFrame.Run();
            double since = Stopwatch.GetElapsedTime(last, f.endTimestamp).TotalSeconds;
            last = f.endTimestamp;
            if (Globals.gameState == State.game)
            {
                report.high.Add(f.ms, since, f.cpuMs, Engine.Backend.LastFrameStats);
                report.runStartedAt = last;
                return;
            }
            report.menu.Add(f.ms, since, f.cpuMs, Engine.Backend.LastFrameStats);
            if (Stopwatch.GetElapsedTime(phaseStart).TotalSeconds > PhaseLimitSeconds)
                throw new InvalidOperationException("the demo never pressed play");
        }
    }

    /// <summary>Run: until the crash or 30 s of game time, high and low quality by turns, each with its own wall time.</summary>
    private static void RunRun(BenchmarkReport report, Autoplay demo)
    {
        double runStart = Engine.Time.time;
        var lights = Globals.data?.lightMaterials;
        Material? sequence = lights?.sequenceMaterial;
        int settle = 0;
        bool highQuality = true;
        SetQuality(highQuality);
        double nextSwitch = runStart + QualityBlockSeconds;
        report.runEnd = "quit";
        long phaseStart = Stopwatch.GetTimestamp(), last = report.runStartedAt;
        while (true)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var f = TimedFrame.Run();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            double since = Stopwatch.GetElapsedTime(last, f.endTimestamp).TotalSeconds;
            last = f.endTimestamp;
            bool settling = settle > 0;
            if (settling) { settle--; report.settleFrames++; }
            else (highQuality ? report.high : report.low).Add(f.ms, since, f.cpuMs, Engine.Backend.LastFrameStats, demo.PilotMs);
            bool crashed = Globals.gameState != State.game;
            // A new sequence (its fresh material) and the crash may allocate; every other frame may not.
            bool sequenceChanged = lights != null && !ReferenceEquals(lights.sequenceMaterial, sequence);
            if (lights != null) sequence = lights.sequenceMaterial;
            if (Engine.Time.time - runStart >= SteadyAfterSeconds && !crashed && !sequenceChanged && !settling)
            {
                report.steadyFrames++;
                report.steadyBytes += bytes;
                if (bytes > 0) report.allocatingFrames++;
            }
            if (crashed) { report.runEnd = "crash"; break; }
            if (Engine.Time.time - runStart >= RunGameSeconds) break;
            if (Stopwatch.GetElapsedTime(phaseStart).TotalSeconds > PhaseLimitSeconds) { report.runEnd = "limit"; break; }
            if (Engine.Time.time >= nextSwitch)
            {
                highQuality = !highQuality;
                SetQuality(highQuality);
                nextSwitch += QualityBlockSeconds;
                settle = SettleFrames;
            }
        }
        report.runGameSeconds = Engine.Time.time - runStart;
        report.score = Globals.score;
    }

    /// <summary>Clear and present only, through the backend, for <see cref="BaselineSeconds"/> after a short warm-up.</summary>
    private static FrameSeries EmptyFrames(IBackend backend)
    {
        // Headless empty frames cost next to nothing: millions in two seconds, so keep a sample.
        var s = new FrameSeries(1 << 16, grow: false);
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
}
