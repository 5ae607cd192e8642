using System.Collections.Concurrent;

namespace VortexRun.Leaderboard;

/// <summary>
/// A token bucket per client: holds at most the burst, refills continuously at the rate per minute.
/// The refill is worked out from the time elapsed, in whole units (a token is a minute's worth of
/// ticks, and each tick adds the rate), so 90 a minute is exactly 90, not 60 as whole tokens a
/// second would make it, and no rounding leaves a client one unit short.
/// </summary>
public sealed class PostBudget
{
    private sealed class Bucket
    {
        public long Units;
        public long AtTicks;
    }

    /// <summary>Past this many clients, buckets that have refilled completely are dropped (they hold nothing).</summary>
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new();
    private readonly TimeProvider _clock;
    private const long Token = TimeSpan.TicksPerMinute;
    private readonly long _perTick;
    private readonly long _full;
    private long _lastPruneTicks;

    public PostBudget(int perMinute, int burst, TimeProvider clock)
    {
        _clock = clock;
        _perTick = perMinute;
        _full = (long)burst * Token;
    }

    /// <summary>Clients with a bucket held.</summary>
    internal int Clients => _buckets.Count;

    /// <summary>Spends one token of the client; when there is none, says how long until there is.</summary>
    public bool TryTake(string client, out TimeSpan retryAfter)
    {
        long now = _clock.GetUtcNow().UtcTicks;
        var bucket = _buckets.GetOrAdd(client, _ => new Bucket { Units = _full, AtTicks = now });
        bool taken;
        lock (bucket)
        {
            Refill(bucket, now);
            taken = bucket.Units >= Token;
            if (taken) bucket.Units -= Token;
            retryAfter = taken ? TimeSpan.Zero : TimeSpan.FromTicks((Token - bucket.Units + _perTick - 1) / _perTick);
        }
        if (_buckets.Count > PruneAbove) Prune(now);
        return taken;
    }

    /// <summary>Gives back a token taken for a post the server itself could not handle (the store was busy).</summary>
    public void GiveBack(string client)
    {
        if (!_buckets.TryGetValue(client, out var bucket)) return; // pruned: it is full anyway
        lock (bucket) bucket.Units = Math.Min(_full, bucket.Units + Token);
    }

    private void Refill(Bucket bucket, long now)
    {
        // Past the time it takes to fill up, more time adds nothing; the cap keeps the product in range.
        long elapsed = Math.Min(now - bucket.AtTicks, _full / _perTick + 1);
        if (elapsed > 0) bucket.Units = Math.Min(_full, bucket.Units + elapsed * _perTick);
        bucket.AtTicks = Math.Max(bucket.AtTicks, now);
    }

    /// <summary>
    /// Drops full buckets, at most once a second. A take racing the removal of its bucket is forgotten:
    /// that client is then one token richer than it should be, once.
    /// </summary>
    private void Prune(long now)
    {
        long last = Interlocked.Read(ref _lastPruneTicks);
        if (now - last < TimeSpan.TicksPerSecond || Interlocked.CompareExchange(ref _lastPruneTicks, now, last) != last) return;
        foreach (var (key, bucket) in _buckets)
        {
            lock (bucket)
            {
                Refill(bucket, now);
                if (bucket.Units < _full) continue;
            }
            _buckets.TryRemove(new KeyValuePair<string, Bucket>(key, bucket));
        }
    }
}

/// <summary>The two post budgets of every client: accepted posts, and refused ones.</summary>
public sealed record PostLimits(PostBudget Accepted, PostBudget Refused);
