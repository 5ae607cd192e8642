using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// The best run flown again beside a race: a second simulation from the record's start and inputs,
/// kept <see cref="Lead"/> steps ahead of the live run, its last states in a ring made once, so the
/// ghost's way for the next two seconds can be shown on the tube and its crash marked where it
/// happened before the player gets there. It pauses where the record paused, as the best run did.
/// </summary>
public sealed class GhostRun
{
    /// <summary>How far ahead of the live run the ghost is flown: two seconds of steps.</summary>
    public const int Lead = 2 * RunSimulation.StepRate;
    /// <summary>How far before the hit the crash is marked: about 0.7 units of the run's speed.</summary>
    public const int MarkStepsShort = 4;

    private readonly RunRecord _record;
    private readonly RunSimulation _sim;
    private readonly float[] _roll = new float[Lead + 1];
    private readonly double[] _motor = new double[Lead + 1];
    private int _nextPause;
    /// <summary>Live steps taken so far; the ring holds the ghost at steps <c>_live … _live + Lead</c>.</summary>
    private int _live;

    public GhostRun(RunRecord record)
    {
        _record = record;
        _sim = new RunSimulation(record);
        Keep();
        for (int i = 0; i < Lead; i++) Fly();
    }

    public RunRecord Record => _record;

    /// <summary>The ghost's score: what the live run has to outlast.</summary>
    public int Score => _record.Score;

    /// <summary>The step at which the ghost crashed, once it has been flown that far (−1 before, or when it never crashes).</summary>
    public int CrashStep => _sim.CrashStep;

    /// <summary>Where the ghost crashed: its roll and motor time <see cref="MarkStepsShort"/> steps before the hit.</summary>
    public float CrashRoll { get; private set; }
    public double CrashMotorTime { get; private set; }

    /// <summary>The live run took a step: the ghost is flown one more, keeping its lead.</summary>
    public void Stepped()
    {
        _live++;
        Fly();
    }

    /// <summary>
    /// Steps from now to the end of what the ghost has flown: fewer than <see cref="Lead"/> once it has
    /// crashed or its inputs ran out, −1 once the live run has outlasted it (nothing left to show).
    /// </summary>
    public int Ahead => Math.Clamp(_sim.Step - _live, -1, Lead);

    /// <summary>The ghost's roll <paramref name="ahead"/> steps after the live run's step (0 … <see cref="Ahead"/>).</summary>
    public float RollAhead(int ahead) => _roll[Slot(_live + ahead)];

    /// <summary>The ghost's motor time <paramref name="ahead"/> steps after the live run's step.</summary>
    public double MotorTimeAhead(int ahead) => _motor[Slot(_live + ahead)];

    private void Fly()
    {
        var sim = _sim;
        if (sim.Crashed || sim.Step >= _record.InputCount) return;
        var pauses = _record.PauseSteps;
        while (_nextPause < pauses.Count && pauses[_nextPause] == sim.Step) { sim.Pause(); _nextPause++; }
        sim.Advance(_record.Inputs[sim.Step]);
        Keep();
        if (sim.Crashed)
        {
            // Marked a few steps short of the hit, so the mark stands on the obstacle's face, not inside it.
            int before = Slot(Math.Max(0, Math.Max(_live, sim.Step - MarkStepsShort)));
            CrashRoll = _roll[before];
            CrashMotorTime = _motor[before];
        }
    }

    private void Keep()
    {
        int slot = Slot(_sim.Step);
        _roll[slot] = _sim.Roll;
        _motor[slot] = _sim.MotorTime;
    }

    private static int Slot(int step) => step % (Lead + 1);
}
