using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// A record's inputs as a run's, step by step, with its pauses where they were: the run flown in the
/// window or headless is then the one recorded, at any frame rate. Past the record's last input it
/// gives 0 (the caller ends the run there).
/// </summary>
public sealed class RecordRunInput : IRunInputSource
{
    private readonly RunRecord _record;
    private int _nextPause;

    public RecordRunInput(RunRecord record) { _record = record; }

    /// <summary>All the record's inputs have been given.</summary>
    public bool Finished(RunSimulation simulation) => simulation.Step >= _record.InputCount;

    public sbyte Next(RunSimulation simulation)
    {
        int step = simulation.Step;
        var pauses = _record.PauseSteps;
        while (_nextPause < pauses.Count && pauses[_nextPause] <= step)
        {
            if (pauses[_nextPause] == step) simulation.Pause();
            _nextPause++;
        }
        return step < _record.InputCount ? _record.Inputs[step] : (sbyte)0;
    }
}
