using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// Takes down every run the player or the attract mode's pilot flies, from the run driver's steps:
/// the last run, or the one in flight, is always at hand for <c>--record</c> and for keeping a new
/// best. A record being played back is not taken down again (nor are the tests' own inputs).
/// </summary>
public sealed class RunRecording : SceneScript, IRunListener
{
    public readonly RunRecorder recorder = new();
    private bool _taking;

    /// <summary>True while a live run is being taken down.</summary>
    public bool Taking => _taking;

    public override void OnStartup()
    {
        Globals.runRecording = this;
        Globals.runDriver.listeners.Add(this);
    }

    public void RunStarted(RunSimulation simulation)
    {
        var input = Globals.runDriver.input;
        _taking = input is LiveRunInput || input is PilotRunInput;
        if (_taking) recorder.Begin(simulation.Start, Globals.version);
    }

    public void Stepped(RunSimulation simulation, sbyte input)
    {
        if (_taking) recorder.Step(input);
    }

    public void Paused(RunSimulation simulation)
    {
        if (_taking) recorder.Pause();
    }

    public void RunEnded(RunSimulation simulation)
    {
        if (!_taking) return;
        _taking = false;
        Seal(simulation, simulation.Crashed ? RunEnd.Crash : RunEnd.Quit);
    }

    /// <summary>The last live run's record, sealed as it stands (a run still flown as in flight); null before the first.</summary>
    public RunRecord? LastRun()
    {
        if (!recorder.HasRun) return null;
        var sim = Globals.runDriver.Simulation;
        if (_taking && sim != null) Seal(sim, RunEnd.InFlight);
        return recorder.Record;
    }

    private void Seal(RunSimulation sim, RunEnd end) => recorder.Seal(end, sim.CrashStep, sim.Score);
}
