namespace VortexRun;

/// <summary>
/// A piece of content that may be made ahead on the thread pool. The first taker gets the piece made
/// ahead (waiting for it if it is still being made); any later taker, and a taker when it was never
/// begun, gets a fresh one, so every scene built owns what it takes, as if it had made it itself.
/// </summary>
public sealed class Prefetched<T> where T : class
{
    private readonly Func<T> _make;
    private Task<T>? _ahead;
    private int _begun;

    public Prefetched(Func<T> make) { _make = make; }

    /// <summary>Begins making it on the pool; only the first call does anything.</summary>
    public void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) == 0) Volatile.Write(ref _ahead, Task.Run(_make));
    }

    /// <summary>The piece made ahead, or a fresh one; a failure of the making is thrown here.</summary>
    public T Take()
    {
        var ahead = Interlocked.Exchange(ref _ahead, null);
        return ahead != null ? ahead.GetAwaiter().GetResult() : _make();
    }
}
