using System.Text.Json;
using VortexRun.Tests.Window;

namespace VortexRun.Tests.Demo;

/// <summary>The benchmark command end to end, on the headless backend: its one line of figures, not their values.</summary>
public class BenchmarkProcessTests
{
    [Fact]
    public void Logic_benchmark_prints_one_json_line_of_a_whole_scenario_and_leaves_the_profile_alone()
    {
        var home = GameProcess.TempDir("vortexrun-bench-home");
        var r = GameProcess.Run(GameProcess.Executable, new[] { "--benchmark", "logic" },
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = home }, withoutDisplay: true);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);

        var lines = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var doc = JsonDocument.Parse(lines[0]);
        var j = doc.RootElement;
        Assert.Equal("logic", j.GetProperty("benchmark").GetString());
        Assert.Equal("1280x720", j.GetProperty("size").GetString());
        Assert.True(j.GetProperty("baseline").GetProperty("frames").GetInt32() > 0);
        foreach (var phase in new[] { "menu", "run", "runLow" })
        {
            var p = j.GetProperty(phase);
            double median = p.GetProperty("medianMs").GetDouble(), p95 = p.GetProperty("p95Ms").GetDouble(), p99 = p.GetProperty("p99Ms").GetDouble();
            Assert.True(median > 0 && median <= p95 && p95 <= p99, phase + ": " + p);
            Assert.True(p.GetProperty("fps").GetDouble() > 0);
        }
        // The pilot's share is kept apart: the game's own frame is no dearer than the whole one.
        foreach (var phase in new[] { "run", "runLow" })
        {
            var own = j.GetProperty(phase).GetProperty("withoutPilot");
            Assert.InRange(own.GetProperty("medianMs").GetDouble(), double.Epsilon, j.GetProperty(phase).GetProperty("medianMs").GetDouble());
        }
        // The ratios are those of the medians printed beside them, as far as the medians' rounding to
        // a microsecond allows (headless medians are tens of microseconds).
        double Median(string phase) => j.GetProperty(phase).GetProperty("medianMs").GetDouble();
        void RatioOf(double a, double b, string ratio)
        {
            double tolerance = a / b * (0.0005 / a + 0.0005 / b) + 0.001;
            Assert.Equal(a / b, j.GetProperty(ratio).GetDouble(), tolerance);
        }
        RatioOf(Median("runLow"), Median("run"), "lowVsHigh");
        RatioOf(Median("menu"), Median("run"), "menuVsRun");
        var yardstick = j.GetProperty("yardstick");
        Assert.True(yardstick.GetProperty("medianMs").GetDouble() > 0, yardstick.ToString());
        RatioOf(Median("run"), yardstick.GetProperty("medianMs").GetDouble(), "runVsYardstick");
        // Headless frames are 1/60 s: 3 s of a fully shown main screen after its fade-in, then the run.
        Assert.InRange(j.GetProperty("menu").GetProperty("frames").GetInt32(), 180, 200);
        double game = j.GetProperty("runGameSeconds").GetDouble();
        string end = j.GetProperty("runEnd").GetString()!;
        Assert.Contains(end, new[] { "crash", "quit" });
        Assert.InRange(game, 0.0, 30.0 + 1.0 / 60.0);
        if (end == "quit") Assert.True(game >= 30.0);
        // High and low take turns every second, a few frames after each switch left out.
        int high = j.GetProperty("run").GetProperty("frames").GetInt32(), low = j.GetProperty("runLow").GetProperty("frames").GetInt32();
        int settle = j.GetProperty("settleFrames").GetInt32();
        Assert.InRange(high + low + settle, (int)(game * 60) - 2, (int)(game * 60) + 2);
        if (game >= 4.0) Assert.InRange(low, (int)(0.4 * (high + low)), (int)(0.6 * (high + low)));
        Assert.InRange(j.GetProperty("score").GetInt32(), 0, (int)(game * 1000) + 50);
        Assert.True(j.GetProperty("steadyFrames").GetInt32() > 0 || game < 3.0);
        Assert.True(j.GetProperty("startupMs").GetDouble() > 0);
        Assert.True(j.GetProperty("peakWorkingSetMB").GetDouble() > 0);
        Assert.True(j.TryGetProperty("steadyAllocBytesPerFrame", out _));
        // A scratch folder was used: nothing was written to the player's data folder.
        Assert.False(Directory.Exists(Path.Combine(home, "vortexrun")));
    }
}
