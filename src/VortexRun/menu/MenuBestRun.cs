namespace VortexRun;

// The scores screen's entries for the kept best run, and leaving a run that is being watched.
public sealed partial class Menu
{
    /// <summary>Watch or race the best run, from the scores screen; nothing when there is none to offer.</summary>
    private void PlayBestRun(bool race)
    {
        var record = BestRun.Record;
        var play = Globals.bestRunPlay;
        if (record == null || play == null || Globals.gameState != State.menu) return;
        if (race) play.PrepareRace(record);
        else play.PrepareWatch(record);
        StartRun(fromScores: true);
    }

    /// <summary>Plays a record back as a watched run, from the main screen (--replay).</summary>
    public void PlayRecord(Simulation.RunRecord record)
    {
        if (Globals.gameState != State.menu || Globals.bestRunPlay == null) return;
        Globals.bestRunPlay.PrepareWatch(record);
        StartRun();
    }

    /// <summary>Out of the run being flown, back to the main screen, as the quit confirmation's Yes does.</summary>
    public void LeaveRun()
    {
        if (Globals.gameState != State.game) return;
        QuitToMainMenu();
    }
}
