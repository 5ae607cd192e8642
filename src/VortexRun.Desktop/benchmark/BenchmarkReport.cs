/*
 * Holds the figures of one benchmark scenario in public fields that the caller fills, then turns
 * them into a single JSON object. ToJson writes the fields in a fixed order and hands the menu and
 * both run phases to WritePhase, so the three blocks share one layout. Ratios are worked out only
 * at write time, from medians, with the high-quality run as the measure for the low one and the
 * menu. The logic flag changes the benchmark's name and leaves out the draw counts; the timings
 * are written either way.
 */
using System.Text.Json;

namespace VortexRun;

/// <summary>What one benchmark scenario measured, and its one JSON line.</summary>
public sealed class BenchmarkReport
{
    public string size = "";
    /// <summary>
    /// Starts empty, so until a real series is assigned the median is 0 and each vsBaseline comes
    /// out as 0. The capacity must be at least 1, because the series grows by doubling and twice 0
    /// is still 0.
    /// </summary>
    public FrameSeries baseline = new(1);
    public readonly PhaseTimes menu = new();
    /// <summary>The run in high quality, from the frame that starts it on.</summary>
    public readonly PhaseTimes high = new();
    public readonly PhaseTimes low = new();
    /// <summary>Frames left out after each switch of quality.</summary>
    public int settleFrames;
    /// <summary>The timestamp at the end of the frame that started the run.</summary>
    public long runStartedAt;
    public double runGameSeconds;
    public string runEnd = "quit";
    public int score;
    public long steadyBytes;
    public int steadyFrames, allocatingFrames;
    public int pilotBlindSpots;
    public FrameProbe.Result yardstick;

    public string ToJson(bool logic, string backendName, double startupMs, long peakWorkingSetBytes)
    {
        // Kept unrounded, so the ratios divide full values and only their result is rounded.
        double baseMedian = baseline.Percentile(0.5);
        double highMedian = high.frames.Percentile(0.5);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("benchmark", logic ? "logic" : "render");
            w.WriteString("backend", backendName);
            w.WriteString("size", size);
            w.WriteStartObject("baseline");
            w.WriteNumber("frames", baseline.Count);
            w.WriteNumber("medianMs", Round(baseMedian));
            w.WriteEndObject();
            WritePhase(w, "menu", menu, baseMedian, pilot: false, draws: !logic);
            WritePhase(w, "run", high, baseMedian, pilot: true, draws: !logic);
            WritePhase(w, "runLow", low, baseMedian, pilot: true, draws: !logic);
            // Below 1 means low quality is faster: 6 ms against 8 ms gives 0.75.
            w.WriteNumber("lowVsHigh", Ratio(low.frames.Percentile(0.5), highMedian));
            w.WriteNumber("menuVsRun", Ratio(menu.frames.Percentile(0.5), highMedian));
            w.WriteNumber("settleFrames", settleFrames);
            w.WriteStartObject("yardstick");
            w.WriteNumber("medianMs", Round(yardstick.medianMs));
            w.WriteNumber("emptyMedianMs", Round(yardstick.emptyMedianMs));
            w.WriteNumber("vsEmpty", Ratio(yardstick.medianMs, yardstick.emptyMedianMs));
            w.WriteNumber("cpuMedianMs", Round(yardstick.cpuMedianMs));
            if (!logic) yardstick.draws.Write(w, "draws");
            w.WriteEndObject();
            w.WriteNumber("runVsYardstick", Ratio(highMedian, yardstick.medianMs));
            // The same of the drawing thread's CPU time: steadier on a busy machine.
            w.WriteNumber("runVsYardstickCpu", Ratio(high.cpu.Percentile(0.5), yardstick.cpuMedianMs));
            w.WriteNumber("runGameSeconds", Round(runGameSeconds));
            w.WriteString("runEnd", runEnd);
            w.WriteNumber("score", score);
            // The cast keeps the fraction: 100 bytes over 8 frames is 12.5, not 12. Without the
            // guard, 0 / 0 would be NaN, which the JSON writer refuses with an exception.
            w.WriteNumber("steadyAllocBytesPerFrame", steadyFrames > 0 ? Round((double)steadyBytes / steadyFrames) : 0);
            w.WriteNumber("steadyFrames", steadyFrames);
            w.WriteNumber("allocatingFrames", allocatingFrames);
            w.WriteNumber("peakWorkingSetMB", Round(peakWorkingSetBytes / (1024.0 * 1024.0)));
            w.WriteNumber("startupMs", Round(startupMs));
            w.WriteNumber("pilotBlindSpots", pilotBlindSpots);
            w.WriteEndObject();
        }
        // Read only after the using block: disposing the writer flushes what it still holds into
        // the buffer.
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WritePhase(Utf8JsonWriter w, string name, PhaseTimes phase, double baseMedian, bool pilot, bool draws)
    {
        var s = phase.frames;
        double median = s.Percentile(0.5);
        w.WriteStartObject(name);
        w.WriteNumber("frames", s.Count);
        w.WriteNumber("medianMs", Round(median));
        w.WriteNumber("p95Ms", Round(s.Percentile(0.95)));
        w.WriteNumber("p99Ms", Round(s.Percentile(0.99)));
        // Taken from the phase's wall time, so it also counts time between frames and need not
        // equal 1000 / medianMs.
        w.WriteNumber("fps", Round(phase.Fps));
        w.WriteNumber("vsBaseline", Ratio(median, baseMedian));
        w.WriteNumber("cpuMedianMs", Round(phase.cpu.Percentile(0.5)));
        if (pilot)
        {
            // The demo pilot stands in for the player; the game's own cost is the frame less its share.
            var own = phase.withoutPilot;
            // Percentiles of the per-frame differences, which can differ from the frame percentile
            // less a typical pilot share.
            w.WriteStartObject("withoutPilot");
            w.WriteNumber("medianMs", Round(own.Percentile(0.5)));
            w.WriteNumber("p95Ms", Round(own.Percentile(0.95)));
            w.WriteNumber("p99Ms", Round(own.Percentile(0.99)));
            w.WriteEndObject();
        }
        // The headless backend hands the GL nothing.
        if (draws) phase.draws.Write(w, "draws");
        w.WriteEndObject();
    }

    private static double Round(double v) => Math.Round(v, 3);
    /// <summary>
    /// A reference of 0, as an empty series gives, yields 0 instead of infinity or NaN, so 0 can
    /// also mean there was nothing to compare with.
    /// </summary>
    private static double Ratio(double a, double b) => b > 0 ? Round(a / b) : 0;
}
