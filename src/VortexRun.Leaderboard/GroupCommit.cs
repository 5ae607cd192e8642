using System.Threading.Channels;

namespace VortexRun.Leaderboard;

/// <summary>
/// A post waiting in the queue, a score posted without a record or a verified run; <see cref="Changed"/>
/// (and for a run <see cref="Stored"/>) is set by the batch that writes it.
/// </summary>
internal sealed class PendingPost
{
    private const int Queued = 0, Taken = 1, Abandoned = 2;
    private int _state;

    public PendingPost(ScorePost post, long atUnixMs) => (Post, AtUnixMs) = (post, atUnixMs);

    public PendingPost(VerifiedRun run, long atUnixMs)
    {
        Run = run;
        Post = new ScorePost(run.Name, run.Score, run.GameVersion, run.Device);
        AtUnixMs = atUnixMs;
    }

    public ScorePost Post { get; }
    public VerifiedRun? Run { get; }
    public long AtUnixMs { get; }
    public bool Changed { get; set; }
    public RunStored Stored { get; set; }
    public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The writer claims a post for its batch; false when its poster has given up waiting.</summary>
    public bool TryTake() => Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued;

    public void Abandon() => Interlocked.CompareExchange(ref _state, Abandoned, Queued);
}

/// <summary>
/// Group commit: posts queue up while a batch is being written and the next batch takes all of them
/// in one transaction, so a durable commit (one fsync) is shared by every post that arrived meanwhile.
/// A post is acknowledged only after its batch has committed. The queue is bounded in length and in
/// waiting time: a post that cannot be written within the wait bound is refused as busy instead of
/// queueing behind a long lock.
/// </summary>
internal sealed class GroupCommit : IAsyncDisposable
{
    /// <summary>Writes the batch in one transaction and sets each post's Changed; throws to fail them all.</summary>
    public delegate Task BatchWriter(List<PendingPost> batch, CancellationToken ct);

    private readonly Channel<PendingPost> _queue;
    private readonly BatchWriter _write;
    private readonly int _maxBatch;
    private readonly TimeSpan _maxWait;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _writers;

    public GroupCommit(BatchWriter write, int writers, int maxBatch, int capacity, TimeSpan maxWait)
    {
        _write = write;
        _maxBatch = maxBatch;
        _maxWait = maxWait;
        _queue = Channel.CreateBounded<PendingPost>(new BoundedChannelOptions(capacity)
        {
            FullMode = BoundedChannelFullMode.Wait, // TryWrite then fails at once, which is the refusal
            SingleReader = writers == 1,
        });
        _writers = new Task[writers];
        for (int i = 0; i < writers; i++) _writers[i] = Task.Run(WriteLoop);
    }

    public Task<bool> SubmitAsync(ScorePost post, long atUnixMs, CancellationToken ct) =>
        SubmitAsync(new PendingPost(post, atUnixMs), ct);

    public async Task<RunStored> SubmitRunAsync(VerifiedRun run, long atUnixMs, CancellationToken ct)
    {
        var pending = new PendingPost(run, atUnixMs);
        await SubmitAsync(pending, ct);
        return pending.Stored;
    }

    private async Task<bool> SubmitAsync(PendingPost pending, CancellationToken ct)
    {
        if (!_queue.Writer.TryWrite(pending))
            throw new StoreBusyException("the write queue is full", _maxWait);
        try
        {
            return await pending.Done.Task.WaitAsync(_maxWait, ct);
        }
        catch (TimeoutException)
        {
            pending.Abandon();
            throw new StoreBusyException($"the score was not written within {_maxWait.TotalSeconds:0.#} s", _maxWait);
        }
        catch (OperationCanceledException)
        {
            pending.Abandon();
            throw;
        }
    }

    private async Task WriteLoop()
    {
        var batch = new List<PendingPost>(_maxBatch);
        var reader = _queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync(_stop.Token))
            {
                batch.Clear();
                while (batch.Count < _maxBatch && reader.TryRead(out var p))
                    if (p.TryTake()) batch.Add(p);
                if (batch.Count == 0) continue;
                try
                {
                    await _write(batch, _stop.Token);
                    foreach (var p in batch) p.Done.TrySetResult(p.Changed);
                }
                catch (Exception ex)
                {
                    foreach (var p in batch) p.Done.TrySetException(ex);
                }
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested) { }
        foreach (var p in batch) p.Done.TrySetCanceled();
    }

    /// <summary>Writes what is queued (for at most the wait bound), then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        try
        {
            await Task.WhenAll(_writers).WaitAsync(_maxWait);
        }
        catch (TimeoutException) { }
        _stop.Cancel();
        await Task.WhenAll(_writers);
        while (_queue.Reader.TryRead(out var p)) p.Done.TrySetCanceled();
        _stop.Dispose();
    }
}
