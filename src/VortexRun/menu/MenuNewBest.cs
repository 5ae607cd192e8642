namespace VortexRun;

// The end of a run as the main screen shows it (NewBestLine): the run's score, and whether it set a new best.
public sealed partial class Menu
{
    /// <summary>The last run beat the best score it started with; the main screen says so.</summary>
    public bool menuNewBest;

    /// <summary>Keeps the ending run's score for the main screen; called before the best score is saved.</summary>
    public void KeepRunScore()
    {
        menuScore = Globals.score;
        menuNewBest = Globals.score > Globals.bestScore;
    }
}
