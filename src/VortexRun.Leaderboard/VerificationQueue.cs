using System.Threading.Channels;
using VortexRun.Simulation;

namespace VortexRun.Leaderboard;

/// <summary>How a verification ended, as the intake answers it.</summary>
public enum VerificationEnd
{
    Replayed,
    OutOfTime,
    Crashed,
    /// <summary>No verifier took it within <see cref="VerificationQueue.MaxQueueWait"/>: the record is not at fault.</summary>
    Waited,
}

public readonly record struct Verification(VerificationEnd End, ReplayVerdict Verdict, string Problem);

/// <summary>
/// Replays records on a few threads of their own (at most half the cores, so the boards keep the
/// rest), from a bounded queue: a record that finds the queue full is answered busy at once. Each
/// record gets a time budget in proportion to its steps. A replay that throws, or does not stop when
/// its time is up, is refused and logged once; one that never stops costs its thread, which is
/// replaced (up to as many again), and the server keeps answering.
/// </summary>
public sealed class VerificationQueue : IDisposable
{
    /// <summary>The least budget and the budget per step: ten times what a loaded core needs (at 1,000,000 steps a second).</summary>
    public static readonly TimeSpan BaseBudget = TimeSpan.FromMilliseconds(100);
    public const double MicrosecondsPerStep = 10;
    /// <summary>How long a record may wait for a verifier: well within the game's 15 s for an answer.</summary>
    public static readonly TimeSpan MaxQueueWait = TimeSpan.FromSeconds(8);

    private sealed class Job(RunRecord record)
    {
        public RunRecord Record { get; } = record;
        public TaskCompletionSource<Verification> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>Answers the job as waited too long unless a verifier took it first.</summary>
        public Timer? Expiry;
        private int _state; // 0 queued, 1 taken, 2 given up

        public bool TryTake() => Interlocked.CompareExchange(ref _state, 1, 0) == 0;
        public bool TryGiveUp() => Interlocked.CompareExchange(ref _state, 2, 0) == 0;
    }

    private readonly IRunReplayer _replayer;
    private readonly ILogger _log;
    private readonly Channel<Job> _queue;
    private readonly CancellationTokenSource _stop = new();
    private readonly int _workers;
    private readonly TimeSpan _maxQueueWait;
    private int _lost;

    public VerificationQueue(IRunReplayer replayer, ILogger log, int workers, int capacity, TimeSpan? maxQueueWait = null)
    {
        _maxQueueWait = maxQueueWait ?? MaxQueueWait;
        _replayer = replayer;
        _log = log;
        _workers = workers;
        _queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(capacity) { FullMode = BoundedChannelFullMode.Wait });
        for (int i = 0; i < workers; i++) StartWorker();
    }

    /// <summary>Half the cores, at least one.</summary>
    public static int DefaultWorkers => Math.Max(1, Environment.ProcessorCount / 2);

    public static TimeSpan BudgetFor(int steps) => BaseBudget + TimeSpan.FromMicroseconds(steps * MicrosecondsPerStep);

    /// <summary>Workers lost to replays that never stopped.</summary>
    public int Lost => Volatile.Read(ref _lost);

    /// <summary>The verification of the record, or null at once when the queue is full.</summary>
    public Task<Verification>? TryVerify(RunRecord record)
    {
        var job = new Job(record);
        job.Expiry = new Timer(_ =>
        {
            if (job.TryGiveUp()) job.Done.TrySetResult(new Verification(VerificationEnd.Waited, default, "no verifier was free in time"));
        }, null, _maxQueueWait, Timeout.InfiniteTimeSpan);
        if (_queue.Writer.TryWrite(job)) return job.Done.Task;
        job.Expiry.Dispose();
        return null;
    }

    private void StartWorker() =>
        new Thread(Work) { IsBackground = true, Name = "run verifier", Priority = ThreadPriority.BelowNormal }.Start();

    private void Work()
    {
        var reader = _queue.Reader;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                if (!reader.TryRead(out var job))
                {
                    if (!reader.WaitToReadAsync(_stop.Token).AsTask().GetAwaiter().GetResult()) return;
                    continue;
                }
                job.Expiry?.Dispose();
                if (!job.TryTake()) continue; // its sender was told to come back later
                if (!Verify(job)) return; // this thread is stuck past its job: another one took over
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested) { }
    }

    /// <summary>Runs one job; false when its replay outlived its budget twice over and the thread was given up.</summary>
    private bool Verify(Job job)
    {
        var budget = BudgetFor(job.Record.StepCount);
        using var deadline = new CancellationTokenSource(budget);
        // The answer cannot wait on a replay that ignores its token: past twice the budget it is given.
        using var watchdog = new Timer(_ =>
        {
            if (!job.Done.TrySetResult(new Verification(VerificationEnd.OutOfTime, default, $"not finished within {budget.TotalSeconds * 2:0.##} s")))
                return;
            _log.LogError("A record's replay did not stop within twice its budget of {Seconds:0.##} s; its thread is given up", budget.TotalSeconds);
            if (Interlocked.Increment(ref _lost) <= _workers) StartWorker();
        }, null, budget * 2, Timeout.InfiniteTimeSpan);
        Verification result;
        try
        {
            result = new Verification(VerificationEnd.Replayed, _replayer.Replay(job.Record, deadline.Token), "");
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            result = new Verification(VerificationEnd.OutOfTime, default, $"not finished within {budget.TotalSeconds:0.##} s");
            _log.LogWarning("Refused a record whose replay took more than its budget of {Seconds:0.##} s ({Steps} steps)",
                budget.TotalSeconds, job.Record.StepCount);
        }
        catch (Exception ex)
        {
            result = new Verification(VerificationEnd.Crashed, default, "its replay failed");
            _log.LogError("Refused a record whose replay failed ({Steps} steps): {Error}", job.Record.StepCount, ex.ToString());
        }
        watchdog.Dispose();
        return job.Done.TrySetResult(result);
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _stop.Cancel();
        while (_queue.Reader.TryRead(out var job))
            job.Done.TrySetResult(new Verification(VerificationEnd.OutOfTime, default, "the server is stopping"));
    }
}
