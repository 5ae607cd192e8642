using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// One run record kept as a whole file beside the preferences (through <see cref="Engine.Files"/>).
/// A file that cannot be read, is no record, is still in flight, is of another simulation, or that
/// the keeper's own check refuses is set aside with a warning ("NAME.damaged-TIMESTAMP") and never used.
/// </summary>
internal sealed class KeptRunFile
{
    /// <summary>Far above the reader's step budget (four hours) of steering that changes every step.</summary>
    public const long MaxFileBytes = 8L << 20;

    public readonly string fileName;
    private readonly string _label;

    public KeptRunFile(string fileName, string label)
    {
        this.fileName = fileName;
        _label = label;
    }

    /// <summary>The kept record, or null when there is none or it was set aside; <paramref name="whyNot"/> says why a sound record does not belong.</summary>
    public RunRecord? Load(Func<RunRecord, string?> whyNot)
    {
        byte[]? bytes = Engine.Files.Read(fileName, MaxFileBytes, out var problem);
        if (bytes == null)
        {
            if (problem != null) SetAside(problem);
            return null;
        }
        var reading = RunRecordFile.Read(bytes);
        if (!reading.ok) { SetAside(reading.problem); return null; }
        var r = reading.record!;
        if (r.End == RunEnd.InFlight) { SetAside("a run still in flight"); return null; }
        if (r.SimulationVersion != RunSimulation.SimulationVersion || r.StepRate != RunSimulation.StepRate)
        {
            SetAside("a run of simulation version " + r.SimulationVersion + ", this build's is " + RunSimulation.SimulationVersion);
            return null;
        }
        string? refused = whyNot(r);
        if (refused != null) { SetAside(refused); return null; }
        return r;
    }

    /// <summary>Writes the record whole; false with the reason when the disk refused it.</summary>
    public bool Write(RunRecord finished, out string? problem) =>
        Engine.Files.Write(fileName, RunRecordFile.Write(finished), out problem);

    private void SetAside(string why)
    {
        string? target = Engine.Files.SetAside(fileName, out var problem);
        Engine.Log.Warning(target != null
            ? _label + " " + fileName + " not used (" + why + "); kept it as " + target
            : _label + " " + fileName + " not used (" + why + ") and could not be set aside (" + problem + ")");
    }
}
