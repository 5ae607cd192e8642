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
    /// <summary>Far above the reader's step budget (four hours) of steering that changes every step.</summary>
    public const long MaxFileBytes = 8L << 20;

    /// <summary>The best run's record while it is that of <see cref="Globals.bestScore"/>; null otherwise.</summary>
    public static RunRecord? Record => Globals.keptBestRun != null && Globals.bestScore > 0 && Globals.keptBestRun.Score == Globals.bestScore ? Globals.keptBestRun : null;

    /// <summary>Reads the kept file; a start-up step after the profile is loaded.</summary>
    public static void Load()
    {
        Globals.keptBestRun = null;
        var files = Engine.Files;
        byte[]? bytes = files.Read(FileName, MaxFileBytes, out var problem);
        if (bytes == null)
        {
            if (problem != null) SetAside(problem);
            return;
        }
        var reading = RunRecordFile.Read(bytes);
        if (!reading.ok) { SetAside(reading.problem); return; }
        var r = reading.record!;
        if (r.End == RunEnd.InFlight) { SetAside("a run still in flight"); return; }
        if (r.SimulationVersion != RunSimulation.SimulationVersion || r.StepRate != RunSimulation.StepRate)
        {
            SetAside("a run of simulation version " + r.SimulationVersion + ", this build's is " + RunSimulation.SimulationVersion);
            return;
        }
        if (r.Score != Globals.bestScore)
        {
            SetAside("a run of " + r.Score + " ms where the best score is " + Globals.bestScore);
            return;
        }
        Globals.keptBestRun = r;
    }

    /// <summary>
    /// A finished run that has just become the best: kept in memory and written whole. A failed write
    /// keeps it for this session; the older file, which no longer matches, is set aside at the next start.
    /// </summary>
    public static void Keep(RunRecord finished)
    {
        if (finished.End == RunEnd.InFlight || finished.Score != Globals.bestScore) return;
        Globals.keptBestRun = finished;
        if (!Engine.Files.Write(FileName, RunRecordFile.Write(finished), out var problem))
            Engine.Log.Warning("Could not keep the best run in " + FileName + " (" + problem + "); it can be watched this session only");
    }

    /// <summary>After a new best score is stored: the run that set it, which has just ended, is kept.</summary>
    public static void KeepLastRun()
    {
        var last = Globals.runRecording?.LastRun();
        if (last == null || last.End == RunEnd.InFlight || last.Score != Globals.bestScore) return;
        Keep(RunRecorder.Copy(last));
    }

    private static void SetAside(string why)
    {
        string? target = Engine.Files.SetAside(FileName, out var problem);
        Engine.Log.Warning(target != null
            ? "Best run " + FileName + " not used (" + why + "); kept it as " + target
            : "Best run " + FileName + " not used (" + why + ") and could not be set aside (" + problem + ")");
    }
}
