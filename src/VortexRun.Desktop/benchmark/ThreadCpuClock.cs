using System.Runtime.InteropServices;

namespace VortexRun;

/// <summary>
/// CPU time of the calling thread. The drawing thread's own work (the game, and the software GL's
/// front end, which runs on it) reads steadier on a busy machine than wall time, which also holds
/// the waits for raster threads that other processes keep from running. 0 where it cannot be read.
/// </summary>
public static class ThreadCpuClock
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool Available = OperatingSystem.IsLinux();

    /// <summary>Milliseconds of CPU this thread has used.</summary>
    public static double NowMs()
    {
        if (!Available || ClockGetTime(ClockThreadCpuTimeId, out var t) != 0) return 0;
        return t.seconds * 1000.0 + t.nanoseconds / 1e6;
    }
}

/// <summary>One frame of the engine, timed by the wall clock and by the drawing thread's CPU clock.</summary>
public readonly record struct TimedFrame(double ms, double cpuMs, long endTimestamp)
{
    public static TimedFrame Run()
    {
        double cpu0 = ThreadCpuClock.NowMs();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        VortexRun.Platform.Engine.RunFrame();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        return new TimedFrame(System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, ThreadCpuClock.NowMs() - cpu0, t1);
    }
}
