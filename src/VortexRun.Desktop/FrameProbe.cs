using System.Diagnostics;
using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// --frame-probe: times frames of the loaded scene against empty frames (clear and present only) and
/// logs the medians. Blocks of the two alternate, so a machine whose load drifts weighs on both alike.
/// Measured by hand; nothing asserts on it.
/// </summary>
public static class FrameProbe
{
    /// <summary>Medians of the scene's frames and of the empty frames between them (0 without a window).</summary>
    public readonly record struct Result(double medianMs, double p90Ms, double emptyMedianMs, double bytesPerFrame, int gen0Collections, DrawTotals draws, double cpuMedianMs);

    public static void Run(IBackend backend, int rounds = 12, int framesPerRound = 50)
    {
        var r = Measure(backend, rounds, framesPerRound);
        var inv = CultureInfo.InvariantCulture;
        string line = string.Format(inv, "frame probe {0}x{1} on {2}: scene frame median {3:0.000} ms, p90 {4:0.000} ms, drawing thread's CPU median {5:0.000} ms; {6:0} bytes allocated per frame, {7} gen-0 collections",
            Engine.Screen.width, Engine.Screen.height, backend.Name, r.medianMs, r.p90Ms, r.cpuMedianMs, r.bytesPerFrame, r.gen0Collections);
        if (backend.HasWindow)
            line += string.Format(inv, "; empty frame median {0:0.000} ms; scene / empty = {1:0.00}; a frame handed the GL: {2}",
                r.emptyMedianMs, r.medianMs / r.emptyMedianMs, r.draws.Summary());
        Engine.Log.Info(line);
    }

    public static Result Measure(IBackend backend, int rounds = 12, int framesPerRound = 50)
    {
        bool drawn = backend.HasWindow;
        for (int i = 0; i < 120; i++) Engine.RunFrame();
        var run = new double[rounds * framesPerRound];
        var cpu = new double[run.Length];
        var empty = new double[drawn ? rounds * framesPerRound : 0];
        long bytes = 0;
        int gcs = 0;
        var draws = new DrawTotals();
        for (int round = 0; round < rounds; round++)
        {
            int gc0 = GC.CollectionCount(0);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < framesPerRound; i++)
            {
                var f = TimedFrame.Run();
                run[round * framesPerRound + i] = f.ms;
                cpu[round * framesPerRound + i] = f.cpuMs;
                draws.Add(backend.LastFrameStats);
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
            gcs += GC.CollectionCount(0) - gc0;
            if (!drawn) continue;
            for (int i = 0; i < framesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                backend.DrawEmptyFrame();
                empty[round * framesPerRound + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        return new Result(Percentile.NearestRank(run, 0.5), Percentile.NearestRank(run, 0.9),
            drawn ? Percentile.NearestRank(empty, 0.5) : 0, bytes / (double)run.Length, gcs, draws, Percentile.NearestRank(cpu, 0.5));
    }
}
