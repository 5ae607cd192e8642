using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>--record FILE: when the game quits, the last run flown (or the one in flight) is written to FILE.</summary>
public static class RecordOnQuit
{
    public static void Attach(string path) => Engine.Quitting += () => Write(path);

    public static void Write(string path)
    {
        var record = Globals.runRecording?.LastRun();
        if (record == null)
        {
            Engine.Log.Warning("No run was flown: nothing written to " + path);
            return;
        }
        try
        {
            WholeFile.Replace(path, RunRecordFile.Write(record));
            Engine.Log.Info("Wrote the run of seed " + record.Seed + " (" + record.StepCount + " steps, " + record.End + ") to " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("Could not write the run to " + path + ": " + ex.Message);
        }
    }
}
