using System.Collections.Concurrent;

namespace VortexRun.Leaderboard;

/// <summary>
/// A token bucket per client: holds at most the burst, refills continuously at the rate per minute.
/// The refill is worked out from the time elapsed, so 90 a minute is 90 and not 60 as whole tokens a
/// second would make it.
/// </summary>
public sealed class PostBudget
{
    private sealed class Bucket
    {
        public double Tokens;
        public long AtTicks;
    }

    /// <summary>Past this many clients, buckets that have refilled completely are dropped (they hold nothing).</summary>
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new();
    private readonly TimeProvider _clock;
    private readonly double _perTick;
    private readonly double _burst;
    private long _lastPruneTicks;

    public PostBudget(int perMinute, int burst, TimeProvider clock)
    {
        _clock = clock;
        _perTick = perMinute / (double)TimeSpan.TicksPerMinute;
        _burst = burst;
    }

    /// <summary>Spends one token of the client; when there is none, says how long until there is.</summary>
    public bool TryTake(string client, out TimeSpan retryAfter)
    {
        long now = _clock.GetUtcNow().UtcTicks;
        var bucket = _buckets.GetOrAdd(client, _ => new Bucket { Tokens = _burst, AtTicks = now });
        bool taken;
        lock (bucket)
        {
            Refill(bucket, now);
            taken = bucket.Tokens >= 1;
            if (taken) bucket.Tokens -= 1;
            retryAfter = taken ? TimeSpan.Zero : TimeSpan.FromTicks((long)Math.Ceiling((1 - bucket.Tokens) / _perTick));
        }
        if (_buckets.Count > PruneAbove) Prune(now);
        return taken;
    }

    private void Refill(Bucket bucket, long now)
    {
        if (now > bucket.AtTicks) bucket.Tokens = Math.Min(_burst, bucket.Tokens + (now - bucket.AtTicks) * _perTick);
        bucket.AtTicks = Math.Max(bucket.AtTicks, now);
    }

    private void Prune(long now)
    {
        long last = Interlocked.Read(ref _lastPruneTicks);
        if (now - last < TimeSpan.TicksPerSecond || Interlocked.CompareExchange(ref _lastPruneTicks, now, last) != last) return;
        foreach (var (key, bucket) in _buckets)
        {
            lock (bucket)
            {
                Refill(bucket, now);
                if (bucket.Tokens < _burst) continue;
            }
            _buckets.TryRemove(new KeyValuePair<string, Bucket>(key, bucket));
        }
    }
}

/// <summary>The two post budgets of every client: accepted posts, and refused ones.</summary>
public sealed record PostLimits(PostBudget Accepted, PostBudget Refused);
