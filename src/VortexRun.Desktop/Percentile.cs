namespace VortexRun;

/// <summary>The benchmarks' one percentile rule.</summary>
public static class Percentile
{
    /// <summary>
    /// Nearest rank: the smallest value with at least a share p (0..1) of the values at or below it;
    /// 0 when there are none. Sorts a copy, so the caller's order stands.
    /// </summary>
    public static double NearestRank(ReadOnlySpan<double> values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
