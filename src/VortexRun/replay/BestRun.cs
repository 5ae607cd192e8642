using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// The record of the run that set the best score, kept as <see cref="FileName"/> beside the
/// preferences so that it can be watched and raced. A file that cannot be read, is no record, is
/// still in flight, or does not belong to the stored best score is set aside with a warning
/// ("best-run.vrr.damaged-TIMESTAMP") and never used. The kept record is offered only while its
/// score is the stored best, so the two agree whatever a crash or a full disk left behind.
/// </summary>
public static class BestRun
{
    public const string FileName = "best-run.vrr";
    public const long MaxFileBytes = KeptRunFile.MaxFileBytes;
    private static readonly KeptRunFile File = new(FileName, "Best run");

    /// <summary>The best run's record while it is that of <see cref="Globals.bestScore"/>; null otherwise.</summary>
    public static RunRecord? Record => Globals.keptBestRun != null && Globals.bestScore > 0 && Globals.keptBestRun.Score == Globals.bestScore ? Globals.keptBestRun : null;

    /// <summary>Reads the kept file; a start-up step after the profile is loaded.</summary>
    public static void Load()
    {
        Globals.keptBestRun = File.Load(r => r.Score != Globals.bestScore
            ? "a run of " + r.Score + " ms where the best score is " + Globals.bestScore
            : null);
    }

    /// <summary>
    /// A finished run that has just become the best: kept in memory and written whole. A failed write
    /// keeps it for this session; the older file, which no longer matches, is set aside at the next start.
    /// </summary>
    public static void Keep(RunRecord finished)
    {
        if (finished.End == RunEnd.InFlight || finished.Score != Globals.bestScore) return;
        Globals.keptBestRun = finished;
        if (!File.Write(finished, out var problem))
            Engine.Log.Warning("Could not keep the best run in " + FileName + " (" + problem + "); it can be watched this session only");
    }

    /// <summary>After a new best score is stored: the run that set it, which has just ended, is kept.</summary>
    public static void KeepLastRun()
    {
        var last = Globals.runRecording?.LastRun();
        if (last == null || last.End == RunEnd.InFlight || last.Score != Globals.bestScore) return;
        Keep(RunRecorder.Copy(last));
    }
}
