namespace VortexRun;

/// <summary>What the run's own displays ask of the game state.</summary>
public static class RunPhase
{
    /// <summary>A run is flown or counted back into: not crashed, left or paused.</summary>
    public static bool Flying => Globals.gameState == State.game && !Globals.menu.gameMenuEnabled;
}
