/*
 * Tests which run counts as today's daily run, when a finished one replaces it, and when it still
 * has to be sent. The seed of the current UTC day and the challenge's fixed start decide whether a
 * run belongs; the score decides between two runs of the same day. The kept run lives in
 * Globals.keptDailyRun and in a file behind Engine.Files, which is an in-memory store here. The
 * constructor resets the globals, because static state would otherwise carry over from one test to
 * the next.
 */
using VortexRun.Platform;
using VortexRun.Simulation;
using static VortexRun.Tests.Records.RecordFixtures;

namespace VortexRun.Tests.Records;

public sealed class DailyRunTests : IDisposable
{
    private readonly MemoryKeptFiles _files = new();

    public DailyRunTests()
    {
        Headless.Boot();
        Globals.Reset();
        Engine.Files = _files;
    }

    public void Dispose() => Engine.Log.Close();

    private static DateOnly Today => UtcToday;

    /// <summary>
    /// Columns are the case's name, the file's bytes (null for no file) and whether Load keeps the
    /// run. The case with a roll of 90 has today's seed but not the challenge's start, so a
    /// matching seed alone is not enough.
    /// </summary>
    public static TheoryData<string, byte[]?, bool> Files() => new()
    {
        { "no file", null, false },
        { "today's daily run", RunRecordFile.Write(Daily(1200, Today)), true },
        { "today's daily run left by quitting", RunRecordFile.Write(Daily(1200, Today, RunEnd.Quit)), true },
        { "yesterday's daily run", RunRecordFile.Write(Daily(1200, Today.AddDays(-1))), false },
        { "today's seed from another start", RunRecordFile.Write(Daily(1200, Today, initialRoll: 90f)), false },
        { "a run of a free seed", RunRecordFile.Write(Daily(1200, null)), false },
        { "a run still in flight", RunRecordFile.Write(Daily(1200, Today, RunEnd.InFlight)), false },
        { "damaged", Damaged(RunRecordFile.Write(Daily(1200, Today))), false },
        { "someone else's file", "vortexrun-prefs 1\n"u8.ToArray(), false },
        { "empty", Array.Empty<byte>(), false },
    };

    private static byte[] Damaged(byte[] file)
    {
        // One flipped bit ahead of the closing hash is enough for the file to be refused as
        // damaged.
        file[30] ^= 1;
        return file;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_an_intact_run_of_todays_challenge_is_kept_and_any_other_file_is_set_aside_whole(string name, byte[]? file, bool kept)
    {
        if (file != null) _files.files[DailyRun.FileName] = file;

        DailyRun.Load();

        Assert.True(kept == (DailyRun.Record != null), name);
        // Having no file is normal and leaves no trace; an empty file does exist and goes the way
        // of the damaged ones.
        if (kept || file == null)
        {
            Assert.Empty(_files.setAside);
            Assert.DoesNotContain(Engine.Log.Lines, l => l.Text.Contains(DailyRun.FileName));
        }
        else
        {
            Assert.Equal(file, Assert.Single(_files.setAside).Value);
            Assert.False(_files.files.ContainsKey(DailyRun.FileName));
            Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Daily run daily-run.vrr not used ("));
        }
    }

    /// <summary>
    /// Columns are the case's name, the run already kept, the run just finished and whether it
    /// takes over. The day outranks the score: yesterday's 20000 gives way to today's 10000. A tie
    /// leaves the earlier run in place.
    /// </summary>
    public static TheoryData<string, RunRecord?, RunRecord, bool> Finishes() => new()
    {
        { "the first daily run of the day", null, Daily(1200, Today), true },
        { "a better daily run", Daily(1200, Today), Daily(2400, Today), true },
        { "a daily run as good as the kept one", Daily(2400, Today), Daily(2400, Today), false },
        { "a worse daily run", Daily(2400, Today), Daily(1200, Today), false },
        { "a worse run beats one of another day", Daily(2400, Today.AddDays(-1)), Daily(1200, Today), true },
        { "a run of a free seed", null, Daily(2400, null), false },
        { "a run still in flight", null, Daily(2400, Today, RunEnd.InFlight), false },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void A_finished_run_is_kept_and_written_when_it_beats_todays_kept_daily_run(string name, RunRecord? before, RunRecord finished, bool kept)
    {
        // Set in memory only, so a file found after Keep can only have been written by Keep.
        Globals.keptDailyRun = before;

        DailyRun.Keep(finished);

        // Compared by reference, since in the tie both runs hold the same values and only identity
        // tells which one was kept.
        Assert.True(kept == ReferenceEquals(finished, Globals.keptDailyRun), name);
        if (kept)
        {
            var onDisk = RunRecordFile.Read(_files.files[DailyRun.FileName]);
            Assert.True(onDisk.ok, onDisk.problem);
            Assert.Equal(RunRecordFile.Write(finished), _files.files[DailyRun.FileName]);
        }
        else Assert.False(_files.files.ContainsKey(DailyRun.FileName), name);
    }

    [Fact]
    public void A_kept_daily_run_is_unsent_until_it_is_sent_or_it_is_the_best_run_already_sent()
    {
        var run = Daily(1200, Today);
        DailyRun.Keep(run);
        Assert.Same(run, DailyRun.Unsent);

        // The same run read back at the next start is the run that was sent.
        Globals.sentDailyRun = RunRecordFile.Read(RunRecordFile.Write(run)).record;
        // The sent run is a separate object read back from bytes, so it has to be recognised by
        // its contents.
        Assert.Null(DailyRun.Unsent);

        // Clears the first reason so that only the second is tested: the same run is also the
        // stored best, and its score is the last one sent.
        Globals.sentDailyRun = null;
        Globals.bestScore = run.Score;
        Globals.keptBestRun = RunRecordFile.Read(RunRecordFile.Write(run)).record;
        Globals.lastSendedScore = run.Score;
        Assert.Null(DailyRun.Unsent);

        // With the last sent score no longer matching, the run has to be offered for sending
        // again.
        Globals.lastSendedScore = 0;
        Assert.Same(run, DailyRun.Unsent);
    }
}
