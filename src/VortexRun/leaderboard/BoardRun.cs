using VortexRun.Simulation;

namespace VortexRun;

/// <summary>Why a run fetched from a board cannot be flown; <see cref="None"/> when it can.</summary>
public enum BoardRunProblem
{
    None,
    /// <summary>The request failed: no connection, a time-out, an answer the server should not give.</summary>
    NoConnection,
    /// <summary>The board has no run at that rank.</summary>
    NoRun,
    /// <summary>The bytes are not a sound record (cut short, damaged, too large, or no record at all).</summary>
    NotARecord,
    /// <summary>Flown by another simulation version or step rate: this game cannot fly it the same.</summary>
    OtherVersion,
    /// <summary>A daily board's run that did not fly today's layout.</summary>
    NotToday,
    /// <summary>Flown again here, the run does not end as its record says.</summary>
    Disagrees,
}

/// <summary>One fetch of a board's run: under way until <see cref="done"/>, then the record or why there is none.</summary>
public sealed class BoardRunFetch
{
    public bool done;
    public RunRecord? record;
    public BoardRunProblem problem;
}

/// <summary>
/// The checks a run from the server passes before the game flies it: whatever the server sent, the
/// game plays only a record it has read and flown again itself, so a damaged or hostile answer is
/// refused with a reason and never shown as a run it is not.
/// </summary>
public static class BoardRunCheck
{
    /// <summary>The server takes no larger record, so no larger answer is one of its runs.</summary>
    public const int MaxBytes = 65_536;

    /// <summary>Two hours of steps: as much as the server replays, so as much as a board can hold.</summary>
    public const int MaxSteps = 2 * 3600 * RunSimulation.StepRate;

    /// <summary>
    /// The record in <paramref name="bytes"/> when it is sound, of this game's simulation, of
    /// <paramref name="seed"/> when one is asked for, and ends when flown again as its footer says.
    /// </summary>
    public static BoardRunProblem Check(ReadOnlySpan<byte> bytes, ulong? seed, out RunRecord? record)
    {
        record = null;
        if (bytes.Length > MaxBytes) return BoardRunProblem.NotARecord;
        var reading = RunRecordFile.Read(bytes, MaxSteps);
        if (!reading.ok || reading.record == null) return BoardRunProblem.NotARecord;
        var r = reading.record;
        if (r.SimulationVersion != RunSimulation.SimulationVersion || r.StepRate != RunSimulation.StepRate)
            return BoardRunProblem.OtherVersion;
        if (seed is ulong wanted && r.Seed != wanted) return BoardRunProblem.NotToday;
        RunOutcome outcome;
        try
        {
            outcome = RunReplay.Replay(r);
        }
        catch (ArgumentException)
        {
            // Header values the simulation refuses (a sensitivity out of range, say).
            return BoardRunProblem.NotARecord;
        }
        if (outcome.Steps != r.StepCount || outcome.CrashStep != r.CrashStep || outcome.Score != r.Score)
            return BoardRunProblem.Disagrees;
        record = r;
        return BoardRunProblem.None;
    }
}
