using System.Runtime.InteropServices;
using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// Today's best daily run, kept as <see cref="FileName"/> beside best-run.vrr so that it can reach the
/// daily board even when it is not the best run overall. A run is a daily run when it starts as
/// <see cref="DailySeed.Start"/> of the UTC day (its seed, an upright camera, the loop's start); a
/// kept file of another day, or one that is no daily run, is set aside like a damaged one.
/// </summary>
public static class DailyRun
{
    public const string FileName = "daily-run.vrr";
    private static readonly KeptRunFile File = new(FileName, "Daily run");

    /// <summary>Today's kept daily run; null when none is kept or the kept one is of another day.</summary>
    public static RunRecord? Record => Globals.keptDailyRun is { } r && IsDailyRunOf(r, Today) ? r : null;

    /// <summary>
    /// Today's kept daily run while it still has to be sent: not sent this session, and not the best
    /// run already sent. Read every frame by the scores screen, so it compares without allocating.
    /// </summary>
    public static RunRecord? Unsent
    {
        get
        {
            if (Record is not { } r || Globals.sentDailyRun is { } sent && SameRun(r, sent)) return null;
            bool bestSent = Globals.lastSendedScore >= Globals.bestScore;
            return bestSent && BestRun.Record is { } best && SameRun(r, best) ? null : r;
        }
    }

    /// <summary>Two records of one run: what the file would hold, field by field.</summary>
    public static bool SameRun(RunRecord a, RunRecord b) =>
        ReferenceEquals(a, b)
        || a.Score == b.Score && a.Seed == b.Seed && a.StepCount == b.StepCount && a.End == b.End && a.CrashStep == b.CrashStep
           && a.ControlType == b.ControlType && a.Sensitivity.Equals(b.Sensitivity) && a.InitialRoll.Equals(b.InitialRoll)
           && a.InitialMotorTime.Equals(b.InitialMotorTime) && a.SimulationVersion == b.SimulationVersion && a.GameVersion == b.GameVersion
           && a.Inputs.AsSpan(0, a.InputCount).SequenceEqual(b.Inputs.AsSpan(0, b.InputCount))
           && CollectionsMarshal.AsSpan(a.PauseSteps).SequenceEqual(CollectionsMarshal.AsSpan(b.PauseSteps));

    public static bool IsDailyRunOf(RunRecord r, DateOnly utcDay)
    {
        var start = DailySeed.Start(utcDay, r.ControlType, r.Sensitivity);
        return r.Seed == start.Seed && r.InitialRoll == start.InitialRoll && r.InitialMotorTime == start.InitialMotorTime;
    }

    /// <summary>Reads the kept file; a start-up step.</summary>
    public static void Load()
    {
        Globals.keptDailyRun = File.Load(r => IsDailyRunOf(r, Today) ? null : "not a run of today's daily challenge");
    }

    /// <summary>A finished run is kept when it is today's daily run and beats the one kept for today.</summary>
    public static void Keep(RunRecord finished)
    {
        if (!Beats(finished)) return;
        Globals.keptDailyRun = finished;
        if (!File.Write(finished, out var problem))
            Engine.Log.Warning("Could not keep today's daily run in " + FileName + " (" + problem + "); it can be sent this session only");
    }

    /// <summary>At the end of a run: the run that has just ended, if it is today's best daily run.</summary>
    public static void KeepLastRun()
    {
        var last = Globals.runRecording?.LastRun();
        if (last == null || !Beats(last)) return;
        Keep(RunRecorder.Copy(last));
    }

    private static bool Beats(RunRecord finished) =>
        finished.End != RunEnd.InFlight && IsDailyRunOf(finished, Today) && (Record is not { } kept || finished.Score > kept.Score);

    private static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);
}
