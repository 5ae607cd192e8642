using VortexRun.Simulation;

namespace VortexRun.Leaderboard;

/// <summary>
/// Replays a record step by step with the game's own simulation, as the game flew it: the header's
/// start, each step's input, the pauses where they were. The record matches when the re-simulation
/// crashes at the record's crash step (or, for a run that was left, survives every step) with its
/// score. Beside it flies <see cref="RunPilot"/>, the game's own pilot, on the same state: a run of
/// some length whose every step but one in a hundred was the pilot's own input is the pilot's, not a
/// person's. The deadline is looked at every few thousand steps.
/// </summary>
public sealed class SimulationReplayer : IRunReplayer
{
    private const int StepsBetweenDeadlineChecks = 4096;
    /// <summary>Share of steps, in percent, at which agreeing with the pilot makes a run the pilot's.</summary>
    public const int PilotAgreementPercent = 99;
    /// <summary>Runs shorter than this (ten seconds) are not held against the pilot: there is too little to tell.</summary>
    public const int PilotCheckSteps = 10 * 120;

    public int SimulationVersion => RunSimulation.SimulationVersion;

    public ReplayVerdict Replay(RunRecord record, CancellationToken deadline)
    {
        try
        {
            RunStart.FromRecord(record).Validate();
        }
        catch (ArgumentException ex)
        {
            return new ReplayVerdict(ReplayResult.Differs, "its header starts no run: " + ex.Message, default);
        }
        var sim = new RunSimulation(record);
        var pilot = new RunPilot();
        var inputs = record.Inputs;
        var pauses = record.PauseSteps;
        int nextPause = 0, agreed = 0;
        for (int i = 0; i < record.InputCount && !sim.Crashed; i++)
        {
            if (i % StepsBetweenDeadlineChecks == 0) deadline.ThrowIfCancellationRequested();
            while (nextPause < pauses.Count && pauses[nextPause] == i) { sim.Pause(); nextPause++; }
            if (pilot.Input(sim) == inputs[i]) agreed++;
            sim.Advance(inputs[i]);
        }
        var outcome = new RunOutcome(sim.Step, sim.CrashStep, sim.Score, sim.StateHash, RunSimulation.SimulationVersion);
        if (outcome.CrashStep != record.CrashStep || outcome.Steps != record.StepCount || outcome.Score != record.Score)
            return new ReplayVerdict(ReplayResult.Differs, Differs(record, outcome), outcome);
        if (outcome.Steps >= PilotCheckSteps && agreed * 100L >= outcome.Steps * (long)PilotAgreementPercent)
            return new ReplayVerdict(ReplayResult.Implausible,
                $"its steering is the game's own pilot's at {agreed * 100.0 / outcome.Steps:0.#} % of its steps", outcome);
        return new ReplayVerdict(ReplayResult.Matches, "", outcome);
    }

    private static string Differs(RunRecord record, RunOutcome outcome) =>
        outcome.CrashStep >= 0 && outcome.CrashStep != record.CrashStep
            ? $"its inputs crash at step {outcome.CrashStep}, not at {(record.CrashStep >= 0 ? "step " + record.CrashStep : "none")}"
            : record.CrashStep >= 0 && outcome.CrashStep < 0
                ? $"its inputs survive past step {record.CrashStep}, where it claims a crash"
                : $"its replay ends after {outcome.Steps} steps with {outcome.Score}, not {record.StepCount} with {record.Score}";
}
