namespace VortexRun.Platform;

/// <summary>
/// Uniform random numbers: integer ranges include the lower and exclude the upper bound,
/// float ranges include both bounds. Tests can queue exact values to script a draw.
/// </summary>
public sealed class RandomSource
{
    private Random _rng;
    private readonly Queue<float> _scriptedFloats = new();
    private readonly Queue<int> _scriptedInts = new();

    public RandomSource(int seed) { _rng = new Random(seed); }

    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>Queues the result of the next float draw (used as is, whatever the range).</summary>
    public void QueueFloat(float v) => _scriptedFloats.Enqueue(v);
    /// <summary>Queues the result of the next integer draw.</summary>
    public void QueueInt(int v) => _scriptedInts.Enqueue(v);

    /// <summary>A float in min..max, both included.</summary>
    public float Range(float min, float max)
    {
        if (_scriptedFloats.Count > 0) return _scriptedFloats.Dequeue();
        // 2^24 + 1 outcomes so that both ends can come up.
        int k = _rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>An integer in min..max−1; min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (_scriptedInts.Count > 0) return _scriptedInts.Dequeue();
        if (max <= min) return min;
        return _rng.Next(min, max);
    }

    /// <summary>A float in 0..1, both included.</summary>
    public float Value => Range(0f, 1f);
}
