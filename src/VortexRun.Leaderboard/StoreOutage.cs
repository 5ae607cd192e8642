namespace VortexRun.Leaderboard;

/// <summary>
/// Logs a store outage (disk full, PostgreSQL down, a lock held too long) as two lines: one when the
/// first request fails, one with the count of failed requests when the next one succeeds. While the
/// store is down every post and read fails, and a line for each of them drowned the log (166,514
/// lines over three outages of 2 s each).
/// </summary>
public sealed class StoreOutage
{
    /// <summary>What a client is told to wait before sending again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    private readonly ILogger _log;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private long _failures;
    private DateTimeOffset _since;

    public StoreOutage(ILogger log, TimeProvider clock)
    {
        _log = log;
        _clock = clock;
    }

    public bool Ongoing { get { lock (_gate) return _failures > 0; } }

    public void Failed(string what, Exception error)
    {
        lock (_gate)
        {
            if (_failures++ > 0) return;
            _since = _clock.GetUtcNow();
        }
        _log.LogError("The store failed ({What}): {Error}. Requests are answered 503 until it works again", what, error.Message);
    }

    public void Succeeded()
    {
        if (Volatile.Read(ref _failures) == 0) return;
        long failures;
        DateTimeOffset since;
        lock (_gate)
        {
            if (_failures == 0) return;
            (failures, since, _failures) = (_failures, _since, 0);
        }
        _log.LogWarning("The store works again after {Seconds:0.0} s; {Failures} requests were answered 503 meanwhile",
            (_clock.GetUtcNow() - since).TotalSeconds, failures);
    }
}
