using VortexRun.Simulation;

namespace VortexRun.Tests.Simulation;

/// <summary>
/// Records of seeds × control types × inputs with the outcome they must give: any change to how a
/// run goes shows here. When a change is meant, raise <see cref="RunSimulation.SimulationVersion"/>
/// and take the new figures.
/// </summary>
public class GoldenRecordTests
{
    public enum Inputs { Pilot, Straight, PilotWithPauses, PilotShaky }

    public static TheoryData<ulong, byte, float, Inputs, int, int, ulong> Records => new()
    {
        // seed, control, sensitivity, inputs, steps, crash step, state hash at the end
        { 1UL, RunStart.Tilt, 0.5f, Inputs.Pilot, 1885, 1885, 10222249215592789499UL },
        { 1UL, RunStart.Touch, 0.5f, Inputs.Pilot, 3051, 3051, 12702117462454743733UL },
        { 2UL, RunStart.Touch, 0.5f, Inputs.Pilot, 11536, 11536, 63128873320689756UL },
        { 42UL, RunStart.Tilt, 0.5f, Inputs.Pilot, 8890, 8890, 6938698696955279089UL },
        { 42UL, RunStart.Touch, 0.5f, Inputs.Pilot, 7245, 7245, 4200702869229050713UL },
        { 20240611UL, RunStart.Tilt, 0.5f, Inputs.Straight, 225, 225, 1735008014541201656UL },
        { 0xFEDCBA9876543210UL, RunStart.Touch, 1f, Inputs.Straight, 467, 467, 12500919065798606058UL },
        { 7UL, RunStart.Tilt, 0f, Inputs.PilotWithPauses, 408, 408, 8145008016595796647UL },
        { 7UL, RunStart.Touch, 0.8f, Inputs.PilotShaky, 3813, 3813, 12148541261440404439UL },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_gives_its_pinned_outcome(ulong seed, byte control, float sensitivity, Inputs inputs, int steps, int crashStep, ulong hash)
    {
        var record = Make(new RunStart(seed, control, sensitivity, 10f, 3.5), inputs);
        var outcome = RunReplay.Replay(record);
        Assert.Equal((steps, crashStep, RunSimulation.ScoreOf(steps), hash, RunSimulation.SimulationVersion),
            (outcome.Steps, outcome.CrashStep, outcome.Score, outcome.StateHash, outcome.SimulationVersion));
        // Flying it and replaying it agree, to the score the record's footer keeps.
        Assert.Equal((record.StepCount, record.CrashStep, record.Score), (outcome.Steps, outcome.CrashStep, outcome.Score));
    }

    private static RunRecord Make(RunStart start, Inputs inputs) => inputs switch
    {
        Inputs.Pilot => SimulationPilot.Fly(start, 120 * 120),
        Inputs.Straight => SimulationPilot.Fly(start, 120 * 60, (_, _) => 0),
        Inputs.PilotWithPauses => SimulationPilot.Fly(start, 120 * 120, null, 30, 31, 150, 300),
        // Every seventh step's input thrown off, as a hand's tremor would.
        Inputs.PilotShaky => SimulationPilot.Fly(start, 120 * 120, (i, v) => i % 7 == 3 ? (sbyte)-v : v),
        _ => throw new ArgumentOutOfRangeException(nameof(inputs)),
    };
}
