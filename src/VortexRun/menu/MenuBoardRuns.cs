using System.Collections;
using VortexRun.Simulation;

namespace VortexRun;

// A board's runs from the scores screen: watch one of the top ten, or race the daily leader's ghost.
public sealed partial class Menu
{
    /// <summary>The last fetch of a board's run; the scores screen's line says how it went.</summary>
    public readonly BoardRunFetch boardRun = new();
    /// <summary>A board's run is being fetched; another press waits for it.</summary>
    public bool boardRunFetching;

    private BestRunPlay.RaceNotes _leaderRace;
    private string _boardWatchNote = "";

    private void LookUpBoardRunCaptions()
    {
        _leaderRace = new BestRunPlay.RaceNotes(Caption("race_leader_note"), Caption("race_leader_crash"), Caption("race_leader_beaten"));
        _boardWatchNote = Caption("watch_board_note");
    }

    /// <summary>Fetches the run at <paramref name="rank"/> of the board shown, then watches it or races its ghost.</summary>
    private void FlyBoardRun(int rank, bool race)
    {
        if (boardRunFetching || Globals.gameState != State.menu) return;
        string period = btn.scoreList.period;
        ulong? seed = period == PeriodDaily ? DailySeed.For(DateTimeOffset.UtcNow) : null;
        StartRoutine(FetchThenFly(period, rank, seed, race));
    }

    private IEnumerator FetchThenFly(string period, int rank, ulong? seed, bool race)
    {
        boardRunFetching = true;
        StartRoutine(Sys.GetBoardRun(boardRun, period, rank, seed));
        while (!boardRun.done) yield return null;
        boardRunFetching = false;
        var record = boardRun.record;
        var play = Globals.bestRunPlay;
        // The player may have moved on while the run came: another board, another screen, a run.
        if (record == null || play == null || Globals.gameState != State.menu || scoreAlpha != 1f || !clickable
            || btn.scoreList.period != period) yield break;
        if (race) play.PrepareRace(record, _leaderRace);
        else play.PrepareWatch(record, _boardWatchNote);
        StartRun(fromScores: true);
    }
}
