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

    private static readonly Vector2 RingPressed = new(100f, 0f);

    /// <summary>Set when the name panel's enter was accepted (code 999); the send flow reads it.</summary>
    private bool _nameEntryAccepted;

    public override void OnUpdate()
    {
        if (menuBtn == 1) StartRun();

        var target = menuBtn == 111 ? RingPressed : Vector2.Zero;
        ringAnimOffset += (target - ringAnimOffset) * 0.1f;

        ActOnButton(menuBtn);
        if (Engine.Input.GetKeyDown(Key.Escape)) HandleEscape();
        WatchKeyboard();
        menuBtn = 0;
    }

    /// <summary>The action of one button code; code 1 is handled before the ring easing.</summary>
    private void ActOnButton(int code)
    {
        switch (code)
        {
            case 2:
                StartRoutine(HideMain(4f, 0f));
                StartRoutine(ShowSettings(4f, 0.2f));
                break;
            case 3:
                StartRoutine(HideMain(4f, 0f));
                StartRoutine(ShowScores(4f, 0.2f));
                FetchLeaderboard();
                break;
            case 21:
                StartRoutine(HideSettings(4f, 0f));
                StartRoutine(ShowMain(4f, 0.2f));
                Sys.SaveParameters();
                break;
            case 22:
                Sys.SetDefaultParameters();
                break;
            case 23: Globals.controlType = 1; break;
            case 24: Globals.controlType = 0; break;
            case 25: Globals.sound = 0; break;
            case 26: Globals.sound = 1; break;
            case 27: Globals.music = 0; break;
            case 28: Globals.music = 1; break;
            case 29:
                Globals.graphics = 0;
                Sys.ChangeQuality();
                break;
            case 2010:
                Globals.graphics = 1;
                Sys.ChangeQuality();
                break;
            case 31:
                StartRoutine(HideScores(4f, 0f));
                StartRoutine(ShowMain(4f, 0.2f));
                break;
            case 32: SelectPeriod(PeriodToday); break;
            case 33: SelectPeriod(PeriodMonth); break;
            case 34: SelectPeriod(PeriodAllTime); break;
            case 35:
                if (Globals.nameChanged != 0) SendScoreImmediately();
                else StartRoutine(SendScoreAfterKeyboard());
                break;
            case 39:
                StartRoutine(keyboard.Show(0.25f));
                break;
            case 4:
                StartRoutine(HideMain(4f, 0f));
                StartRoutine(ShowExit(4f, 0.2f));
                break;
            case 41:
                Engine.Shell.Quit();
                break;
            case 42:
                StartRoutine(HideExit(4f, 0f));
                StartRoutine(ShowMain(4f, 0.2f));
                break;
            case 1000:
            case 1001:
                Engine.Shell.OpenUrl(BuildSettings.StorePageUrl);
                break;
            case 999:
                ConfirmNameEntry();
                break;
            case 321:
                StartRoutine(HideUploadingWindow(4f, 0f));
                FetchLeaderboard();
                break;
            case 322:
                StartRoutine(HideUploadingWindow(4f, 0f));
                break;
            case 323:
                Sys.AbandonPost();
                break;
            case 9000:
                ResumeWithCountdown();
                break;
            case 9001:
                StartRoutine(HideGameMenu(4f, 0f));
                StartRoutine(ShowQuitMenuConfirm(4f, 0f));
                break;
            case 9002:
                QuitToMainMenu();
                break;
            case 9003:
                StartRoutine(HideQuitMenuConfirm(4f, 0f));
                StartRoutine(ShowGameMenu(4f, 0f));
                break;
        }
    }

    /// <summary>The back key: only screens that are fully shown react.</summary>
    private void HandleEscape()
    {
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

            if (Globals.gameState == State.game)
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
        }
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

    /// <summary>A period tab: a new period is fetched and the other two tabs are released.</summary>
    private void SelectPeriod(string period)
    {
        var list = btn.scoreList;
        if (list.period == period) return;
        list.period = period;
        FetchLeaderboard();
        if (period != PeriodToday) btn.today.isPressed = false;
        if (period != PeriodMonth) btn.month.isPressed = false;
        if (period != PeriodAllTime) btn.allTime.isPressed = false;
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
        StartRoutine(keyboard.Show(0.25f));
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
            if (Engine.Input.GetKeyDown(Key.Escape))
            {
                Engine.Log.Info("Skipppp! Scores data is sended after keyboard");
                yield break;
            }
            // The keyboard's enter flag lasts one GUI call only and is cleared again by the repaint,
            // so the accepted code 999 of this frame counts as the same confirmation.
            if ((keyboard.enterPressed || _nameEntryAccepted) && Globals.playerName.Length > 0)
                confirmed = true;
            _nameEntryAccepted = false;
            yield return null;
        }
    }

    /// <summary>Enter on the keyboard (code 999).</summary>
    private void ConfirmNameEntry()
    {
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
