namespace VortexRun.Simulation;

/// <summary>Re-simulates a record with the bare simulation: no scene, window or GPU.</summary>
public static class RunReplay
{
    /// <summary>
    /// The outcome of the record's inputs from its header's start, with its pauses where they were.
    /// Inputs after a crash are not flown. Throws <see cref="ArgumentException"/> for a record this
    /// simulation cannot replay: another simulation version or step rate, header values no run starts
    /// from, or inputs and pauses that do not fit together.
    /// </summary>
    public static RunOutcome Replay(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Check(record);
        var sim = new RunSimulation(record);
        var inputs = record.Inputs;
        var pauses = record.PauseSteps;
        int nextPause = 0;
        for (int i = 0; i < record.InputCount && !sim.Crashed; i++)
        {
            while (nextPause < pauses.Count && pauses[nextPause] == i) { sim.Pause(); nextPause++; }
            sim.Advance(inputs[i]);
        }
        // A run left while paused ends paused.
        while (!sim.Crashed && nextPause < pauses.Count && pauses[nextPause] == record.InputCount) { sim.Pause(); nextPause++; }
        return new RunOutcome(sim.Step, sim.CrashStep, sim.Score, sim.StateHash, RunSimulation.SimulationVersion);
    }

    private static void Check(RunRecord record)
    {
        if (record.SimulationVersion != RunSimulation.SimulationVersion)
            throw new ArgumentException("the record is of simulation version " + record.SimulationVersion + ", this one is " + RunSimulation.SimulationVersion);
        if (record.StepRate != RunSimulation.StepRate)
            throw new ArgumentException("the record steps at " + record.StepRate + " Hz, the simulation at " + RunSimulation.StepRate);
        if (record.InputCount < 0 || record.InputCount > record.Inputs.Length)
            throw new ArgumentException("the record counts " + record.InputCount + " inputs but holds " + record.Inputs.Length);
        var pauses = record.PauseSteps;
        for (int i = 0; i < pauses.Count; i++)
        {
            if (pauses[i] < 0 || pauses[i] > record.InputCount || (i > 0 && pauses[i] < pauses[i - 1]))
                throw new ArgumentException("pause " + i + " at step " + pauses[i] + " is out of order or past the inputs");
        }
    }
}
