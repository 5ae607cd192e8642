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
    /// <summary>What the leaderboard said to the last post (or why none was made), for the upload window.</summary>
    public static PostAnswer uploadAnswer;
    public const string version = "2.2.0";

    // Profile.
    public static int launchCounter;
    public static int bestScore;
    /// <summary>The record of the run that set <see cref="bestScore"/>, as <see cref="BestRun"/> keeps it; null when there is none.</summary>
    public static Simulation.RunRecord? keptBestRun;
    /// <summary>Today's best daily run, as <see cref="DailyRun"/> keeps it, and the one of them sent this session.</summary>
    public static Simulation.RunRecord? keptDailyRun;
    public static Simulation.RunRecord? sentDailyRun;
    /// <summary>The recording of the runs flown, and the watching and racing of the best one.</summary>
    public static RunRecording? runRecording;
    public static BestRunPlay? bestRunPlay;
    public static int lastSendedScore;
    public static string playerName = "";
    public static string regHash = "";
    public static int nameChanged;

    // Settings: the working copies of the rows of SettingsTable, which holds their keys, ranges and defaults.
    public static int controlType;
    public static float sensivity;
    public static int sound;
    public static int music;
    public static int graphics;
    /// <summary>1 lifts the frame-rate cap (a desktop setting).</summary>
    public static int uncappedFrameRate;

    // Defaults, as the table gives them.
    public const string defaultPlayerName = "Player";
    public static int defaultControlType => (int)SettingsTable.ControlType.defaultValue;
    public static float defaultSensivity => SettingsTable.Sensivity.defaultValue;
    public static int defaultSound => (int)SettingsTable.Sound.defaultValue;
    public static int defaultMusic => (int)SettingsTable.Music.defaultValue;
    public static int defaultGraphics => (int)SettingsTable.Graphics.defaultValue;

    /// <summary>Back to the values of a fresh process (tests start each scene from here).</summary>
    public static void Reset()
    {
        data = null!; timer = null!; track = null!; player = null!; menu = null!;
        levelGen = null!; mainAudioSource = null!; gameColors = null!; musicTheme = null!; soundtrack = null!; runDriver = null!;
        gameState = State.menu; score = 0; gameCounter = 0; lightColor = new ColorRGBA(1, 0, 0, 1);
        gameTheme = 0; uploadingScoreState = 0; uploadAnswer = PostAnswer.None;
        launchCounter = 0; bestScore = 0; keptBestRun = null; keptDailyRun = null; sentDailyRun = null; runRecording = null; bestRunPlay = null; lastSendedScore = 0; playerName = ""; regHash = ""; nameChanged = 0;
        foreach (var row in SettingsTable.All) row.Value = 0f;
        GTXTManager.Reset(); // the text table is loaded once per process, like this registry
    }
}
