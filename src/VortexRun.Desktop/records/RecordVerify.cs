using System.Diagnostics;
using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// --verify FILE: re-simulates a record with the bare simulation (no scene, window or sound) and
/// says whether its footer tells the truth. Prints the outcome line with the simulation's speed.
/// </summary>
public static class RecordVerify
{
    public const int Agrees = 0;
    public const int Disagrees = 6;
    public const int NotARecord = 7;
    public const int OtherSimulation = 8;

    /// <summary>Below this the replay is repeated, so that the speed is measured over a readable span.</summary>
    private const double MinTimedSeconds = 0.25;

    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        var record = ReadRecord(path, errors);
        if (record == null) return NotARecord;
        RunOutcome outcome;
        long steps = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            do
            {
                outcome = RunReplay.Replay(record);
                steps += outcome.Steps;
            } while (clock.Elapsed.TotalSeconds < MinTimedSeconds && outcome.Steps > 0);
        }
        catch (ArgumentException ex)
        {
            errors.WriteLine(path + ": cannot be replayed here: " + ex.Message);
            return OtherSimulation;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        string? disagreement = Disagreement(record, outcome);
        output.WriteLine(OutcomeLine.Format(outcome, w =>
        {
            w.WriteNumber("stepsPerSecond", seconds > 0 ? Math.Round(steps / seconds) : 0);
            w.WriteBoolean("agrees", disagreement == null);
        }));
        if (disagreement == null) return Agrees;
        errors.WriteLine(path + ": the footer says " + disagreement);
        return Disagrees;
    }

    /// <summary>For --replay: the record in the file when this build can play it back; otherwise the status --verify would give, with the reason.</summary>
    public static int CheckReplayable(string path, TextWriter errors, out RunRecord? record)
    {
        record = ReadRecord(path, errors);
        if (record == null) return NotARecord;
        if (record.SimulationVersion == RunSimulation.SimulationVersion && record.StepRate == RunSimulation.StepRate) return Agrees;
        errors.WriteLine(path + ": cannot be replayed here: simulation version " + record.SimulationVersion + " at " + record.StepRate
                         + " steps a second, this build's is " + RunSimulation.SimulationVersion + " at " + RunSimulation.StepRate);
        record = null;
        return OtherSimulation;
    }

    /// <summary>The record in the file, or null with the reason written to <paramref name="errors"/>.</summary>
    public static RunRecord? ReadRecord(string path, TextWriter errors)
    {
        byte[]? bytes;
        try
        {
            bytes = WholeFile.ReadBounded(path, BestRun.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(path + ": cannot be read: " + ex.Message);
            return null;
        }
        if (bytes == null)
        {
            errors.WriteLine(path + ": not a run record: larger than " + BestRun.MaxFileBytes + " bytes");
            return null;
        }
        var reading = RunRecordFile.Read(bytes);
        if (reading.ok) return reading.record;
        errors.WriteLine(path + ": not a run record (" + reading.fault + "): " + reading.problem);
        return null;
    }

    /// <summary>Where the footer and the re-simulation part, or null when they agree.</summary>
    public static string? Disagreement(RunRecord r, RunOutcome o)
    {
        if (r.StepCount != o.Steps) return r.StepCount + " steps, the simulation flew " + o.Steps;
        if (r.CrashStep != o.CrashStep)
            return (r.CrashStep < 0 ? "no crash" : "a crash at step " + r.CrashStep) + ", the simulation "
                   + (o.CrashStep < 0 ? "did not crash" : "crashed at step " + o.CrashStep);
        if (r.Score != o.Score) return "a score of " + r.Score + ", the simulation's is " + o.Score;
        return null;
    }
}
