using VortexRun.Simulation;

namespace VortexRun.Leaderboard;

public enum ReplayResult
{
    /// <summary>The re-simulation ended at the record's crash step (or last step) with its score.</summary>
    Matches,
    /// <summary>It ended elsewhere: the record was edited, or flown by another simulation.</summary>
    Differs,
    /// <summary>It matched, but the run was not flown by a person (the game's own demo pilot, say).</summary>
    Implausible,
}

/// <summary>What replaying a record found: the result, a reason for people, and what the re-simulation gave.</summary>
public readonly record struct ReplayVerdict(ReplayResult Result, string Reason, RunOutcome Outcome);

/// <summary>
/// Re-simulates posted records. Implementations are pure and thread-safe (many replays at once on the
/// verification workers), and stop with <see cref="OperationCanceledException"/> soon after the token
/// is cancelled: the server gives each record a time budget in proportion to its steps.
/// </summary>
public interface IRunReplayer
{
    /// <summary>The simulation version this server replays; records of another are refused unreplayed.</summary>
    int SimulationVersion { get; }

    ReplayVerdict Replay(RunRecord record, CancellationToken deadline);
}
