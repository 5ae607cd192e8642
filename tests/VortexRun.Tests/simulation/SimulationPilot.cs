using VortexRun.Simulation;

namespace VortexRun.Tests.Simulation;

/// <summary>The test pilot as a run's input, for tests of the scene that need a run that does not crash of itself.</summary>
internal sealed class PilotInput : IRunInputSource
{
    public sbyte Next(RunSimulation simulation) => SimulationPilot.Input(simulation);

    /// <summary>Every run of this scene from now on is flown by the test pilot.</summary>
    public static void FlyEveryRun() => Globals.runDriver.defaultInput = new PilotInput();
}

/// <summary>
/// A plain pilot for the simulation's tests: makes for the free roll nearest its own at the next
/// obstacle ahead, with room to spare, and steers there with the control's input. It reads only the
/// simulation's state, so a record it flies is a fixture that needs no scene.
/// </summary>
internal static class SimulationPilot
{
    private const float Room = 8f;

    public static sbyte Input(RunSimulation sim)
    {
        float roll = sim.Roll;
        int target = NextObstacle(sim);
        float goal = roll;
        if (target >= 0 && Blocked(sim, target, roll))
        {
            for (int d = 5; d <= 180; d += 5)
            {
                if (!Blocked(sim, target, roll + d)) { goal = roll + d; break; }
                if (!Blocked(sim, target, roll - d)) { goal = roll - d; break; }
            }
        }
        float error = goal - roll;
        if (sim.Start.ControlType == RunStart.Touch)
            return error > 2f ? (sbyte)1 : (error < -2f ? (sbyte)-1 : (sbyte)0);
        // Tilt turns left for negative acceleration.
        float g = Math.Clamp(-error / 8f, -1f, 1f);
        return RunInput.Tilt(g);
    }

    private static int NextObstacle(RunSimulation sim)
    {
        for (int j = 1; j <= 3; j++)
        {
            int k = RunRing.Wrap(Math.Max(sim.Segment, 0) + j);
            if (sim.Obstacles.TypeAt(k) != 0) return k;
        }
        return -1;
    }

    private static bool Blocked(RunSimulation sim, int point, float roll)
    {
        float rel = roll - sim.Obstacles.AngleAt(point);
        return ObstacleArcs.Blocks(sim.Obstacles.TypeAt(point), rel - Room, rel + Room);
    }

    /// <summary>Flies a run to its crash or <paramref name="maxSteps"/> with the pilot, the input bent by <paramref name="wobble"/> (a step's input from its index), pausing at the given steps; returns its record.</summary>
    public static RunRecord Fly(RunStart start, int maxSteps, Func<int, sbyte, sbyte>? wobble = null, params int[] pauseAt)
    {
        var sim = new RunSimulation(start);
        var recorder = new RunRecorder(maxSteps);
        recorder.Begin(start, "test");
        for (int i = 0; i < maxSteps && !sim.Crashed; i++)
        {
            if (Array.IndexOf(pauseAt, i) >= 0) { sim.Pause(); recorder.Pause(); }
            sbyte input = Input(sim);
            if (wobble != null) input = wobble(i, input);
            recorder.Step(input);
            sim.Advance(input);
        }
        recorder.Seal(sim.Crashed ? RunEnd.Crash : RunEnd.Quit, sim.CrashStep, sim.Score);
        return recorder.Keep();
    }
}
