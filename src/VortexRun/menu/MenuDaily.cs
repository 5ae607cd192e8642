using VortexRun.Simulation;

namespace VortexRun;

// The daily run: today's layout, the one every player flies on this UTC day.
public sealed partial class Menu
{
    /// <summary>
    /// The main screen's Daily entry: a live run with the player's controls from the start of today's
    /// layout (<see cref="DailySeed.Start"/>), worked out from the UTC date here, offline too.
    /// </summary>
    private void StartDailyRun()
    {
        if (Globals.gameState != State.menu) return;
        byte control = Globals.controlType == RunStart.Touch ? RunStart.Touch : RunStart.Tilt;
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        Globals.runDriver.nextStart = DailySeed.Start(today, control, Globals.sensivity);
        StartRun();
    }
}
