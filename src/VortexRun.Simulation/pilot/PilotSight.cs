namespace VortexRun.Simulation;

/// <summary>
/// What the pilot knows of each ring point's obstacle, in bins of roll: the rolls it blocks outright,
/// and what passing each roll costs: out of the question within <see cref="Room"/> of a blocked arc,
/// a little more the less room there is beside it, so the way keeps to the middle of a gap. Learnt
/// once per obstacle hung on the point (its type and roll), read from the simulation's arcs.
/// </summary>
internal sealed class PilotSight
{
    public const int Bins = 72;
    public const float BinDegrees = 360f / Bins;
    public const int Unreachable = int.MaxValue / 4;
    /// <summary>Degrees kept free beside every blocked arc, for the steering's own slack.</summary>
    private const float Room = 3.5f;
    /// <summary>Bins of room beside a roll below which passing it costs one more per bin missing.</summary>
    private const int EdgeRoom = 3;

    private readonly int[][] _cost = new int[RunRing.PointCount][];
    private readonly bool[][] _hard = new bool[RunRing.PointCount][];
    private readonly int[] _type = new int[RunRing.PointCount];
    private readonly float[] _angle = new float[RunRing.PointCount];
    private readonly int[] _open = new int[Bins];
    private readonly bool[] _clear = new bool[Bins];

    public PilotSight()
    {
        for (int k = 0; k < RunRing.PointCount; k++)
        {
            _cost[k] = new int[Bins];
            _hard[k] = new bool[Bins];
        }
    }

    /// <summary>Forgets every point (a new run).</summary>
    public void Forget()
    {
        for (int k = 0; k < RunRing.PointCount; k++) _type[k] = 0;
    }

    /// <summary>The cost of passing the point at each bin: <see cref="Unreachable"/> where blocked with room; all 0 for no obstacle.</summary>
    public int[] Cost(RunObstacles obstacles, int point) => Learn(obstacles, point) ? _cost[point] : _open;

    /// <summary>Bins the point's obstacle really blocks (no room kept): where the view must never pass while within its reach.</summary>
    public bool[] Hard(RunObstacles obstacles, int point) => Learn(obstacles, point) ? _hard[point] : _clear;

    /// <summary>Whether the point holds an obstacle; learns it when it is new.</summary>
    private bool Learn(RunObstacles obstacles, int point)
    {
        int type = obstacles.TypeAt(point);
        if (type == 0) return false;
        float angle = obstacles.AngleAt(point);
        if (type == _type[point] && angle == _angle[point]) return true;
        _type[point] = type;
        _angle[point] = angle;
        var cost = _cost[point];
        var hard = _hard[point];
        Array.Clear(cost);
        Array.Clear(hard);
        for (int i = 0; i < ObstacleArcs.ArcCount(type); i++)
        {
            var (start, end) = ObstacleArcs.CoveredArc(type, i);
            float from = angle + start + ObstacleArcs.GraceDegrees, to = angle + end - ObstacleArcs.GraceDegrees;
            for (int b = BinAt(from); b <= BinAt(to); b++) hard[Wrap(b)] = true;
            for (int b = BinAt(from - Room); b <= BinAt(to + Room); b++) cost[Wrap(b)] = Unreachable;
        }
        for (int b = 0; b < Bins; b++)
            if (cost[b] == 0) cost[b] = Math.Max(0, EdgeRoom - RoomBeside(cost, b));
        return true;
    }

    /// <summary>The bin of a roll (any roll within a turn either side of 0..360, unwrapped).</summary>
    private static int BinAt(float degrees) => (int)RunMath.Floor(degrees / BinDegrees);

    /// <summary>Free bins on the narrower side of b, up to <see cref="EdgeRoom"/>.</summary>
    private static int RoomBeside(int[] cost, int b)
    {
        int left = 0, right = 0;
        while (left < EdgeRoom && cost[Wrap(b + left + 1)] != Unreachable) left++;
        while (right < EdgeRoom && cost[Wrap(b - right - 1)] != Unreachable) right++;
        return Math.Min(left, right);
    }

    /// <summary>A bin index brought into 0..Bins − 1 (from within two turns either side).</summary>
    public static int Wrap(int bin)
    {
        while (bin >= Bins) bin -= Bins;
        while (bin < 0) bin += Bins;
        return bin;
    }
}
