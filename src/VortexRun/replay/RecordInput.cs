using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// A record's inputs as a run's input source: the run is flown again step for step, its pauses where
/// they were, in the window or headless at any frame rate. Past the record's last input it gives 0
/// (the caller ends the run there).
/// </summary>
public sealed class RecordInput : IRunInputSource
{
    public readonly RunRecord record;
    private int _nextPause;

    public RecordInput(RunRecord record) => this.record = record;

    /// <summary>Every input of the record has been flown.</summary>
    public bool Done(RunSimulation simulation) => simulation.Step >= record.InputCount;

    public sbyte Next(RunSimulation simulation)
    {
        int step = simulation.Step;
        var pauses = record.PauseSteps;
        // A pause behind the run (a source taken up part-way) is passed over, not taken late.
        while (_nextPause < pauses.Count && pauses[_nextPause] <= step)
        {
            if (pauses[_nextPause] == step) simulation.Pause();
            _nextPause++;
        }
        return step < record.InputCount ? record.Inputs[step] : (sbyte)0;
    }
}
