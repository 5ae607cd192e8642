using Microsoft.Extensions.Logging.Abstractions;

namespace VortexRun.Leaderboard.Tests;

public class VerificationQueueTests
{
    [Fact]
    public async Task A_full_queue_refuses_at_once_and_a_record_no_verifier_takes_in_time_is_answered_waited_and_then_skipped()
    {
        using var replayer = new StandInReplayer();
        using var queue = new VerificationQueue(replayer, NullLogger.Instance, workers: 1, capacity: 1, maxQueueWait: TimeSpan.FromMilliseconds(300));
        // The one verifier is held by a gated replay (its budget is seconds long); one more fits the queue.
        var held = queue.TryVerify(TestRecords.Crashing(StandInReplayer.GatedSeed, 400_000))!;
        Assert.True(replayer.AtGate.Wait(TimeSpan.FromSeconds(10)));
        var waiting = queue.TryVerify(TestRecords.Crashing(1, 600))!;
        Assert.Null(queue.TryVerify(TestRecords.Crashing(2, 600)));
        Assert.Equal(VerificationEnd.Waited, (await waiting.WaitAsync(TimeSpan.FromSeconds(10))).End);
        replayer.OpenGate();
        Assert.Equal(ReplayResult.Matches, (await held.WaitAsync(TimeSpan.FromSeconds(10))).Verdict.Result);
        // The waited-out record is passed over, and the queue takes records again.
        Assert.Equal(ReplayResult.Matches, (await queue.TryVerify(TestRecords.Crashing(3, 600))!.WaitAsync(TimeSpan.FromSeconds(10))).Verdict.Result);
    }
}
