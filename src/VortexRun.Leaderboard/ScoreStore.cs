namespace VortexRun.Leaderboard;

/// <summary>One row of a board: a player's best score in the period, ordered best first.</summary>
public readonly record struct BoardRow(string Name, int Score);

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

    /// <summary>The best rows of a period; the start is <see cref="Protocol.PeriodStart"/> of the period now.</summary>
    Task<List<BoardRow>> TopAsync(Period period, long periodStartUnixMs, int limit, CancellationToken ct);
}

/// <summary>The store could not take or write a post within its wait bound; the client should retry later.</summary>
public sealed class StoreBusyException(string message, TimeSpan retryAfter) : Exception(message)
{
    public TimeSpan RetryAfter { get; } = retryAfter;
}
