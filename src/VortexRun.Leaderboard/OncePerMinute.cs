namespace VortexRun.Leaderboard;

/// <summary>Lets a warning through at most once a minute, the first one at once: a flood must not flood the log too.</summary>
public sealed class OncePerMinute
{
    private long _last = -60_000;

    /// <summary>True for the first caller in each minute, false for every other; safe from any thread.</summary>
    public bool TryTake()
    {
        long now = Environment.TickCount64, last = Interlocked.Read(ref _last);
        return now - last >= 60_000 && Interlocked.CompareExchange(ref _last, now, last) == last;
    }
}
