namespace VortexRun.Leaderboard;

/// <summary>One row of a board: a player's best score in the period, ordered best first.</summary>
public readonly record struct BoardRow(string Name, int Score)
{
    public string Device { get; init; } = "";
    public long AtUnixMs { get; init; }
    /// <summary>The verified run behind the row; null for a score posted without one.</summary>
    public string? RunHash { get; init; }
}

/// <summary>A run whose record the server has replayed, as its boards keep it; <see cref="Hash"/> is the record file's SHA-256 in hex.</summary>
public sealed record VerifiedRun(string Name, string Device, int Score, int Steps, ulong Seed, int SimulationVersion,
    string GameVersion, string Hash, bool Daily, byte[]? Record);

public enum RunStored
{
    /// <summary>A new best on at least one board.</summary>
    Stored,
    /// <summary>Kept (and bound to its player), but better runs of the player hold every board.</summary>
    StoredBelowBest,
    /// <summary>The same record, from the same player, was stored before: nothing changed.</summary>
    AlreadyStored,
    /// <summary>The record is bound to another player (name and install id): refused.</summary>
    BoundToAnother,
}

/// <summary>
/// Best score per player (name and device) of all time, of the current UTC day and of the current
/// UTC month, and when each was reached. A lower or equal score changes nothing, so the time of the
/// first arrival at a score within the period decides the order among ties.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Makes the schema, or brings a store made by an earlier server up to date.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>
    /// Records the score in every board it beats the player's best on; true when any board changed.
    /// Returns only once the score is on disk; throws <see cref="StoreBusyException"/> when it could
    /// not be written in time.
    /// </summary>
    Task<bool> SubmitAsync(ScorePost post, long atUnixMs, CancellationToken ct);

    /// <summary>
    /// The best rows of a period, of verified runs or of scores posted without a record; the start is
    /// <see cref="Protocol.PeriodStart"/> of the period now.
    /// </summary>
    Task<List<BoardRow>> TopAsync(Period period, long periodStartUnixMs, int limit, bool verified, CancellationToken ct);

    /// <summary>Records a verified run in its boards (same durability and busy rules as <see cref="SubmitAsync"/>).</summary>
    Task<RunStored> SubmitRunAsync(VerifiedRun run, long atUnixMs, CancellationToken ct);

    /// <summary>The player a record (by its hash) is bound to, or null when it was never stored.</summary>
    Task<(string Name, string Device)?> RunOwnerAsync(string hash, CancellationToken ct);

    /// <summary>The bytes of a stored record while a board row refers to it, else null.</summary>
    Task<byte[]?> RunRecordAsync(string hash, CancellationToken ct);
}

/// <summary>The store could not take or write a post within its wait bound; the client should retry later.</summary>
public sealed class StoreBusyException(string message, TimeSpan retryAfter) : Exception(message)
{
    public TimeSpan RetryAfter { get; } = retryAfter;
}
