namespace VortexRun.Simulation;

/// <summary>
/// The tube as the run measures it: 165 ring points evenly spaced along a closed loop that the motor
/// laps in 166.667 s of clip time at speed 1. Distances are along the loop, in scene units.
/// </summary>
public static class RunRing
{
    public const int PointCount = 165;
    /// <summary>Clip seconds of one lap at speed 1.</summary>
    public const double LapSeconds = 166.667;
    /// <summary>Length of one lap: ring points 4 units apart.</summary>
    public const double Length = 660.0;
    public const double PointSpacing = Length / PointCount;

    /// <summary>The fraction of the lap at a clip time, 0 ≤ f ≤ 1.</summary>
    public static double LapFraction(double clipTime)
    {
        double f = (clipTime - RunMath.Floor(clipTime / LapSeconds) * LapSeconds) / LapSeconds;
        return f < 0.0 ? 0.0 : (f > 1.0 ? 1.0 : f);
    }

    /// <summary>The ring segment k for a clip time: k while the lap fraction lies in (k/165, (k+1)/165]; −1 at a lap's exact start.</summary>
    public static int SegmentAt(double clipTime)
    {
        double v = -1.0 + PointCount * LapFraction(clipTime);
        int k = (int)v;
        return k < v ? k + 1 : k;
    }

    /// <summary>Distance along the lap at a clip time, 0..660.</summary>
    public static double DistanceAt(double clipTime) => LapFraction(clipTime) * Length;

    /// <summary>A ring index brought back into 0..164 (one wrap; callers' offsets are small).</summary>
    public static int Wrap(int index)
    {
        if (index >= PointCount) return index - PointCount;
        if (index < 0) return index + PointCount;
        return index;
    }

    /// <summary>The signed distance from b to a along the loop, the short way: −330 &lt; d ≤ 330.</summary>
    public static double Offset(double a, double b)
    {
        double d = a - b;
        if (d > Length * 0.5) d -= Length;
        else if (d <= -Length * 0.5) d += Length;
        return d;
    }
}
