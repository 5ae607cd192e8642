namespace VortexRun.Simulation;

/// <summary>
/// What each obstacle type blocks at the camera's distance from the axis: arcs of roll, in degrees
/// counter-clockwise from "up" relative to the obstacle's own roll, less 1° of grace at each edge
/// (a graze that looks clear is clear). Made once from the types' outlines and kept here as data, so
/// the crash test does no trigonometry; a test holds them to the outlines the game draws.
/// </summary>
public static class ObstacleArcs
{
    public const int TypeCount = 11;
    public const float GraceDegrees = 1f;

    // Per type 1..11, the index of its first arc in Arcs and the count; Arcs holds (start, end) pairs,
    // start in 0..360, end > start.
    private static ReadOnlySpan<byte> First => new byte[] { 0, 1, 2, 4, 5, 7, 11, 14, 15, 17, 20 };
    private static ReadOnlySpan<byte> Counts => new byte[] { 1, 1, 2, 1, 2, 4, 3, 1, 2, 3, 3 };
    private static ReadOnlySpan<float> Arcs => new float[]
    {
        315.05f, 405f,
        285.05f, 434.95f,
        118.05f, 241.95f,
        298.05f, 421.95f,
        250.05f, 469.95f,
        141.35f, 218.65f,
        321.35f, 398.65f,
        67.05f, 112.95f,
        157f, 202.95f,
        247f, 293f,
        337f, 382.95f,
        95f, 145f,
        215.05f, 265f,
        335.05f, 385f,
        322.5f, 397.45f,
        145.05f, 215f,
        325.05f, 395f,
        92.55f, 147.5f,
        212.55f, 267.5f,
        332.5f, 387.45f,
        18.6f, 101.4f,
        138.6f, 221.4f,
        258.6f, 341.4f,
    };

    /// <summary>Arcs of a type (1..11).</summary>
    public static int ArcCount(int type) => Counts[type - 1];

    /// <summary>The i-th blocked arc of a type, before the grace is taken off.</summary>
    public static (float start, float end) CoveredArc(int type, int i)
    {
        int j = (First[type - 1] + i) * 2;
        return (Arcs[j], Arcs[j + 1]);
    }

    /// <summary>Whether any roll from <paramref name="from"/> to <paramref name="to"/> (to ≥ from, less than a turn apart), relative to the obstacle, is blocked.</summary>
    public static bool Blocks(int type, float from, float to)
    {
        if (type < 1 || type > TypeCount) return false;
        float width = to - from;
        float x = (float)(from - RunMath.Floor(from / 360.0) * 360.0);
        if (x >= 360f) x -= 360f;
        float y = x + width;
        int first = First[type - 1], count = Counts[type - 1];
        for (int i = 0; i < count; i++)
        {
            int j = (first + i) * 2;
            float s = Arcs[j] + GraceDegrees, e = Arcs[j + 1] - GraceDegrees;
            if (Overlaps(x, y, s, e) || Overlaps(x, y, s - 360f, e - 360f) || Overlaps(x, y, s + 360f, e + 360f)) return true;
        }
        return false;
    }

    private static bool Overlaps(float a0, float a1, float b0, float b1) => a0 <= b1 && b0 <= a1;
}
