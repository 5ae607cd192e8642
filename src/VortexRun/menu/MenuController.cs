using System.Collections;
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

// Per-frame controller: button codes, the back key, the keyboard watch and the score-sending flow.
public sealed partial class Menu
{
    public const string PeriodToday = "today";
    public const string PeriodMonth = "month";
    public const string PeriodAllTime = "alltime";
    /// <summary>Today's runs on today's layout (the board of <see cref="VortexRun.Simulation.DailySeed"/>).</summary>
    public const string PeriodDaily = "daily";

    private static readonly Vector2 RingPressed = new(100f, 0f);

    /// <summary>Set when the name panel's enter was accepted (<see cref="ButtonCode.NameEntered"/>); the send flow reads it.</summary>
    private bool _nameEntryAccepted;

    public override void OnUpdate()
    {
        if (menuBtn == ButtonCode.Play) StartRun();

        var target = menuBtn == ButtonCode.PlayHeld ? RingPressed : Vector2.Zero;
        ringAnimOffset += (target - ringAnimOffset) * 0.1f;

        ActOnButton(menuBtn);
        if (Engine.Input.BackDown) HandleEscape();
        if (Engine.Input.GetPadButtonDown(PadButton.Start)) HandleStart();
        if (Engine.Input.GetMouseButtonDown(1)) PauseRunning();
        WatchWindow();
        WatchKeyboard();
        menuBtn = ButtonCode.None;
    }

    /// <summary>The action of one button code; Play is handled before the ring easing.</summary>
    private void ActOnButton(int code)
    {
        int toggle = code - ButtonCode.SettingToggle;
        if (toggle >= 0 && toggle < SettingsTable.All.Length)
        {
            var row = SettingsTable.All[toggle];
            row.Step();
            row.Apply();
            return;
        }
        int boardRow = code - ButtonCode.WatchBoardRun;
        if (boardRow >= 0 && boardRow < BoardRunEntries.Watchable)
        {
            FlyBoardRun(boardRow + 1, race: false);
            return;
        }
        switch (code)
        {
            case ButtonCode.Settings:
                StartRoutine(HideMain(4f, 0f));
                StartRoutine(ShowSettings(4f, 0.2f));
                break;
            case ButtonCode.Scores:
                StartRoutine(HideMain(4f, 0f));
                StartRoutine(ShowScores(4f, 0.2f));
                FetchLeaderboard();
                break;
            case ButtonCode.SettingsOk:
                StartRoutine(HideSettings(4f, 0f));
                StartRoutine(ShowMain(4f, 0.2f));
                Sys.SaveParameters();
                break;
            case ButtonCode.SettingsDefault:
                Sys.SetDefaultParameters();
                break;
            case ButtonCode.Tilt: Globals.controlType = 1; break;
            case ButtonCode.Touch: Globals.controlType = 0; break;
            case ButtonCode.SoundOn: Globals.sound = 0; break;
            case ButtonCode.SoundOff: Globals.sound = 1; break;
            case ButtonCode.MusicOn: Globals.music = 0; break;
            case ButtonCode.MusicOff: Globals.music = 1; break;
            case ButtonCode.GraphicsHigh:
                Globals.graphics = 0;
                Sys.ChangeQuality();
                break;
            case ButtonCode.GraphicsLow:
                Globals.graphics = 1;
                Sys.ChangeQuality();
                break;
            case ButtonCode.ScoresBack:
                StartRoutine(HideScores(4f, 0f));
                StartRoutine(ShowMain(4f, 0.2f));
                break;
            case ButtonCode.Today: SelectPeriod(PeriodToday); break;
            case ButtonCode.Month: SelectPeriod(PeriodMonth); break;
            case ButtonCode.AllTime: SelectPeriod(PeriodAllTime); break;
            case ButtonCode.DailyBoard: SelectPeriod(PeriodDaily); break;
            case ButtonCode.RaceLeader: FlyBoardRun(1, race: true); break;
            case ButtonCode.Send:
                if (Globals.nameChanged != 0) SendScoreImmediately();
                else StartRoutine(SendScoreAfterKeyboard());
                break;
            case ButtonCode.WatchBestRun: PlayBestRun(race: false); break;
            case ButtonCode.RaceBestRun: PlayBestRun(race: true); break;
            case ButtonCode.PlayerName:
                BeginNameEntry();
                break;
            case ButtonCode.Daily:
                StartDailyRun();
                break;
            case ButtonCode.Exit:
                StartRoutine(HideMain(4f, 0f));
                StartRoutine(ShowExit(4f, 0.2f));
                break;
            case ButtonCode.ExitYes:
                Engine.Shell.Quit();
                break;
            case ButtonCode.ExitNo:
                StartRoutine(HideExit(4f, 0f));
                StartRoutine(ShowMain(4f, 0.2f));
                break;
            case ButtonCode.SiteLogo:
            case ButtonCode.GameLogo:
                StartRoutine(ShowLinkConfirm(4f, 0f));
                break;
            case ButtonCode.LinkYes:
                Engine.Shell.OpenUrl(BuildSettings.StorePageUrl);
                StartRoutine(HideLinkConfirm(4f, 0f));
                break;
            case ButtonCode.LinkNo:
                StartRoutine(HideLinkConfirm(4f, 0f));
                break;
            case ButtonCode.NameEntered:
                ConfirmNameEntry();
                break;
            case ButtonCode.UploadOk:
                StartRoutine(HideUploadingWindow(4f, 0f));
                FetchLeaderboard();
                break;
            case ButtonCode.UploadCancel:
                StartRoutine(HideUploadingWindow(4f, 0f));
                break;
            case ButtonCode.UploadAbandon:
                Sys.AbandonPost();
                break;
            case ButtonCode.Resume:
                ResumeWithCountdown();
                break;
            case ButtonCode.MainMenu:
                StartRoutine(HideGameMenu(4f, 0f));
                StartRoutine(ShowQuitMenuConfirm(4f, 0f));
                break;
            case ButtonCode.QuitYes:
                QuitToMainMenu();
                break;
            case ButtonCode.RunPause:
                PauseRunning();
                break;
            case ButtonCode.QuitNo:
                StartRoutine(HideQuitMenuConfirm(4f, 0f));
                StartRoutine(ShowGameMenu(4f, 0f));
                break;
        }
    }

    /// <summary>The back key: only screens that are fully shown react.</summary>
    private void HandleEscape()
    {
        // The link's question is answered no, and nothing under it hears the key.
        if (clickableLink && linkAlpha == 1f)
        {
            ActOnButton(ButtonCode.LinkNo);
            return;
        }
        // The upload window's answer (sent or failed) has one button, and the back key presses it.
        if (clickableUploadWindow && uploadingWindowAlpha == 1f)
        {
            if (Globals.uploadingScoreState == 2) { ActOnButton(ButtonCode.UploadOk); return; }
            if (Globals.uploadingScoreState == 3) { ActOnButton(ButtonCode.UploadCancel); return; }
        }
        // A post that hangs would otherwise hold the menu until its time-out.
        Sys.AbandonPost();
        if (clickable)
        {
            if (mainAlpha == 1f)
            {
                StartRoutine(HideMain(4f, 0f));
                StartRoutine(ShowExit(4f, 0.2f));
            }
            else if (settingsAlpha == 1f)
            {
                StartRoutine(HideSettings(4f, 0f));
                StartRoutine(ShowMain(4f, 0.2f));
                Sys.SaveParameters();
            }
            else if (scoreAlpha == 1f)
            {
                StartRoutine(HideScores(4f, 0f));
                StartRoutine(ShowMain(4f, 0.2f));
            }
            else if (exitAlpha == 1f)
            {
                StartRoutine(HideExit(4f, 0f));
                StartRoutine(ShowMain(4f, 0.2f));
            }

            if (quitMenuAlpha == 1f)
            {
                StartRoutine(HideQuitMenuConfirm(4f, 0f));
                StartRoutine(ShowGameMenu(4f, 0f));
            }

            // The back key leaves a run being watched (paused by its pause button, the pause menu answers as ever).
            if (Globals.bestRunPlay is { Watching: true } && gameMenuAlpha == 0f && !gameMenuEnabled) LeaveRun();
            else if (Globals.gameState == State.game)
            {
                if (gameMenuAlpha == 1f) ResumeWithCountdown();
                else if (gameMenuAlpha == 0f) PauseGame(true);
            }
        }

        // A panel still coming in is sent back too: left to finish, it would stay up with no send flow behind it.
        if (nameConfirmAlpha == 1f || NameConfirmRaised) StartRoutine(HideNameConfirm(4f, 0f));

        if (keyboard.visible || keyboard.raised)
        {
            StartRoutine(keyboard.Hide(0.25f));
            Globals.playerName = Engine.Prefs.GetString(PlayerNameKey);
            namePlaceholder = false;
        }
    }

    /// <summary>A gamepad's Start pauses a run and resumes it from the pause menu; elsewhere it does nothing.</summary>
    private void HandleStart()
    {
        if (!clickable || Globals.gameState != State.game || quitMenuAlpha != 0f || Globals.bestRunPlay is { Watching: true }) return;
        if (gameMenuAlpha == 1f) ResumeWithCountdown();
        else if (gameMenuAlpha == 0f) PauseGame(true);
    }

    private const string PlayerNameKey = "PlayerName";

    /// <summary>
    /// Locks the menu from the frame the keyboard starts to come up (a click during its slide-in
    /// would reach the screen under it) and unlocks it, unless something else holds it, once it goes.
    /// </summary>
    private void WatchKeyboard()
    {
        bool up = keyboard.raised;
        if (up == isKeyboard) return;
        isKeyboard = up;
        Relock();
    }

    /// <summary>A period tab: a new period is fetched and the other tabs are released.</summary>
    private void SelectPeriod(string period)
    {
        var list = btn.scoreList;
        if (list.period == period) return;
        list.period = period;
        FetchLeaderboard();
        // What became of a run fetched from the other board is no news on this one.
        boardRun.done = false;
        if (period != PeriodToday) btn.today.isPressed = false;
        if (period != PeriodMonth) btn.month.isPressed = false;
        if (period != PeriodAllTime) btn.allTime.isPressed = false;
        if (period != PeriodDaily) btn.daily.isPressed = false;
    }

    /// <summary>Fetches the leaderboard of the score list's current period.</summary>
    private void FetchLeaderboard()
    {
        var list = btn.scoreList;
        StartRoutine(Sys.GetScoresData(list, list.period));
    }

    public void SendScoreImmediately()
    {
        clickable = false;
        StartRoutine(Sys.PostScoresData());
        StartRoutine(ShowUploadingWindow(4f, 0f));
        Engine.Log.Info("Scores data is sended immediately");
    }

    /// <summary>Asks for the name first, then uploads once it is confirmed; the back key drops the upload.</summary>
    public StepRoutine SendScoreAfterKeyboard()
    {
        bool confirmed = false;
        _nameEntryAccepted = false;
        StartRoutine(ShowNameConfirm(4f, 0f));
        BeginNameEntry();
        while (true)
        {
            if (confirmed)
            {
                clickable = false;
                StartRoutine(Sys.PostScoresData());
                StartRoutine(ShowUploadingWindow(4f, 0f));
                StartRoutine(keyboard.Hide(0.25f));
                Engine.Log.Info("Scores data is sended after keyboard");
                yield break;
            }
            if (Engine.Input.BackDown)
            {
                Engine.Log.Info("Skipppp! Scores data is sended after keyboard");
                yield break;
            }
            // The keyboard's enter flag lasts one GUI call only and is cleared again by the repaint,
            // so the accepted enter code of this frame counts as the same confirmation.
            if ((keyboard.enterPressed || _nameEntryAccepted) && Globals.playerName.Length > 0)
                confirmed = true;
            _nameEntryAccepted = false;
            yield return null;
        }
    }

    /// <summary>Enter on the keyboard (<see cref="ButtonCode.NameEntered"/>).</summary>
    private void ConfirmNameEntry()
    {
        TakePlaceholder();
        if (nameConfirmAlpha != 1f)
        {
            // Editing the name from the scores screen.
            if (Globals.playerName.Length == 0) Globals.playerName = Engine.Prefs.GetString(PlayerNameKey);
            else Sys.SaveName();
            StartRoutine(keyboard.Hide(0.25f));
            return;
        }

        // The name panel of the send flow: an empty name keeps the keyboard up.
        if (Globals.playerName.Length == 0) return;
        StartRoutine(HideNameConfirm(4f, 0f));
        StartRoutine(keyboard.Hide(0.25f));
        _nameEntryAccepted = true;
    }
}
