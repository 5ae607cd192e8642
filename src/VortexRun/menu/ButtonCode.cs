namespace VortexRun;

/// <summary>
/// The values of <see cref="Menu.menuBtn"/>: the GUI pass writes the code of the widget that
/// reported a click, the next per-frame update acts on it. Each is named after its widget.
/// </summary>
public static class ButtonCode
{
    /// <summary>The resting value: nothing to do.</summary>
    public const int None = 0;

    // Main screen.
    public const int Play = 1;
    /// <summary>The play button held down: no action, only the ring buttons ease aside.</summary>
    public const int PlayHeld = 111;
    public const int Settings = 2;
    public const int Scores = 3;
    public const int Exit = 4;
    /// <summary>Fly today's layout, the one every player flies today.</summary>
    public const int Daily = 5;

    // Settings screen. Each pair shows the face of the current value; its click sets the other.
    public const int SettingsOk = 21;
    public const int SettingsDefault = 22;
    public const int Tilt = 23;
    public const int Touch = 24;
    public const int SoundOn = 25;
    public const int SoundOff = 26;
    public const int MusicOn = 27;
    public const int MusicOff = 28;
    public const int GraphicsHigh = 29;
    public const int GraphicsLow = 2010;
    /// <summary>A toggle drawn from the settings table: this code plus the row's index in <see cref="SettingsTable.All"/>.</summary>
    public const int SettingToggle = 3000;

    // Scores screen.
    public const int ScoresBack = 31;
    public const int Today = 32;
    public const int Month = 33;
    public const int AllTime = 34;
    public const int Send = 35;
    /// <summary>The daily board: today's runs on today's layout.</summary>
    public const int DailyBoard = 38;
    /// <summary>Fly today's layout against the daily leader's ghost.</summary>
    public const int RaceLeader = 30;
    /// <summary>Watch a run of the board shown: this code plus the row's index (0 for the first of <see cref="BoardRunEntries.Watchable"/>).</summary>
    public const int WatchBoardRun = 3100;
    /// <summary>The player's name field: the keyboard comes up to edit it.</summary>
    public const int PlayerName = 39;
    /// <summary>Play back the kept best run.</summary>
    public const int WatchBestRun = 36;
    /// <summary>Fly the kept best run's layout beside its ghost.</summary>
    public const int RaceBestRun = 37;

    // Exit confirmation.
    public const int ExitYes = 41;
    public const int ExitNo = 42;

    // The logos of the main screen, the settings screen and the pause menu open the store page.
    public const int SiteLogo = 1000;
    public const int GameLogo = 1001;
    // The question a logo asks first: open the page, or stay.
    public const int LinkYes = 1002;
    public const int LinkNo = 1003;

    /// <summary>The keyboard's enter key, from the name panel or from the scores screen's name field.</summary>
    public const int NameEntered = 999;

    // Upload window.
    public const int UploadOk = 321;
    public const int UploadCancel = 322;
    /// <summary>The cancel button under the busy indicator: gives up a post that hangs, as the back key does.</summary>
    public const int UploadAbandon = 323;

    // Pause menu and its quit confirmation.
    public const int Resume = 9000;
    public const int MainMenu = 9001;
    public const int QuitYes = 9002;
    public const int QuitNo = 9003;
    /// <summary>The run's own pause button in the corner, for a player with the mouse alone.</summary>
    public const int RunPause = 9004;
}
