using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// A development aid (--screen NAME): walks the menu to one screen through its own button codes, so
/// that a screenshot shows it as a player would see it. Some walks change the profile in memory
/// ("main-score", "name", "send"; "send" really posts), so they belong with a scratch data folder.
/// </summary>
public sealed class ScreenPreview : SceneScript
{
    public static readonly string[] Names = { "main", "main-score", "new-best", "settings", "scores", "upload", "send", "exit", "name", "pause", "quit", "countdown", "daily", "daily-board", "race-leader", "watch", "race" };

    public string screen = "main";

    public static void Add(Scene scene, string screen) =>
        scene.CreateRoot("ScreenPreview").AddComponent(new ScreenPreview { screen = screen });

    public override void OnFirstFrame() => StartRoutine(Walk());

    private IEnumerator Walk()
    {
        var menu = Globals.menu;
        yield return WaitSeconds.Real(0.5f);
        switch (screen)
        {
            case "main-score":
                // As after a run: the score block with both lines.
                Globals.gameCounter = 1;
                menu.menuScore = 48213;
                if (Globals.bestScore < 152907) Globals.bestScore = 152907;
                break;
            case "new-best":
                // As after a run that beat the best score.
                Globals.gameCounter = 1;
                menu.menuScore = 152907;
                menu.menuNewBest = true;
                if (Globals.bestScore < 152907) Globals.bestScore = 152907;
                break;
            case "settings":
                menu.menuBtn = 2;
                break;
            case "scores":
                menu.menuBtn = 3;
                break;
            case "upload":
                menu.menuBtn = 3;
                yield return WaitSeconds.Real(1f);
                Globals.uploadingScoreState = 1;
                menu.StartRoutine(menu.ShowUploadingWindow(4f, 0f));
                break;
            case "send":
                // A real upload of a made-up pilot's score, to whatever leaderboard the build talks to.
                menu.menuBtn = 3;
                yield return WaitSeconds.Real(1f);
                Globals.playerName = "Pilot " + Engine.Random.Range(100, 1000);
                Globals.nameChanged = 1;
                Globals.bestScore = Engine.Random.Range(10000, 3000000);
                menu.menuBtn = 35;
                break;
            case "exit":
                menu.menuBtn = 4;
                break;
            case "daily":
                menu.menuBtn = ButtonCode.Daily;
                break;
            case "daily-board":
            case "race-leader":
                menu.menuBtn = ButtonCode.Scores;
                yield return WaitSeconds.Real(0.6f);
                menu.menuBtn = ButtonCode.DailyBoard;
                if (screen == "daily-board") break;
                // The board's answer, then the leader's run.
                yield return WaitSeconds.Real(1f);
                menu.menuBtn = ButtonCode.RaceLeader;
                break;
            case "watch":
            case "race":
                // The scores screen's entry for the kept best run (there must be one in the data folder).
                menu.menuBtn = 3;
                yield return WaitSeconds.Real(1.5f);
                menu.menuBtn = screen == "watch" ? ButtonCode.WatchBestRun : ButtonCode.RaceBestRun;
                break;
            case "name":
                menu.menuBtn = 3;
                yield return WaitSeconds.Real(1f);
                Globals.nameChanged = 0;
                if (Globals.bestScore <= Globals.lastSendedScore) Globals.bestScore = Globals.lastSendedScore + 1;
                menu.menuBtn = 35;
                break;
            case "pause":
            case "quit":
            case "countdown":
                menu.menuBtn = 1;
                yield return WaitSeconds.Real(1.5f);
                menu.PauseGame(true);
                if (screen == "quit")
                {
                    yield return WaitSeconds.Real(0.6f);
                    menu.menuBtn = 9001;
                }
                else if (screen == "countdown")
                {
                    // Resume: the figures follow 0.3 s later, one every 0.7 s.
                    yield return WaitSeconds.Real(0.6f);
                    menu.menuBtn = 9000;
                }
                break;
        }
    }
}
