using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The menu controller: the state of every screen, the button code of the frame and the captions.
/// The transitions animate these fields, the run lifecycle switches the screen groups, the screens
/// (gui/screens) draw from them in the GUI pass and write <see cref="menuBtn"/>, and the per-frame
/// update acts on it.
/// </summary>
public sealed partial class Menu : SceneScript
{
    // Class-wide: the leaderboard fetch writes them into the score list's status line.
    public static string Loading = "";
    public static string ConnectionFailed = "";
    public static string ConnectionError = "";

    public int menuScore;
    public Keyboard keyboard = null!;
    public float nameConfirmAlpha;
    public Vector2 nameConfirmOffset;
    public Vector2 noOffset;
    public Vector2 pauseOffset;
    public float quitMenuAlpha;
    public Vector2 quitMenuOffset;
    public Vector2 resumeOffset;
    public Vector2 ringAnimOffset;
    public Vector2 ringOffset;
    public float scoreAlpha;
    public Vector2 scoreBackOffset, scoreHeaderOffset, scoreListOffset;
    public Vector2 musicOffset;
    public Vector2 scorePlayerScoreOffset;
    public float screenGrad2Alpha;
    public float screenGradAlpha;
    public Vector2 sensOffset;
    public float settingsAlpha;
    public Vector2 siteLogoOffset;
    public Vector2 soundOffset, txtOffset;
    public float uploadingWindowAlpha;
    public Vector2 uploadingWindowOffset;
    public Vector2 uploadingWindowScale;
    public Vector2 scoreSendOffset;
    public float alpha014, alpha02, alpha025, alpha028, alpha035, alpha05, alpha055, alpha06, alpha07, alpha08;
    public bool menuEnabled;
    /// <summary>The opacity of the shade over the menu screens.</summary>
    public float ScreenShadeAlpha => screenGradAlpha * alpha08;
    /// <summary>The backdrop behind the menu draws the shade in its own pass; the GUI then leaves it out.</summary>
    public bool shadeInBackdrop;
    public ButtonsCollection btn = null!;
    public bool clickable;
    public bool clickableUploadWindow;
    /// <summary>The opacity of the question a logo asks before it opens the store page, and whether its answers take input.</summary>
    public float linkAlpha;
    public bool clickableLink;
    public Vector2 yesOffset;
    public Vector2 confirmOffset;
    public float exitAlpha;
    public Vector2 exitLineOffset, exitOffset;
    public float gameMenuAlpha;
    public bool gameMenuEnabled;
    public Vector2 graphOffset;
    public ImageCollection img = null!;
    public bool isKeyboard;
    public Vector2 logosOffset;
    public float mainAlpha;
    public Vector2 mainMenuOffset;
    public Vector2 mainScoreOffset;
    public int menuBtn;
    public Vector2 controlOffset;

    // Captions, looked up once at start-up.
    public string score = "", best = "", Controls = "", Audio = "", Graphics = "", Sensivity = "";
    public string OK = "", Default = "", Back = "", Today = "", Month = "", AllTime = "";
    public string Name = "", Send = "", Uploading = "", UploadComplete = "", UploadFailed = "", Cancel = "";
    public string Change = "", High = "", Low = "", top100 = "", Close = "", OpenLink = "";
    public string yes = "", no = "", exit = "", pause = "", resume = "", main_menu = "", quit = "";
    /// <summary>The main screen's entry to today's layout, and the scores screen's tab of its board.</summary>
    public string Daily = "", DailyBoard = "";

    /// <summary>The menu's own click emitter, played at the start of most hide transitions.</summary>
    private AudioSource? _clickSource;

    public override void OnStartup()
    {
        _clickSource = Owner.GetComponent<AudioSource>();
        InitTextStore();
        score = Caption("score");
        best = Caption("best");
        Controls = Caption("controls");
        Audio = Caption("audio");
        Graphics = Caption("graphics");
        Sensivity = Caption("sensivity");
        OK = Caption("ok");
        Default = Caption("default");
        Back = Caption("back");
        Today = Caption("today");
        Month = Caption("month");
        AllTime = Caption("alltime");
        Name = Caption("name");
        Send = Caption("send");
        Uploading = Caption("upl_ing");
        UploadComplete = Caption("upl_comp");
        UploadFailed = Caption("upl_fail");
        Cancel = Caption("cancel");
        Change = Caption("change_name");
        High = Caption("high");
        Low = Caption("low");
        top100 = Caption("top100");
        Loading = Caption("loading");
        ConnectionFailed = Caption("con_failed");
        ConnectionError = Caption("con_error");
        yes = Caption("yes");
        no = Caption("no");
        exit = Caption("exit");
        pause = Caption("pause");
        resume = Caption("resume");
        main_menu = Caption("main_menu");
        quit = Caption("quit");
        DefaultName = Caption("default_name");
        OpenLink = Caption("open_link");
        Close = Caption("close");
        Daily = Caption("daily");
        DailyBoard = Caption("daily_board");
        LookUpSaveNoticeCaptions();
        LookUpBoardRunCaptions();
    }

    public override void OnFirstFrame()
    {
        menuBtn = 0;
        RestartTrack(0.3f, 0.5f);
        btn = Globals.data.button;
        img = Globals.data.image;
        BuildScreens();

        alpha014 = 0.14f;
        alpha02 = 0.2f;
        alpha025 = 0.25f;
        alpha028 = 0.28f;
        alpha035 = 0.35f;
        alpha05 = 0.5f;
        alpha055 = 0.55f;
        alpha06 = 0.6f;
        alpha07 = 0.7f;
        alpha08 = 0.8f;

        screenGradAlpha = 1f;
        screenGrad2Alpha = 0f;
        mainAlpha = 1f;
        settingsAlpha = 0f;
        scoreAlpha = 0f;
        nameConfirmAlpha = 0f;
        exitAlpha = 0f;
        gameMenuAlpha = 0f;
        clickable = true;
        menuEnabled = true;
        gameMenuEnabled = false;

        StartRoutine(ShowMain(4f, 0f));
        Engine.Log.Info("uuid = " + PluginScript.GetUUID());
    }
}
