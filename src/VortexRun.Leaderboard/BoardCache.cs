using System.Text;

namespace VortexRun.Leaderboard;

/// <summary>
/// The three boards as ready response bodies. An entry lives until it is older than the cache time,
/// its period has rolled over, or a post to this instance changed a score. Only one query per
/// period runs at a time; requests arriving meanwhile wait for it and share its answer.
/// </summary>
public sealed class BoardCache
{
    private sealed record Entry(byte[] Body, long Since, long ExpiresUtcTicks, long Generation);

    private readonly IScoreStore _store;
    private readonly TimeProvider _clock;
    private readonly long _lifetimeTicks;
    private readonly Entry?[] _entries = new Entry?[3];
    private readonly SemaphoreSlim[] _gates = { new(1, 1), new(1, 1), new(1, 1) };
    private long _generation;

    public BoardCache(IScoreStore store, TimeProvider clock, double seconds)
    {
        _store = store;
        _clock = clock;
        _lifetimeTicks = TimeSpan.FromSeconds(seconds).Ticks;
    }

    public void Invalidate() => Interlocked.Increment(ref _generation);

    public async ValueTask<byte[]> GetAsync(Period period, CancellationToken ct)
    {
        int slot = (int)period;
        if (TryFresh(slot, period, out var body)) return body;
        await _gates[slot].WaitAsync(ct);
        try
        {
            if (TryFresh(slot, period, out body)) return body;
            var now = _clock.GetUtcNow();
            long since = Protocol.PeriodStart(period, now);
            // Read before the query: a post landing meanwhile makes this entry stale at once.
            long generation = Volatile.Read(ref _generation);
            var rows = await _store.TopAsync(period, since, Protocol.MaxRows, ct);
            body = Format(rows);
            Volatile.Write(ref _entries[slot], new Entry(body, since, now.UtcTicks + _lifetimeTicks, generation));
            return body;
        }
        finally
        {
            _gates[slot].Release();
        }
    }

    private bool TryFresh(int slot, Period period, out byte[] body)
    {
        var e = Volatile.Read(ref _entries[slot]);
        var now = _clock.GetUtcNow();
        if (e != null && e.Generation == Volatile.Read(ref _generation) && now.UtcTicks < e.ExpiresUtcTicks
            && e.Since == Protocol.PeriodStart(period, now))
        {
            body = e.Body;
            return true;
        }
        body = Array.Empty<byte>();
        return false;
    }

    /// <summary>"true01" and one row per line: rank, full stop, name, tab, grouped score. Equal scores share a rank.</summary>
    public static byte[] Format(IReadOnlyList<BoardRow> rows)
    {
        var sb = new StringBuilder(Protocol.Success, 16 + rows.Count * 48);
        int rank = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            if (i == 0 || rows[i].Score != rows[i - 1].Score) rank = i + 1;
            if (i > 0) sb.Append('\n');
            sb.Append(rank).Append('.').Append(rows[i].Name).Append('\t').Append(Protocol.GroupDigits(rows[i].Score));
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
