using System.Text;

namespace VortexRun.Leaderboard;

/// <summary>A board as read: its rows, best first, the body the game is served, and its verified rows alone.</summary>
public sealed record Board(IReadOnlyList<BoardRow> Rows, byte[] Body, IReadOnlyList<BoardRow> Verified)
{
    /// <summary>
    /// True when a verified run's score would appear among the board's verified rows: they are not a
    /// full board, or the score beats their last. Rows posted without a record (shown with
    /// --AcceptUnverified) do not count: forged numbers must not keep real runs from being kept.
    /// </summary>
    public bool WouldShow(int score) => Verified.Count < Protocol.MaxRows || score > Verified[^1].Score;
}

/// <summary>
/// The four boards, read and formatted once and served from memory. An entry lives until it is older
/// than the cache time, its period has rolled over, or a post to this instance changed a score. Only
/// one query per board runs at a time; requests arriving meanwhile wait for it and share its answer.
/// Boards show verified runs; with <c>--AcceptUnverified</c> also scores posted without a record.
/// </summary>
public sealed class BoardCache
{
    private sealed record Entry(Board Board, long Since, long ExpiresUtcTicks, long Generation);

    private const int Boards = 4;
    private readonly IScoreStore _store;
    private readonly TimeProvider _clock;
    private readonly long _lifetimeTicks;
    private readonly bool _withUnverified;
    private readonly Entry?[] _entries = new Entry?[Boards];
    private readonly SemaphoreSlim[] _gates = { new(1, 1), new(1, 1), new(1, 1), new(1, 1) };
    private long _generation;

    public BoardCache(IScoreStore store, TimeProvider clock, double seconds, bool withUnverified = false)
    {
        _store = store;
        _clock = clock;
        _lifetimeTicks = TimeSpan.FromSeconds(seconds).Ticks;
        _withUnverified = withUnverified;
    }

    public void Invalidate() => Interlocked.Increment(ref _generation);

    public async ValueTask<byte[]> GetAsync(Period period, CancellationToken ct) => (await GetBoardAsync(period, ct)).Body;

    public async ValueTask<Board> GetBoardAsync(Period period, CancellationToken ct)
    {
        int slot = (int)period;
        if (TryFresh(slot, period, out var board)) return board;
        await _gates[slot].WaitAsync(ct);
        try
        {
            if (TryFresh(slot, period, out board)) return board;
            var now = _clock.GetUtcNow();
            long since = Protocol.PeriodStart(period, now);
            // Read before the query: a post landing meanwhile makes this entry stale at once.
            long generation = Volatile.Read(ref _generation);
            var verified = await _store.TopAsync(period, since, Protocol.MaxRows, verified: true, ct);
            var rows = _withUnverified && period != Period.Daily
                ? Merge(verified, await _store.TopAsync(period, since, Protocol.MaxRows, verified: false, ct))
                : verified;
            board = new Board(rows, Format(rows), verified);
            Volatile.Write(ref _entries[slot], new Entry(board, since, now.UtcTicks + _lifetimeTicks, generation));
            return board;
        }
        finally
        {
            _gates[slot].Release();
        }
    }

    private bool TryFresh(int slot, Period period, out Board board)
    {
        var e = Volatile.Read(ref _entries[slot]);
        var now = _clock.GetUtcNow();
        if (e != null && e.Generation == Volatile.Read(ref _generation) && now.UtcTicks < e.ExpiresUtcTicks
            && e.Since == Protocol.PeriodStart(period, now))
        {
            board = e.Board;
            return true;
        }
        board = null!;
        return false;
    }

    /// <summary>
    /// Both kinds of rows on one board: each player's better row (on a tie the earlier), in the board's
    /// order. The best hundred of each kind hold the best hundred of both: a player cut from one kind's
    /// hundred has a hundred others above it there.
    /// </summary>
    public static List<BoardRow> Merge(List<BoardRow> verified, List<BoardRow> unverified)
    {
        var best = new Dictionary<(string, string), BoardRow>();
        foreach (var row in verified.Concat(unverified))
            if (!best.TryGetValue((row.Name, row.Device), out var held) || Before(row, held)) best[(row.Name, row.Device)] = row;
        var merged = best.Values.ToList();
        merged.Sort((a, b) => Before(a, b) ? -1 : Before(b, a) ? 1 : 0);
        return merged.Count > Protocol.MaxRows ? merged.GetRange(0, Protocol.MaxRows) : merged;
    }

    /// <summary>The board's order: score down, then earlier arrival, then name and device (ordinal, as the stores sort).</summary>
    private static bool Before(BoardRow a, BoardRow b)
    {
        if (a.Score != b.Score) return a.Score > b.Score;
        if (a.AtUnixMs != b.AtUnixMs) return a.AtUnixMs < b.AtUnixMs;
        int byName = string.CompareOrdinal(a.Name, b.Name);
        return byName != 0 ? byName < 0 : string.CompareOrdinal(a.Device, b.Device) < 0;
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
