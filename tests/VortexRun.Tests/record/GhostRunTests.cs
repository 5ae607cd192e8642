/*
 * Flies a recorded run twice at once, as a plain simulation and as the ghost, and compares them at
 * every step. Because both use the same inputs, the ghost at 0 steps ahead must equal the live
 * run, and what it showed GhostRun.Lead steps ahead must equal the live run once it gets there.
 * Pauses, the early knowledge of the crash and the end of the recording are checked on the way.
 */
using VortexRun.Simulation;
using VortexRun.Tests.Simulation;

namespace VortexRun.Tests.Records;

public class GhostRunTests
{
    [Theory]
    [InlineData(RunStart.Tilt)]
    [InlineData(RunStart.Touch)]
    public void The_ghost_is_the_best_run_flown_again_two_seconds_ahead_pauses_and_crash_included(byte control)
    {
        var best = SimulationPilot.Fly(new RunStart(1, control, 0.5f, 10f, 3.5), 120 * 300, null, 30, 31, 600);
        // The checks below depend on CrashStep, so the flight has to end in a crash.
        Assert.Equal(RunEnd.Crash, best.End);

        // The live run flies the very same inputs: the ghost must sit on it at every step.
        var live = new RunSimulation(best);
        var ghost = new GhostRun(best);
        var rolls = new List<(float roll, double motor)>();
        int nextPause = 0;
        (float, double) marked = default;
        for (int i = 0; i < best.InputCount; i++)
        {
            // Pauses go in before the step's input, and the loop takes several recorded at the
            // same step.
            while (nextPause < best.PauseSteps.Count && best.PauseSteps[nextPause] == i) { live.Pause(); nextPause++; }
            Assert.Equal((live.Roll, live.MotorTime), (ghost.RollAhead(0), ghost.MotorTimeAhead(0)));
            // Added from the first step on while the full lead lasts, so entry i holds the state
            // foreseen for step i + Lead. Near the end the lead shrinks and nothing more is added.
            if (ghost.Ahead == GhostRun.Lead) rolls.Add((ghost.RollAhead(GhostRun.Lead), ghost.MotorTimeAhead(GhostRun.Lead)));
            // The crash is known two seconds before the live run reaches it.
            Assert.Equal(i + GhostRun.Lead >= best.CrashStep ? best.CrashStep : -1, ghost.CrashStep);
            if (live.Step == best.CrashStep - GhostRun.MarkStepsShort) marked = (live.Roll, live.MotorTime);
            live.Advance(best.Inputs[i]);
            ghost.Stepped();
            // After this advance the live run stands at step i + 1, which was foreseen Lead steps
            // earlier, in entry i + 1 - Lead.
            if (i + 1 >= GhostRun.Lead && i + 1 - GhostRun.Lead < rolls.Count)
                Assert.Equal(rolls[i + 1 - GhostRun.Lead], (live.Roll, live.MotorTime));
        }
        Assert.Equal(marked, (ghost.CrashRoll, ghost.CrashMotorTime));
        Assert.Equal(0, ghost.Ahead);
        // One step past the recording takes the ghost from level with the live run to one step
        // behind.
        ghost.Stepped();
        Assert.Equal(-1, ghost.Ahead);
    }
}
