using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

/// <summary>A leaderboard that answers every request at once with the body of the moment.</summary>
internal sealed class ScriptedHttp : IHttpClient
{
    private sealed class Answered : IHttpRequest
    {
        public bool isDone => true;
        public string? error { get; init; }
        public string text { get; init; } = "";
        public int status { get; init; } = 200;
        public ReadOnlyMemory<byte> bytes { get; init; }
    }

    public readonly List<string> urls = new();
    public string body = "true01";
    /// <summary>What getrun.php answers: its status and body.</summary>
    public int runStatus = 200;
    public byte[]? runBody;

    public IHttpRequest Get(string url)
    {
        urls.Add(url);
        if (url.Contains("getrun.php"))
            return new Answered { status = runStatus, bytes = runBody, error = runStatus == 200 ? null : "HTTP " + runStatus };
        return new Answered { text = body };
    }

    /// <summary>Bodies of the posts, by the index of their address in <see cref="urls"/>.</summary>
    public readonly Dictionary<int, byte[]> posted = new();

    public IHttpRequest Post(string url, byte[] content, string contentType)
    {
        posted[urls.Count] = (byte[])content.Clone();
        urls.Add(url);
        return new Answered { text = body };
    }

    public string EscapeUrl(string text) => QueryEscape.Escape(text);
}

/// <summary>The whole game scene on a headless engine, with helpers to press codes and keys frame by frame.</summary>
internal sealed class MenuScene
{
    public readonly HeadlessBackend backend;
    public Menu menu => Globals.menu;

    private MenuScene(HeadlessBackend backend) { this.backend = backend; }

    /// <summary>
    /// Boots the scene and lets the main screen finish its first fade-in; with <paramref name="shippedTexts"/>
    /// the captions are the real ones, and with <paramref name="language"/> those of that language.
    /// </summary>
    public static MenuScene Start(int sound = 1, int music = 1, bool settle = true, IPreferenceStore? prefs = null,
        bool shippedTexts = false, string? language = null)
    {
        var backend = language == null ? Headless.Boot() : Headless.BootWithTables(language);
        if (prefs != null) Engine.Prefs = prefs;
        if (shippedTexts) Engine.Resources = new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "resources"));
        Engine.Http = new ScriptedHttp();
        Engine.LoadScene(GameScene.Build);
        // After the profile load, which reads the stored settings.
        Globals.sound = sound;
        Globals.music = music;
        var scene = new MenuScene(backend);
        if (settle) scene.Wait(0.4);
        return scene;
    }

    public double Now => Engine.Time.realtimeSinceStartup;

    public void Wait(double seconds) => Engine.RunSeconds(seconds);

    /// <summary>A code written by the GUI pass, acted on in the next frame.</summary>
    public void Press(int code)
    {
        menu.menuBtn = code;
        Engine.RunFrame();
    }

    /// <summary>The back key goes down for one frame.</summary>
    public void Escape()
    {
        backend.KeyDown(Key.Escape);
        Engine.RunFrame();
        backend.KeyUp(Key.Escape);
    }

    /// <summary>
    /// Flies the run into a wall: nobody steers any more, and one that blocks the camera's roll is hung
    /// in the simulation on the next free ring point ahead; frames run until the crash (within a
    /// second or so).
    /// </summary>
    public void Crash() => CrashTheRun();

    /// <summary><see cref="Crash"/> for any scene with a run in flight.</summary>
    public static void CrashTheRun()
    {
        var driver = Globals.runDriver;
        var sim = driver.Simulation!;
        driver.input = NobodySteers.Instance;
        for (int ahead = 1; ahead <= 3; ahead++)
        {
            int k = global::VortexRun.Simulation.RunRing.Wrap(System.Math.Max(sim.Segment, 0) + ahead);
            if (sim.Obstacles.Place(k, 4, sim.Roll)) break;
        }
        for (int i = 0; i < 2000 && Globals.gameState == State.game; i++) Engine.RunFrame();
        Assert.True(sim.Crashed, "the run crashed");
    }

    private sealed class NobodySteers : IRunInputSource
    {
        public static readonly NobodySteers Instance = new();
        public sbyte Next(global::VortexRun.Simulation.RunSimulation simulation) => 0;
    }

    /// <summary>Runs frames until a resume's count back in has run out and game time moves again.</summary>
    public void WaitCountIn()
    {
        var countdown = menu.Countdown!;
        for (int i = 0; i < 600 && countdown.running; i++) Engine.RunFrame();
        Assert.False(countdown.running, "the count back in ended");
    }

    public ScriptedHttp Http => (ScriptedHttp)Engine.Http!;

    public AudioSource MenuClick => menu.Owner.GetComponent<AudioSource>()!;
}
