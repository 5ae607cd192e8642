namespace VortexRun.Platform;

/// <summary>Where a run keeps its files, and other start-up choices of the process.</summary>
public sealed class EngineConfig
{
    /// <summary>Preferences, logs and screenshots go here; null keeps everything in memory.</summary>
    public string? dataDir;
    public int randomSeed = Environment.TickCount;
    public IPreferenceStore? prefs;
    /// <summary>The files kept whole beside the preferences (the best run); null keeps them in memory.</summary>
    public IKeptFiles? files;
    public IResourceStore? resources;
    public IHttpClient? http;
    public IShell? shell;
    public IAdvertising? ads;
    /// <summary>The Java side of a phone build; null on the desktop.</summary>
    public IJavaBridge? javaBridge;
    /// <summary>The desktop's language tag (e.g. "zh_CN.UTF-8"); null reads the environment.</summary>
    public string? systemLanguage;
    public bool echoLog = true;
}

/// <summary>
/// The engine seam: the services game code talks to, and the frame cycle that drives the scene.
/// One engine per process; <see cref="Boot"/> replaces every service (tests boot a fresh one each time).
/// </summary>
public static class Engine
{
    public static Clock Time { get; private set; } = new();
    public static InputState Input { get; private set; } = new();
    public static ScreenInfo Screen { get; private set; } = new();
    public static Log Log { get; private set; } = new();
    public static RandomSource Random { get; private set; } = new(1);
    public static Scene Scene { get; private set; } = new();
    public static Gui Gui { get; private set; } = new();
    public static AudioMixer Audio { get; private set; } = new();
    public static IPreferenceStore Prefs { get; set; } = new MemoryPreferenceStore();
    public static IKeptFiles Files { get; set; } = new MemoryKeptFiles();
    public static IResourceStore Resources { get; set; } = new MemoryResourceStore();
    public static IHttpClient? Http { get; set; }
    public static IShell Shell { get; set; } = new RecordingShell();
    public static IAdvertising Ads { get; set; } = new LoggingAdvertising();
    public static IJavaBridge? JavaBridge { get; set; }
    public static IBackend Backend { get; private set; } = new HeadlessBackend();
    public static EngineConfig Config { get; private set; } = new();
    public static string? SystemLanguage { get; private set; }

    /// <summary>Hooks that run after the GUI passes of each frame (developer overlays, benchmarks).</summary>
    public static event Action? FrameEnded;

    /// <summary>Synthetic input sources (the demo pilot), run in order after each poll; emptied by <see cref="Boot"/>.</summary>
    public static readonly List<IInputProvider> InputProviders = new();

    /// <summary>Hooks that run once when the game is about to quit (see <see cref="NotifyQuitting"/>).</summary>
    public static event Action? Quitting;

    /// <summary>The services of this boot that step once a frame; gathered by <see cref="Boot"/>.</summary>
    private static readonly List<IFrameService> FrameServices = new();

    public static void Boot(IBackend backend, EngineConfig config)
    {
        Config = config;
        Backend = backend;
        Time = new Clock();
        Input = new InputState();
        Screen = new ScreenInfo();
        Log = new Log { EchoToConsole = config.echoLog };
        if (config.dataDir != null) Log.OpenFile(Path.Combine(config.dataDir, "vortexrun.log"));
        Random = new RandomSource(config.randomSeed);
        Scene = new Scene();
        Gui = new Gui();
        Audio = new AudioMixer { device = backend.CreateAudioDevice() };
        Prefs = config.prefs ?? new MemoryPreferenceStore();
        Files = config.files ?? new MemoryKeptFiles();
        Resources = config.resources ?? new MemoryResourceStore();
        Http = config.http;
        Shell = config.shell ?? new RecordingShell();
        Ads = config.ads ?? new LoggingAdvertising();
        JavaBridge = config.javaBridge;
        SystemLanguage = config.systemLanguage;
        FrameEnded = null;
        InputProviders.Clear();
        Quitting = null;
        Routines.Reset();
        FrameServices.Clear();
        AddFrameService(Prefs);
        AddFrameService(Resources);
        AddFrameService(Http);
        AddFrameService(Shell);
        AddFrameService(Ads);
        AddFrameService(JavaBridge);
        backend.PollFrame(Input, Screen);
    }

    /// <summary>
    /// Builds into the scene, then runs every start-up step and every first-frame step. It adds to what
    /// the scene holds; <see cref="UnloadScene"/> first for a scene of its own.
    /// </summary>
    public static void LoadScene(Action<Scene> build)
    {
        BuildScene(build);
        StartBuiltScene();
    }

    /// <summary>
    /// The first half of <see cref="LoadScene"/>: builds the scene's objects and content without the
    /// backend, so it may run on another thread while the window opens, as long as nothing else
    /// touches the engine until it is done.
    /// </summary>
    public static void BuildScene(Action<Scene> build)
    {
        build(Scene);
        // The scene's text is drawn in the first frame; its glyphs are made meanwhile.
        var all = Scene.components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is TextMesh t) TextRendering.MakeAhead(TextRendering.FaceOf(t), TextRendering.ScenePixelSize);
        StartupTimeline.Mark("built");
    }

    /// <summary>The second half of <see cref="LoadScene"/>, on the drawing thread: uploads, then the start-up steps.</summary>
    public static void StartBuiltScene()
    {
        // Everything the scene starts with goes to the GPU now, so that no frame later pays for an
        // upload the first time a stretch of the world comes into view.
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++) Backend.Prepare(roots[i], null);
        StartupTimeline.Mark("uploaded");
        Scene.StartScene();
    }

    /// <summary>
    /// Ends the loaded scene as a whole, so that the next <see cref="LoadScene"/> starts from nothing:
    /// every component is destroyed (its routines end, its sounds stop), the input providers and frame
    /// hooks that served it are dropped, and an empty scene and GUI take their place. What went to the
    /// GPU stays there.
    /// </summary>
    public static void UnloadScene()
    {
        Scene.DestroyAll();
        Scene = new Scene();
        Gui = new Gui();
        InputProviders.Clear();
        FrameEnded = null;
        Routines.Reset();
    }

    /// <summary>One frame of the cycle.</summary>
    public static void RunFrame()
    {
        Input.BeginFrame();
        double wall = Backend.PollFrame(Input, Screen);
        for (int i = 0; i < InputProviders.Count; i++) InputProviders[i].Provide(Input, Screen);
        Time.Advance(wall);
        Scene.RunPendingFirstFrames();
        Scene.RunUpdates();
        Routines.ResumeDue();
        AdvanceAnimations(Time.deltaTime);
        Audio.Advance(Time.unscaledDeltaTime);
        for (int i = 0; i < FrameServices.Count; i++) FrameServices[i].Advance(Time.realtimeSinceStartup);
        Scene.FlushDestroyed();
        Backend.RenderScene(Scene);
        Gui.RunPasses(Scene, Input);
        FrameEnded?.Invoke();
        Backend.RenderGui(Gui.drawList);
        Backend.Present();
    }

    /// <summary>Tells the quitting hooks that the game ends now; they run once, later calls do nothing.</summary>
    public static void NotifyQuitting()
    {
        var hooks = Quitting;
        Quitting = null;
        hooks?.Invoke();
    }

    /// <summary>Runs frames (headless tests).</summary>
    public static void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until at least the given seconds of real time have passed.</summary>
    public static void RunSeconds(double seconds)
    {
        double end = Time.realtimeSinceStartup + seconds - 1e-9;
        while (Time.realtimeSinceStartup < end) RunFrame();
    }

    private static void AddFrameService(object? service)
    {
        if (service is IFrameService s) FrameServices.Add(s);
    }

    private static void AdvanceAnimations(float dt)
    {
        var all = Scene.components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Animation a && a.IsLive) a.Advance(dt);
    }
}
