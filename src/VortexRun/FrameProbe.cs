/*
 * Runs the engine's frame loop synchronously, timing each frame into an array, then reduces the
 * samples to a median and a 90th percentile. When the backend is a RaylibBackend, it repeats the
 * loop with empty frames to give the scene time a baseline. Results gather in one string, logged
 * once at the end.
 */
using System.Diagnostics;
using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// --benchmark: times frames of the loaded scene against empty frames (clear and present only) and
/// prints the medians. Measured by hand; nothing asserts on it.
/// </summary>
public static class FrameProbe
{
    public static void Run(IBackend backend, int warmup = 120, int frames = 600)
    {
        // Untimed frames, so start-up costs such as first-use JIT compilation stay out of the
        // samples.
        for (int i = 0; i < warmup; i++) Engine.RunFrame();
        var run = new double[frames];
        // Read after the sample array is allocated, so that array is not counted. Collections are
        // process-wide, bytes cover this thread only.
        int gc0 = GC.CollectionCount(0);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Engine.RunFrame();
            run[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gc0;

        var inv = CultureInfo.InvariantCulture;
        string line = string.Format(inv, "frame probe {0}x{1} on {2}: scene frame median {3:0.000} ms, p90 {4:0.000} ms; {5:0} bytes allocated per frame, {6} gen-0 collections",
            Engine.Screen.width, Engine.Screen.height, backend.Name, Median(run), Percentile(run, 0.9), bytes / (double)frames, gcs);
        if (backend is RaylibBackend rb)
        {
            line += string.Format(inv, "; draw calls: scene {0}, text {1}, gui {2}; culled {3}", rb.sceneDrawCalls, rb.textDrawCalls, rb.guiDrawCalls, rb.culledRenderers);
            var empty = new double[frames];
            for (int i = 0; i < warmup; i++) rb.DrawEmptyFrame();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                rb.DrawEmptyFrame();
                empty[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            double e = Median(empty);
            line += string.Format(inv, "\nempty frame median {0:0.000} ms; scene / empty = {1:0.00}", e, Median(run) / e);
        }
        Engine.Log.Info(line);
    }

    private static double Median(double[] xs) => Percentile(xs, 0.5);

    private static double Percentile(double[] xs, double p)
    {
        // Sorts a copy, leaving the caller's samples in frame order.
        var s = (double[])xs.Clone();
        Array.Sort(s);
        // Nearest sample, no interpolation: 600 samples give index 300 for 0.5 and 540 for 0.9.
        // The cap matters when p is 1.
        return s[Math.Min(s.Length - 1, (int)(p * s.Length))];
    }
}
