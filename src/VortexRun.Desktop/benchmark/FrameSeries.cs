using VortexRun.Platform;

namespace VortexRun;

/// <summary>Frame times of one phase, kept in a preallocated array so measuring does not allocate.</summary>
public sealed class FrameSeries
{
    private double[] _values;
    private readonly bool _grow;
    private int _kept;

    /// <summary>Frames seen; past a fixed capacity only the first ones are kept as samples.</summary>
    public int Count { get; private set; }

    public FrameSeries(int capacity, bool grow = true) { _values = new double[capacity]; _grow = grow; }

    public void Add(double ms)
    {
        Count++;
        if (_kept == _values.Length)
        {
            if (!_grow) return;
            Array.Resize(ref _values, _values.Length * 2);
        }
        _values[_kept++] = ms;
    }

    /// <summary>Nearest-rank percentile, p in 0..1; 0 when empty.</summary>
    public double Percentile(double p) => VortexRun.Percentile.NearestRank(_values.AsSpan(0, _kept), p);
}

/// <summary>
/// One timed phase of the benchmark: its frames, the same less the demo pilot's planning, and the wall
/// time its frames took, end to end, so that its rate is its own even when it takes turns with another.
/// </summary>
public sealed class PhaseTimes
{
    public readonly FrameSeries frames = new(1 << 16);
    public readonly FrameSeries withoutPilot = new(1 << 16);
    /// <summary>The drawing thread's CPU time in each frame.</summary>
    public readonly FrameSeries cpu = new(1 << 16);
    /// <summary>What its frames handed the GL (all zero on the headless backend).</summary>
    public readonly DrawTotals draws = new();
    /// <summary>Seconds from the end of the frame before each of this phase's frames to its own end.</summary>
    public double wallSeconds;

    /// <param name="ms">The frame itself.</param>
    /// <param name="sincePreviousSeconds">From the end of the frame before to the end of this one.</param>
    /// <param name="pilotMs">The demo pilot's share of the frame.</param>
    /// <param name="cpuMs">The drawing thread's CPU time in the frame.</param>
    /// <param name="stats">What the frame handed the GL.</param>
    public void Add(double ms, double sincePreviousSeconds, double cpuMs, in FrameStats stats, double pilotMs = 0)
    {
        cpu.Add(cpuMs);
        draws.Add(stats);
        frames.Add(ms);
        withoutPilot.Add(ms - pilotMs);
        wallSeconds += sincePreviousSeconds;
    }

    public double Fps => wallSeconds > 0 ? frames.Count / wallSeconds : 0;
}
