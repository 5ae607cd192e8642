namespace VortexRun.Simulation;

/// <summary>
/// The obstacles hanging on the ring, at most one per ring point: type, roll and whether its near
/// miss has come. Obstacles leave once the motor is a segment past their point. The crash test sweeps
/// the whole step in tube coordinates: the distance the camera's crash ray covered along the loop
/// against each obstacle's depth, and the roll turned meanwhile against its blocked arcs.
/// </summary>
public sealed class RunObstacles
{
    /// <summary>Within this distance along the loop the motor's passing of an obstacle counts as a near miss.</summary>
    public const double NearDistance = 4.0;
    /// <summary>
    /// The crash ray runs from 0.7 behind the camera to 1.1 ahead of it (1 unit behind the near plane
    /// at 0.3, 1.8 long) and obstacles are 0.5 deep, so the camera meets one while it is from 1.35
    /// before to 0.95 past the obstacle's ring point.
    /// </summary>
    public const double ReachBefore = 1.35, ReachAfter = 0.95;

    private readonly byte[] _type = new byte[RunRing.PointCount];
    private readonly float[] _angle = new float[RunRing.PointCount];
    private readonly bool[] _nearMissed = new bool[RunRing.PointCount];

    /// <summary>Obstacles on the ring now.</summary>
    public int Count { get; private set; }

    /// <summary>The type on a ring point, 0 for none.</summary>
    public int TypeAt(int point) => _type[point];
    /// <summary>The roll of the obstacle on a ring point, degrees.</summary>
    public float AngleAt(int point) => _angle[point];
    public bool NearMissedAt(int point) => _nearMissed[point];

    /// <summary>Hangs an obstacle on a free point; false when the point holds one already.</summary>
    public bool Place(int point, int type, float angle)
    {
        if (_type[point] != 0) return false;
        _type[point] = (byte)type;
        _angle[point] = angle;
        _nearMissed[point] = false;
        Count++;
        return true;
    }

    /// <summary>Removes the obstacles the motor has passed: those one segment behind each segment it entered this step.</summary>
    public void RemovePassed(int previousSegment, int segment, RunEvents events)
    {
        int entered = segment - previousSegment;
        if (entered < 0) entered += RunRing.PointCount;
        // A step moves a sliver of a segment; a wrap or a standstill leaves nothing new to remove but the current one.
        for (int i = entered; i >= 0; i--)
        {
            int k = RunRing.Wrap(RunRing.Wrap(segment - i) - 1);
            if (_type[k] == 0) continue;
            _type[k] = 0;
            Count--;
            events.AddRemoved(k);
        }
    }

    /// <summary>Near misses of the obstacles on the points either side of the motor at <paramref name="distance"/>.</summary>
    public void NearMisses(int segment, double distance, RunEvents events)
    {
        for (int j = 0; j <= 1; j++)
        {
            int k = RunRing.Wrap(segment < 0 ? j : segment + j);
            if (_type[k] == 0 || _nearMissed[k]) continue;
            double d = RunRing.Offset(distance, k * RunRing.PointSpacing);
            if (d < 0) d = -d;
            if (!(d < NearDistance)) continue;
            _nearMissed[k] = true;
            events.AddNearMiss(k);
        }
    }

    /// <summary>
    /// Whether the crash ray met an obstacle while the camera went from <paramref name="fromDistance"/>
    /// on by <paramref name="moved"/> units and its roll from <paramref name="fromRoll"/> on by
    /// <paramref name="turned"/> degrees, both linearly over the step.
    /// </summary>
    public bool Crashes(double fromDistance, double moved, float fromRoll, float turned)
    {
        // The points whose reach the step's stretch can touch (a step moves a fraction of a spacing).
        int lo = (int)RunMath.Floor((fromDistance - ReachAfter) / RunRing.PointSpacing);
        int hi = (int)RunMath.Floor((fromDistance + moved + ReachBefore) / RunRing.PointSpacing);
        for (int i = lo; i <= hi; i++)
        {
            int k = i % RunRing.PointCount;
            if (k < 0) k += RunRing.PointCount;
            if (_type[k] != 0 && Meets(k, fromDistance, moved, fromRoll, turned)) return true;
        }
        return false;
    }

    private bool Meets(int k, double fromDistance, double moved, float fromRoll, float turned)
    {
        double rel = RunRing.Offset(fromDistance, k * RunRing.PointSpacing);
        // The part of the step, 0..1, during which the camera is within the obstacle's reach.
        double t0, t1;
        if (moved > 0.0)
        {
            t0 = (-ReachBefore - rel) / moved;
            t1 = (ReachAfter - rel) / moved;
            if (t0 < 0.0) t0 = 0.0;
            if (t1 > 1.0) t1 = 1.0;
            if (t0 > t1) return false;
        }
        else
        {
            if (rel < -ReachBefore || rel > ReachAfter) return false;
            t0 = 0.0;
            t1 = 1.0;
        }
        float a = fromRoll + (float)(turned * t0) - _angle[k];
        float b = fromRoll + (float)(turned * t1) - _angle[k];
        return ObstacleArcs.Blocks(_type[k], a < b ? a : b, a < b ? b : a);
    }

    internal void Hash(ref StateHasher h)
    {
        h.Add(Count);
        for (int k = 0; k < RunRing.PointCount; k++)
        {
            if (_type[k] == 0) continue;
            h.Add(k);
            h.Add((int)_type[k]);
            h.Add(_angle[k]);
            h.Add(_nearMissed[k]);
        }
    }
}
