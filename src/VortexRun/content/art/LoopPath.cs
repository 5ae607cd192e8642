using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The closed centre line of the tube: a wavy, climbing loop, re-sampled by arc length and carrying a
/// rotation-minimising frame (z along the path, y the tube's "up") so the view never twists on its own.
/// Positions and frames are tabulated once; sampling is a table look-up.
/// </summary>
public sealed class LoopPath
{
    /// <summary>Length of one lap in scene units: 165 ring points 4 units apart.</summary>
    public const float Length = 660f;
    /// <summary>Table step along the path.</summary>
    private const int Samples = (int)Length * 10;

    private readonly Vector3[] _positions = new Vector3[Samples + 1];
    private readonly Quaternion[] _frames = new Quaternion[Samples + 1];

    public static readonly LoopPath Default = new();

    private LoopPath()
    {
        BuildArcLengthTable();
        BuildFrames();
    }

    /// <summary>The raw curve, u in 0..2π: a circle with a lateral wobble, a sideways kink and two climbs.</summary>
    private static Vector3 Curve(double u) => new(
        (float)(102.0 * Math.Cos(u) + 4.0 * Math.Cos(3.0 * u)),
        (float)(13.0 * Math.Sin(2.0 * u) + 4.0 * Math.Sin(3.0 * u + 1.0)),
        (float)(102.0 * Math.Sin(u) - 5.0 * Math.Sin(2.0 * u)));

    private void BuildArcLengthTable()
    {
        const int fine = 200_000;
        var cumulative = new double[fine + 1];
        var prev = Curve(0);
        for (int i = 1; i <= fine; i++)
        {
            var p = Curve(2.0 * Math.PI * i / fine);
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        double rawLength = cumulative[fine];
        float scale = (float)(Length / rawLength);
        int j = 0;
        for (int k = 0; k < Samples; k++)
        {
            double target = rawLength * k / Samples;
            while (j < fine - 1 && cumulative[j + 1] < target) j++;
            double span = cumulative[j + 1] - cumulative[j];
            double f = span > 0 ? (target - cumulative[j]) / span : 0;
            double u = 2.0 * Math.PI * (j + f) / fine;
            _positions[k] = Curve(u) * scale;
        }
        _positions[Samples] = _positions[0];
    }

    private Vector3 TangentAt(int k)
    {
        var a = _positions[(k - 1 + Samples) % Samples];
        var b = _positions[(k + 1) % Samples];
        return Vector3.Normalize(b - a);
    }

    /// <summary>Double-reflection frames along the table, then the lap's leftover roll spread evenly so the loop closes.</summary>
    private void BuildFrames()
    {
        var tangents = new Vector3[Samples + 1];
        var ups = new Vector3[Samples + 1];
        for (int k = 0; k < Samples; k++) tangents[k] = TangentAt(k);
        tangents[Samples] = tangents[0];

        var t0 = tangents[0];
        var seed = MathF.Abs(t0.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        ups[0] = Vector3.Normalize(seed - t0 * Vector3.Dot(seed, t0));
        for (int k = 0; k < Samples; k++)
        {
            var p0 = _positions[k];
            var p1 = _positions[k + 1];
            var v1 = p1 - p0;
            float c1 = Vector3.Dot(v1, v1);
            var uL = ups[k] - 2f / c1 * Vector3.Dot(v1, ups[k]) * v1;
            var tL = tangents[k] - 2f / c1 * Vector3.Dot(v1, tangents[k]) * v1;
            var v2 = tangents[k + 1] - tL;
            float c2 = Vector3.Dot(v2, v2);
            var u = c2 > 1e-12f ? uL - 2f / c2 * Vector3.Dot(v2, uL) * v2 : uL;
            var t = tangents[k + 1];
            ups[k + 1] = Vector3.Normalize(u - t * Vector3.Dot(u, t));
        }

        // After one lap the transported "up" is rolled against the start one; take that roll off gradually.
        var end = ups[Samples];
        var start = ups[0];
        float leftover = MathF.Atan2(Vector3.Dot(Vector3.Cross(end, start), t0), Vector3.Dot(end, start));
        for (int k = 0; k <= Samples; k++)
        {
            float roll = leftover * k / Samples;
            var t = tangents[k];
            var q = Quaternion.CreateFromAxisAngle(t, roll);
            var up = Vector3.Normalize(Vector3.Transform(ups[k], q));
            _frames[k] = FrameRotation(t, up);
        }
        _frames[Samples] = _frames[0];
    }

    /// <summary>The rotation that turns local z into <paramref name="forward"/> and local y into <paramref name="up"/>.</summary>
    public static Quaternion FrameRotation(Vector3 forward, Vector3 up)
    {
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Position and frame at a distance along the lap (any value; wraps).</summary>
    public void Sample(float distance, out Vector3 position, out Quaternion rotation)
    {
        float d = distance % Length;
        if (d < 0f) d += Length;
        float x = d / Length * Samples;
        int i = (int)x;
        if (i >= Samples) i = Samples - 1;
        float f = x - i;
        position = Vector3.Lerp(_positions[i], _positions[i + 1], f);
        rotation = Quaternion.Slerp(_frames[i], _frames[i + 1], f);
    }

    public Vector3 PositionAt(float distance) { Sample(distance, out var p, out _); return p; }
}

/// <summary>The motor's lap: one turn of the loop in <see cref="LapSeconds"/> at speed 1, facing along the path.</summary>
public sealed class MotorClip : AnimationClip
{
    /// <summary>The lap in the clip's own single precision; <see cref="Track.LapSeconds"/> is the one figure.</summary>
    public const float LapSeconds = (float)Track.LapSeconds;
    private readonly LoopPath _path;

    public MotorClip(LoopPath path) : base(Track.MotorClipName, LapSeconds) { _path = path; }

    /// <summary>Distance along the loop at clip time t.</summary>
    public static float DistanceAt(float t) => t / LapSeconds * LoopPath.Length;

    public override void Sample(float t, out Vector3 position, out Quaternion rotation) =>
        _path.Sample(DistanceAt(t), out position, out rotation);
}
