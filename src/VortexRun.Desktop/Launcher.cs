using System.Runtime.InteropServices;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>Starts the desktop game: parses flags, boots the engine on a backend, builds the scene and runs frames.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        StartupTimeline.Begin();
        var options = LaunchOptions.Parse(args, out var error);
        if (ParentConsole.Wanted(options)) ParentConsole.Attach();
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(LaunchHelp.Text);
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine("VortexRun " + Globals.version);
            return 0;
        }
        if (options.appIconFile != null) return AppIcon.Write(options.appIconFormat, options.appIconSize, options.appIconFile);
        if (options.benchmark != null) return Benchmark.Run(options);
        if (options.verify != null) return RecordVerify.Run(options.verify, Console.Out, Console.Error);
        if (options.replay != null)
        {
            int refused = RecordVerify.CheckReplayable(options.replay, Console.Error, out options.replayRecord);
            if (refused != RecordVerify.Agrees) return refused;
        }
        if (options.surveyRuns > 0) return AutoplaySurvey.Run(options.surveyRuns, options.seed ?? 1);
        // The display's check for the window runs on the pool while the profile loads, the slowest
        // content from then on while the window opens (begun before the profile, it slowed the loading
        // of the profile more than it gained).
        if (!options.dataDirGiven)
        {
            var place = DataFolder.For(UserFolders.OfThisMachine());
            if (place.folder == null) return Refuse(5, place.RefusalMessage);
            options.dataDir = place.folder;
            options.previousDataDir = place.previousFolder;
        }
        if (!options.headless) RaylibBackend.StartGlProbe();
        EngineConfig config;
        string? moved;
        try
        {
            Directory.CreateDirectory(options.dataDir);
            moved = DataFolderMove.Run(options.previousDataDir, options.dataDir);
            config = GameBoot.CreateConfig(options);
            StartupTimeline.Mark("profile");
            if (!options.DeveloperScene) ContentPrefetch.Start();
        }
        catch (PreferenceStoreLockedException ex)
        {
            return Refuse(3, ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file in the way or a folder that cannot be made: nothing could be saved, so say so and stop.
            return Refuse(5, "Cannot use the data folder " + options.dataDir + ": " + ex.Message
                             + " Start with --data-dir pointing to a folder you can write to.");
        }

        if (options.seed is int seed) config.randomSeed = seed;
        // --replay's one line of outcome is the standard output; the log still goes to its file.
        if (options.replayRecord != null) config.echoLog = false;

        // The game's window opens while its scene is built on the pool (nothing in the building needs
        // the window); developer scenes keep the plain order.
        RaylibBackend? window = null;
        IBackend backend;
        try
        {
            backend = options.headless
                ? new HeadlessBackend { width = options.width, height = options.height }
                : window = new RaylibBackend(options.width, options.height, options.fullscreen, vsync: !options.frameProbe, open: options.DeveloperScene,
                                             icons: Task.Run(AppIcon.WindowIcons));
            if (options.fixedStep) backend = new DisplayRateBackend(backend);
            else if (options.frameRate is double hz) backend = new DisplayRateBackend(backend, hz, options.frameJitterMs);
        }
        catch (WindowUnavailableException ex)
        {
            (config.prefs as IDisposable)?.Dispose();
            return Refuse(4, ex.Message);
        }
        var signals = new QuitSignals();
        try
        {
            // The engine boots here, audio device included: the sound library may look up its server
            // through X, which must not happen while the window library opens its own connection.
            Engine.Boot(backend, config);
            Engine.Log.Info("VortexRun " + Globals.version + " on " + backend.Name + ", data in " + options.dataDir);
            if (moved != null) Engine.Log.Info(moved);
            StartupTimeline.Mark("boot");
            var scene = DeveloperFlags.SceneFor(options);
            if (window != null && !options.DeveloperScene)
            {
                if (!GameBoot.OpenWhileBuilding(window, Task.Run(() => Engine.BuildScene(scene)))) return 4;
                Engine.StartBuiltScene();
            }
            else Engine.LoadScene(scene);
            StartupTimeline.Mark("scene");
            DeveloperFlags.Attach(options, Engine.Scene);
            if (options.frameProbe) FrameProbe.Run(backend);
            else RunLoop(options, signals);
            if (signals.Received is PosixSignal signal) Engine.Log.Info("Quitting on " + signal);
            if (options.screenshot != null)
            {
                if (backend.SaveScreenshot(options.screenshot)) Engine.Log.Info("Saved screenshot " + options.screenshot);
                else Engine.Log.Warning("No screenshot was saved");
            }
            return 0;
        }
        finally
        {
            Engine.NotifyQuitting();
            Engine.Log.Close();
            backend.Dispose();
            (config.prefs as IDisposable)?.Dispose();
            signals.Dispose();
        }
    }

    /// <summary>Why the game does not start, on the standard error (the console it was started from, on Windows).</summary>
    internal static int Refuse(int status, string why)
    {
        ParentConsole.Attach();
        Console.Error.WriteLine(why);
        return status;
    }

    /// <summary>How long the process took to its first drawn frame.</summary>
    private static void LogStartup()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        var ms = (DateTime.Now - p.StartTime).TotalMilliseconds;
        Engine.Log.Info("First frame " + ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms after start");
        StartupTimeline.Mark("first frame");
        Engine.Log.Info(StartupTimeline.Finish());
    }

    private static void RunLoop(LaunchOptions options, QuitSignals signals)
    {
        var shell = Engine.Shell as DesktopShell;
        // --quit-after counts from the first drawn frame, so a slow start on a busy machine does not
        // eat the seconds a screenshot or a test was meant to see.
        double firstFrameAt = 0;
        while (!Engine.Backend.CloseRequested && !(shell?.quitRequested ?? false) && signals.Received == null)
        {
            if (options.quitAfter is double q && Engine.Time.frameCount > 0 && Engine.Time.realtimeSinceStartup - firstFrameAt >= q) break;
            Engine.RunFrame();
            if (Engine.Time.frameCount == 1)
            {
                firstFrameAt = Engine.Time.realtimeSinceStartup;
                LogStartup();
            }
        }
    }
}
