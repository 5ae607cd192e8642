using System.Text;
using System.Text.Json;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>The one JSON line --replay and --verify print about a run's outcome.</summary>
public static class OutcomeLine
{
    /// <summary>
    /// <c>{"steps":…,"crashStep":…,"score":…,"stateHash":"16 hex digits","simulationVersion":…}</c>, then
    /// whatever <paramref name="more"/> adds. The hash is a string: JSON numbers do not hold 64 bits.
    /// </summary>
    public static string Format(RunOutcome outcome, Action<Utf8JsonWriter>? more = null)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("steps", outcome.Steps);
            w.WriteNumber("crashStep", outcome.CrashStep);
            w.WriteNumber("score", outcome.Score);
            w.WriteString("stateHash", outcome.StateHash.ToString("x16"));
            w.WriteNumber("simulationVersion", outcome.SimulationVersion);
            more?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
