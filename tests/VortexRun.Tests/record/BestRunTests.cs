/*
 * Tests how the best run is loaded, kept and offered. BestRun works on two pieces of shared state
 * that a test sets first: Globals.bestScore and the files behind Engine.Files, in memory except in
 * the last test. Load reads the file and sets aside one it cannot use; Keep takes a finished run
 * and writes it. Scores follow from the step count at 120 steps a second, so 1200 steps score
 * 10000 and 2400 score 20000, and a record belongs only while its score equals the stored best.
 */
using VortexRun.Platform;
using VortexRun.Simulation;
using static VortexRun.Tests.Records.RecordFixtures;

namespace VortexRun.Tests.Records;

public sealed class BestRunTests : IDisposable
{
    private readonly MemoryKeptFiles _files = new();

    public BestRunTests()
    {
        Headless.Boot();
        // Put in place after the boot, so that the Load and Keep calls of a test work on this
        // dictionary and its set-aside list.
        Engine.Files = _files;
    }

    public void Dispose() => Engine.Log.Close();

    /// <summary>A finished run of <paramref name="steps"/> steps; its score is what the steps give.</summary>
    private static RunRecord Finished(int steps, RunEnd end = RunEnd.Crash) =>
        Make(0, new sbyte[steps], end, end == RunEnd.Crash ? steps : -1);

    /// <summary>
    /// Columns are the case's name, the file's bytes (null for no file), the stored best score and
    /// whether the run should be offered. 1200 steps score 10000, so the case with 12000 fails on
    /// the score alone although its file is intact.
    /// </summary>
    public static TheoryData<string, byte[]?, int, bool> Files() => new()
    {
        { "no file", null, 0, false },
        { "the best run", RunRecordFile.Write(Finished(1200)), 10000, true },
        { "a run left by quitting is a best run too", RunRecordFile.Write(Finished(1200, RunEnd.Quit)), 10000, true },
        // As after a profile reset, or preferences lost to damage: the run is no longer the best.
        { "a run of another best score", RunRecordFile.Write(Finished(1200)), 12000, false },
        { "a run still in flight", RunRecordFile.Write(Finished(1200, RunEnd.InFlight)), 10000, false },
        { "damaged", Damaged(RunRecordFile.Write(Finished(1200))), 10000, false },
        { "someone else's file", "vortexrun-prefs 1\n"u8.ToArray(), 10000, false },
        { "empty", Array.Empty<byte>(), 10000, false },
    };

    private static byte[] Damaged(byte[] file)
    {
        // Flipping one bit before the closing hash leaves the length right but makes the hash
        // disagree. The array is changed in place and returned.
        file[30] ^= 1;
        return file;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_an_intact_record_of_the_stored_best_is_offered_and_any_other_file_is_set_aside_whole(string name, byte[]? file, int best, bool offered)
    {
        if (file != null) _files.files[BestRun.FileName] = file;
        Globals.bestScore = best;

        BestRun.Load();

        Assert.True(offered == (BestRun.Record != null), name);
        // A missing file is the ordinary first start: nothing is offered, but nothing is set aside
        // or logged either.
        if (offered || file == null)
        {
            Assert.Empty(_files.setAside);
            Assert.DoesNotContain(Engine.Log.Lines, l => l.Text.Contains(BestRun.FileName));
        }
        else
        {
            // The bytes set aside must equal the ones found, so a refused file is preserved rather
            // than rewritten.
            Assert.Equal(file, Assert.Single(_files.setAside).Value);
            Assert.False(_files.files.ContainsKey(BestRun.FileName));
            Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Best run best-run.vrr not used ("));
        }
    }

    [Fact]
    public void A_new_best_is_kept_and_offered_only_while_it_is_the_stored_best()
    {
        Globals.bestScore = 20000;
        var run = Finished(2400);
        BestRun.Keep(run);

        Assert.Same(run, BestRun.Record);
        var onDisk = RunRecordFile.Read(_files.files[BestRun.FileName]);
        Assert.Equal((2400, 20000), (onDisk.record!.StepCount, onDisk.record.Score));

        // The profile is reset (or the preferences were lost): the record no longer belongs.
        Globals.bestScore = 0;
        // No Load or Keep came in between, so Record itself has to check the score against the
        // stored best when it is read.
        Assert.Null(BestRun.Record);
    }

    [Fact]
    public void A_run_that_did_not_set_the_best_is_not_kept()
    {
        Globals.bestScore = 20000;
        BestRun.Keep(Finished(1200));
        // This run does score the stored 20000; only its unfinished end keeps it out, while the
        // one before fails on its score of 10000.
        BestRun.Keep(Finished(2400, RunEnd.InFlight));
        Assert.Null(BestRun.Record);
        Assert.Empty(_files.files);
    }

    [Fact]
    public void A_failed_write_keeps_the_run_for_the_session_and_the_stale_file_goes_aside_at_the_next_start()
    {
        Globals.bestScore = 10000;
        _files.files[BestRun.FileName] = RunRecordFile.Write(Finished(1200));
        BestRun.Load();
        _files.failWrites = "disk full";

        // The older 10000 run stays on disk because the write fails, while the new one lives only
        // in memory.
        Globals.bestScore = 20000;
        BestRun.Keep(Finished(2400));
        Assert.Equal(20000, BestRun.Record!.Score);
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Could not keep the best run in best-run.vrr (disk full)"));

        // Stands for the next start: the file still holds the run of 10000 but the stored best is
        // 20000, so it no longer matches and goes aside.
        BestRun.Load();
        Assert.Null(BestRun.Record);
        Assert.Single(_files.setAside);
    }

    [Fact]
    public void In_the_data_folder_a_damaged_file_is_moved_aside_as_it_was_and_a_kept_run_leaves_no_temporary_file()
    {
        string dir = Directory.CreateTempSubdirectory("vortexrun-bestrun-").FullName;
        try
        {
            Engine.Files = new FolderKeptFiles(dir);
            string path = Path.Combine(dir, BestRun.FileName);
            var damaged = Damaged(RunRecordFile.Write(Finished(1200)));
            File.WriteAllBytes(path, damaged);
            Globals.bestScore = 10000;

            BestRun.Load();

            Assert.False(File.Exists(path));
            // The wildcard allows for anything that follows the damaged suffix in the name.
            string aside = Assert.Single(Directory.GetFiles(dir, BestRun.FileName + WholeFile.DamagedSuffix + "*"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));

            Globals.bestScore = 20000;
            BestRun.Keep(Finished(2400));
            // Loading again proves that the run came back from the real file and not just from
            // memory.
            BestRun.Load();
            Assert.Equal(20000, BestRun.Record!.Score);
            Assert.False(File.Exists(path + WholeFile.TempSuffix));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
