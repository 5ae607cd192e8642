namespace VortexRun.Simulation;

/// <summary>
/// Takes down a run while it is flown: the header when it starts, one input a step, its pauses, and
/// the footer when it ends. Its buffers are made once, for half an hour of steps, so recording
/// allocates nothing per frame; a longer run doubles the inputs' buffer now and then (once at 30
/// minutes, once at an hour), which no frame of an ordinary run ever meets.
/// </summary>
public sealed class RunRecorder
{
    public const int PreallocatedSteps = 30 * 60 * 120;
    private const int PreallocatedPauses = 256;

    private readonly RunRecord _record;
    private bool _started;

    public RunRecorder(int capacity = PreallocatedSteps)
    {
        _record = new RunRecord
        {
            Inputs = new sbyte[Math.Max(1, capacity)],
            PauseSteps = new List<int>(PreallocatedPauses),
            End = RunEnd.InFlight,
        };
    }

    /// <summary>
    /// The run being taken down, or the last one: its footer holds what <see cref="Seal"/> last gave.
    /// It is reused by the next <see cref="Begin"/>: copy it (<see cref="Keep"/>) to hold on to it.
    /// </summary>
    public RunRecord Record => _record;

    /// <summary>True from <see cref="Begin"/> on: there is a run to write.</summary>
    public bool HasRun => _started;

    /// <summary>Steps taken down so far.</summary>
    public int Steps => _record.InputCount;

    /// <summary>A run of this build's simulation begins from <paramref name="start"/>.</summary>
    public void Begin(RunStart start, string gameVersion) =>
        Begin(RunSimulation.SimulationVersion, gameVersion, start.Seed, start.ControlType, start.Sensitivity,
            RunSimulation.StepRate, start.InitialRoll, start.InitialMotorTime);

    public void Begin(int simulationVersion, string gameVersion, ulong seed, byte controlType, float sensitivity,
        int stepRate, float initialRoll, double initialMotorTime)
    {
        var r = _record;
        r.SimulationVersion = simulationVersion;
        r.GameVersion = gameVersion;
        r.Seed = seed;
        r.ControlType = controlType;
        r.Sensitivity = sensitivity;
        r.StepRate = stepRate;
        r.InitialRoll = initialRoll;
        r.InitialMotorTime = initialMotorTime;
        r.InputCount = 0;
        r.PauseSteps.Clear();
        r.StepCount = 0;
        r.End = RunEnd.InFlight;
        r.CrashStep = -1;
        r.Score = 0;
        _started = true;
    }

    /// <summary>The input of the step about to be simulated.</summary>
    public void Step(sbyte input)
    {
        var r = _record;
        if (r.InputCount == r.Inputs.Length) Array.Resize(ref r.Inputs, r.Inputs.Length * 2);
        r.Inputs[r.InputCount++] = input;
        r.StepCount = r.InputCount;
    }

    /// <summary>The run was paused before its next step.</summary>
    public void Pause() => _record.PauseSteps.Add(_record.InputCount);

    /// <summary>Writes the footer as the run stands: crashed, left, or still in flight.</summary>
    public void Seal(RunEnd end, int crashStep, int score)
    {
        var r = _record;
        r.StepCount = r.InputCount;
        r.End = end;
        r.CrashStep = end == RunEnd.Crash ? crashStep : -1;
        r.Score = score;
    }

    /// <summary>A copy of the record as it stands, with inputs of its own, cut to their count.</summary>
    public RunRecord Keep() => Copy(_record);

    public static RunRecord Copy(RunRecord r) => new()
    {
        SimulationVersion = r.SimulationVersion,
        GameVersion = r.GameVersion,
        Seed = r.Seed,
        ControlType = r.ControlType,
        Sensitivity = r.Sensitivity,
        StepRate = r.StepRate,
        InitialRoll = r.InitialRoll,
        InitialMotorTime = r.InitialMotorTime,
        Inputs = r.Inputs.AsSpan(0, r.InputCount).ToArray(),
        InputCount = r.InputCount,
        PauseSteps = new List<int>(r.PauseSteps),
        StepCount = r.StepCount,
        End = r.End,
        CrashStep = r.CrashStep,
        Score = r.Score,
    };
}
