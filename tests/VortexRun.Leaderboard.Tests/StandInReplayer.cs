using VortexRun.Simulation;

namespace VortexRun.Leaderboard.Tests;

/// <summary>
/// A deterministic stand-in for the simulation: a run crashes at the first step whose input is 127
/// (the step count is then that step), and a run without one survives every step. A few seeds stand
/// for replays that go wrong or that a bot flew.
/// </summary>
public sealed class StandInReplayer : IRunReplayer, IDisposable
{
    public const int Version = 1;
    public const sbyte CrashInput = 127;
    public const ulong PilotSeed = 0xB07, SlowSeed = 0x510, ThrowingSeed = 0xBAD, StuckSeed = 0x57C, GatedSeed = 0x6A7E;

    /// <summary>Holds a stuck replay until the test ends.</summary>
    private readonly ManualResetEventSlim _release = new();
    /// <summary>Holds gated replays (within their budget) until the test opens it.</summary>
    private readonly ManualResetEventSlim _gate = new();

    public void OpenGate() => _gate.Set();

    /// <summary>Set once a gated replay is waiting at the gate.</summary>
    public ManualResetEventSlim AtGate { get; } = new();

    public int SimulationVersion => Version;

    public ReplayVerdict Replay(RunRecord record, CancellationToken deadline)
    {
        switch (record.Seed)
        {
            case SlowSeed:
                while (true) { deadline.ThrowIfCancellationRequested(); Thread.Sleep(1); }
            case ThrowingSeed:
                throw new IndexOutOfRangeException("Index was outside the bounds of the array.");
            case GatedSeed:
                AtGate.Set();
                _gate.Wait(deadline);
                break;
            case StuckSeed:
                _release.Wait(); // ignores the deadline, as a replay caught in a loop would
                break;
        }
        int crash = Array.IndexOf(record.Inputs, CrashInput, 0, record.InputCount);
        int steps = crash < 0 ? record.InputCount : crash + 1;
        var outcome = new RunOutcome(steps, crash < 0 ? -1 : steps, (int)((long)steps * 1000 / 120), 0, Version);
        if (outcome.CrashStep != record.CrashStep || outcome.Steps != record.StepCount)
            return new ReplayVerdict(ReplayResult.Differs, $"its inputs end at step {outcome.Steps}", outcome);
        if (record.Seed == PilotSeed) return new ReplayVerdict(ReplayResult.Implausible, "flown by the game's demo pilot", outcome);
        return new ReplayVerdict(ReplayResult.Matches, "", outcome);
    }

    public void Dispose()
    {
        _release.Set();
        _gate.Set();
    }
}

/// <summary>Run records as the game writes them, for the stand-in's rule.</summary>
public static class TestRecords
{
    /// <summary>A run of <paramref name="steps"/> steps on <paramref name="seed"/> that crashes at its last (weaving gently, as a person does).</summary>
    public static RunRecord Crashing(ulong seed, int steps, int simulation = StandInReplayer.Version)
    {
        var inputs = new sbyte[steps];
        for (int i = 0; i < steps; i++) inputs[i] = (sbyte)(i / 90 % 2 == 0 ? 40 : -40);
        inputs[^1] = StandInReplayer.CrashInput;
        return Record(seed, inputs, RunEnd.Crash, steps, simulation);
    }

    public static RunRecord Record(ulong seed, sbyte[] inputs, RunEnd end, int crashStep, int simulation = StandInReplayer.Version) => new()
    {
        SimulationVersion = simulation,
        GameVersion = "2.1.1",
        Seed = seed,
        ControlType = 0,
        Sensitivity = 0.5f,
        StepRate = 120,
        Inputs = inputs,
        InputCount = inputs.Length,
        StepCount = inputs.Length,
        End = end,
        CrashStep = end == RunEnd.Crash ? crashStep : -1,
        Score = (int)((long)inputs.Length * 1000 / 120),
    };

    public static byte[] File(RunRecord record) => RunRecordFile.Write(record);
}
