using VortexRun.Platform;

namespace VortexRun;

/// <summary>The one process-wide registry of shared state, filled at scene start.</summary>
public static class Globals
{
    // Scene references, set once by SetupGame.
    public static Data data = null!;
    public static Timer timer = null!;
    public static Track track = null!;
    public static Player player = null!;
    public static Menu menu = null!;
    public static LevelGenerator levelGen = null!;
    public static AudioSource mainAudioSource = null!;
    public static GameColors gameColors = null!;
    public static AudioSource musicTheme = null!;
    public static Soundtrack soundtrack = null!;
    public static RunDriver runDriver = null!;

    // Run values.
    public static int gameState;
    public static int score;
    public static int gameCounter;
    public static ColorRGBA lightColor = new(1, 0, 0, 1);
    public static int gameTheme;
    public static int uploadingScoreState;
    public const string version = "2.1.1";

    // Profile.
    public static int launchCounter;
    public static int bestScore;
    public static int lastSendedScore;
    public static string playerName = "";
    public static string regHash = "";
    public static int nameChanged;

    // Settings.
    public static int controlType;
    public static float sensivity;
    public static int sound;
    public static int music;
    public static int graphics;

    // Defaults.
    public static string defaultPlayerName = "Player";
    public static int defaultControlType;
    public static float defaultSensivity = 0.5f;
    public static int defaultSound = 1;
    public static int defaultMusic = 1;
    public static int defaultGraphics = 1;

    /// <summary>Back to the values of a fresh process (tests start each scene from here).</summary>
    public static void Reset()
    {
        data = null!; timer = null!; track = null!; player = null!; menu = null!;
        levelGen = null!; mainAudioSource = null!; gameColors = null!; musicTheme = null!; soundtrack = null!; runDriver = null!;
        gameState = State.menu; score = 0; gameCounter = 0; lightColor = new ColorRGBA(1, 0, 0, 1);
        gameTheme = 0; uploadingScoreState = 0;
        launchCounter = 0; bestScore = 0; lastSendedScore = 0; playerName = ""; regHash = ""; nameChanged = 0;
        controlType = 0; sensivity = 0f; sound = 0; music = 0; graphics = 0;
        defaultPlayerName = "Player"; defaultControlType = 0; defaultSensivity = 0.5f;
        defaultSound = 1; defaultMusic = 1; defaultGraphics = 1;
        GTXTManager.Reset(); // the text table is loaded once per process, like this registry
    }
}
