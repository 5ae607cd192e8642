using VortexRun.Simulation;

namespace VortexRun.Leaderboard;

/// <summary>
/// Takes a posted record from its bytes to an answer. The cheap checks come first (size, header,
/// step cap, score against steps, steering a person can give, whether the score would show on any
/// board) and spend the sender's budget of refused posts; a record that passes them spends one of its
/// accepted posts and waits in the bounded verification queue; a replay that matches is stored,
/// bound to its name and install id. The same record sent again by its own player is answered as
/// verified at once and spends nothing.
/// </summary>
public sealed class RunIntake
{
    public const int MaxRecordBytes = 64 * 1024;
    /// <summary>Two hours at 120 steps a second; a replay of that many takes about a second of one core.</summary>
    public const int MaxSteps = 2 * 3600 * 120;
    public const int StepRate = 120;
    /// <summary>Records being read and checked at once; more are answered busy. Bounds the memory they hold.</summary>
    public const int MaxInIntake = 32;
    /// <summary>Of those, from one client: a sender dribbling its bodies cannot take every place.</summary>
    public const int MaxInIntakePerClient = 4;

    private static readonly Period[] Boards = { Period.Today, Period.Month, Period.AllTime, Period.Daily };

    private readonly IScoreStore _store;
    private readonly BoardCache _boards;
    private readonly IRunReplayer _replayer;
    private readonly VerificationQueue _verifiers;
    private readonly PostLimits _limits;
    private readonly TimeProvider _clock;
    private readonly StoreOutage _outage;
    private readonly ILogger _log;
    private readonly SemaphoreSlim _intake = new(MaxInIntake, MaxInIntake);
    private readonly ClientCounts _inIntake = new();

    public RunIntake(IScoreStore store, BoardCache boards, IRunReplayer replayer, VerificationQueue verifiers, PostLimits limits,
        TimeProvider clock, StoreOutage outage, ILogger log)
    {
        (_store, _boards, _replayer, _verifiers, _limits, _clock, _outage, _log) = (store, boards, replayer, verifiers, limits, clock, outage, log);
    }

    /// <summary>A place in the intake for the client, to be released with <see cref="Leave"/>; false when every place, or the client's share, is taken.</summary>
    public bool TryEnter(string client)
    {
        if (!_inIntake.TryAdd(client, MaxInIntakePerClient)) return false;
        if (_intake.Wait(0)) return true;
        _inIntake.Remove(client);
        return false;
    }

    public void Leave(string client)
    {
        _intake.Release();
        _inIntake.Remove(client);
    }

    public async Task<RunAnswer> PostAsync(string sentName, string device, byte[] file, string client, CancellationToken ct)
    {
        string name = "";
        var nameProblem = Protocol.CheckText(sentName, int.MaxValue) ?? Protocol.CheckName(name = Protocol.PlayerName(sentName));
        if (nameProblem != null) return Refuse(client, RunAnswer.Malformed(nameProblem));
        if (!Protocol.IsDevice(device)) return Refuse(client, RunAnswer.Malformed("malformed device"));
        if (file.Length > MaxRecordBytes) return Refuse(client, RunAnswer.TooLarge());
        if (file.Length == 0) return Refuse(client, RunAnswer.Malformed("no record in the body"));

        var reading = RunRecordFile.Read(file, MaxSteps);
        if (!reading.ok) return Refuse(client, reading.fault switch
        {
            RecordFault.NotARecord => RunAnswer.Malformed("not a run record"),
            RecordFault.OtherFormatVersion => RunAnswer.OtherVersion("a record file of " + reading.problem + ": update the game"),
            RecordFault.TooLong => RunAnswer.Implausible($"longer than {MaxSteps} steps, more than the server replays"),
            _ => RunAnswer.Tampered(reading.problem),
        });
        var record = reading.record!;
        if (CheapProblem(record) is { } cheap) return Refuse(client, cheap);

        string hash = Convert.ToHexStringLower(RunRecordFile.SealOf(file));
        var now = _clock.GetUtcNow();
        bool daily = record.Seed == DailySeed.For(now);
        try
        {
            var owner = await _store.RunOwnerAsync(hash, ct);
            if (owner != null)
                return owner == (name, device) ? RunAnswer.Verified(record.Score) : Refuse(client, RunAnswer.Duplicate());
            if (!await WouldShowAsync(record.Score, daily, ct)) return Refuse(client, RunAnswer.Unranked(record.Score));
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            return Unavailable("reading the boards", ex);
        }

        if (!_limits.Accepted.TryTake(client, out var wait)) return RunAnswer.TooMany(wait);
        var verification = _verifiers.TryVerify(record);
        if (verification == null)
        {
            _limits.Accepted.GiveBack(client);
            return RunAnswer.Busy("every verifier is busy", StoreOutage.RetryAfter);
        }
        var done = await verification;
        if (done.End == VerificationEnd.Waited)
        {
            _limits.Accepted.GiveBack(client);
            return RunAnswer.Busy("every verifier is busy", StoreOutage.RetryAfter);
        }
        if (done.End != VerificationEnd.Replayed) return Refuse(client, RunAnswer.Implausible("the server could not replay it: " + done.Problem), spent: true);
        switch (done.Verdict.Result)
        {
            case ReplayResult.Differs: return Refuse(client, RunAnswer.Tampered(done.Verdict.Reason), spent: true);
            case ReplayResult.Implausible: return Refuse(client, RunAnswer.Implausible(done.Verdict.Reason), spent: true);
        }

        var run = new VerifiedRun(name, device, record.Score, record.StepCount, record.Seed, record.SimulationVersion,
            record.GameVersion, hash, daily, file);
        RunStored stored;
        try
        {
            stored = await _store.SubmitRunAsync(run, now.ToUnixTimeMilliseconds(), ct);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            _limits.Accepted.GiveBack(client);
            return Unavailable("recording a run", ex);
        }
        _outage.Succeeded();
        if (stored == RunStored.Stored) _boards.Invalidate();
        return stored == RunStored.BoundToAnother ? Refuse(client, RunAnswer.Duplicate(), spent: true) : RunAnswer.Verified(record.Score);
    }

    /// <summary>What the record's own figures give away without a replay.</summary>
    private RunAnswer? CheapProblem(RunRecord record)
    {
        if (record.SimulationVersion != _replayer.SimulationVersion)
            return RunAnswer.OtherVersion($"the record is of simulation {record.SimulationVersion}, this server replays " +
                                          $"{_replayer.SimulationVersion}: update the game");
        if (record.End == RunEnd.InFlight) return RunAnswer.Malformed("the run is still in flight");
        if (record.StepRate != StepRate) return RunAnswer.Tampered($"a step rate of {record.StepRate}, the game steps {StepRate} times a second");
        long score = (long)record.StepCount * 1000 / StepRate;
        if (record.Score != score) return RunAnswer.Tampered($"a score of {record.Score} after {record.StepCount} steps, which make {score}");
        return InputPlausibility.Problem(record) is { } steering ? RunAnswer.Implausible(steering) : null;
    }

    private async Task<bool> WouldShowAsync(int score, bool daily, CancellationToken ct)
    {
        foreach (var period in Boards)
            if ((period != Period.Daily || daily) && (await _boards.GetBoardAsync(period, ct)).WouldShow(score)) return true;
        return false;
    }

    /// <summary>A refusal, which spends the sender's budget of refused posts (unless the record already spent an accepted one).</summary>
    private RunAnswer Refuse(string client, RunAnswer answer, bool spent = false)
    {
        if (!spent && !_limits.Refused.TryTake(client, out var wait)) return RunAnswer.TooMany(wait);
        _log.LogInformation("Record from {Client}: {Answer}", client, answer.Body);
        return answer;
    }

    private RunAnswer Unavailable(string what, Exception ex)
    {
        _outage.Failed(what, ex);
        return RunAnswer.Busy("scores are unavailable", ex is StoreBusyException busy ? busy.RetryAfter : StoreOutage.RetryAfter);
    }
}
