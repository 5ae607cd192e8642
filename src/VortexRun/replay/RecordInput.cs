using VortexRun.Simulation;

namespace VortexRun;

/// <summary>A record's inputs as a run's input source: the run is flown again step for step, its pauses where they were.</summary>
public sealed class RecordInput : IRunInputSource
{
    public readonly RunRecord record;
    private int _nextPause;

    public RecordInput(RunRecord record) => this.record = record;

    /// <summary>Every input of the record has been flown.</summary>
    public bool Done(RunSimulation simulation) => simulation.Step >= record.InputCount;

    public sbyte Next(RunSimulation simulation)
    {
        var pauses = record.PauseSteps;
        while (_nextPause < pauses.Count && pauses[_nextPause] == simulation.Step)
        {
            simulation.Pause();
            _nextPause++;
        }
        return simulation.Step < record.InputCount ? record.Inputs[simulation.Step] : (sbyte)0;
    }
}
