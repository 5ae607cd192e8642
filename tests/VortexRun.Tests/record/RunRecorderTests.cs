/*
 * Drives RunRecorder as a game would: Begin, then Step and Pause, then Seal, after which Record
 * can be written or Keep can take the run away. One recorder serves several runs, so the first
 * test checks that a new Begin leaves no trace of the old run and does not touch what was kept.
 * The second checks that recording within the preallocated buffer allocates nothing.
 */
using VortexRun.Simulation;

namespace VortexRun.Tests.Records;

public class RunRecorderTests
{
    private static void BeginRun(RunRecorder r, ulong seed) =>
        r.Begin(1, "2.1.1", seed, 1, 0.5f, 120, 180f, 3.25);

    [Fact]
    public void A_run_taken_down_reads_back_from_its_file_and_the_next_run_starts_clean()
    {
        var recorder = new RunRecorder(capacity: 16);
        BeginRun(recorder, 7);
        for (int i = 0; i < 40; i++)   // past the buffer: it grows and keeps what it held
        {
            // A pause is noted at the number of steps taken so far: 10 here, and 40 for the one
            // after the loop.
            if (i == 10) recorder.Pause();
            recorder.Step((sbyte)(i / 4 % 3 - 1));
        }
        recorder.Pause();
        recorder.Seal(RunEnd.Crash, 40, 333);
        var kept = recorder.Keep();

        var back = RunRecordFile.Read(RunRecordFile.Write(recorder.Record));
        Assert.True(back.ok, back.problem);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (sbyte)(i / 4 % 3 - 1)), back.record!.Inputs);
        Assert.Equal(new[] { 10, 40 }, back.record.PauseSteps);
        Assert.Equal((40, RunEnd.Crash, 40, 333, 7UL), (back.record.StepCount, back.record.End, back.record.CrashStep, back.record.Score, back.record.Seed));

        BeginRun(recorder, 8);
        recorder.Step(1);
        // The crash step 99 must be dropped because the run ended by quitting; the record shows
        // -1.
        recorder.Seal(RunEnd.Quit, 99, 8);
        Assert.Equal((1, RunEnd.Quit, -1), (recorder.Record.StepCount, recorder.Record.End, recorder.Record.CrashStep));
        Assert.Empty(recorder.Record.PauseSteps);
        // What was kept is the earlier run's own.
        Assert.Equal((40, 40, 7UL), (kept.InputCount, kept.Inputs.Length, kept.Seed));
        Assert.Equal(2, kept.PauseSteps.Count);
    }

    [Fact]
    public void Recording_half_an_hour_allocates_nothing()
    {
        var recorder = new RunRecorder();
        BeginRun(recorder, 1);
        recorder.Step(0);
        recorder.Pause();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Step 0 was taken before the measurement so that first-call costs are not counted.
        // Starting at 1 fills the buffer exactly, without making it grow.
        for (int i = 1; i < RunRecorder.PreallocatedSteps; i++)
        {
            recorder.Step((sbyte)(i % 3 - 1));
            if (i % 7200 == 0) recorder.Pause();
        }
        recorder.Seal(RunEnd.InFlight, -1, 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
