using System.Numerics;

namespace VortexRun;

/// <summary>How far one can see inside the tube while its wall is closed: the bends hide the rest.</summary>
public static class TubeSight
{
    /// <summary>
    /// An upper bound of the distance between two points inside a closed tube of <paramref name="radius"/>
    /// around the path that see each other. A line of sight from the section at s to the one at s + d stays
    /// within the radius of the axis at every section between, and its ends are within the radius of the
    /// chord between the two axis points, so the axis between them is within twice the radius of that
    /// chord; where it strays further, the sections cannot see each other, nor any beyond them, since a
    /// line to those would pass through the blocked one.
    /// </summary>
    public static float LongestSight(LoopPath path, float radius, float step = 0.5f)
    {
        int n = (int)(LoopPath.Length / step);
        var axis = new Vector3[n];
        for (int i = 0; i < n; i++) axis[i] = path.PositionAt(i * step);
        float limit = 2f * radius, longest = 0f;
        for (int s = 0; s < n; s++)
        {
            var a = axis[s];
            for (int d = 1; d < n / 2; d++)
            {
                var b = axis[(s + d) % n];
                bool blocked = false;
                for (int t = 1; t < d && !blocked; t++)
                    blocked = DistanceToSegment(axis[(s + t) % n], a, b) > limit;
                if (blocked) break;
                longest = MathF.Max(longest, Vector3.Distance(a, b) + limit);
            }
        }
        return longest;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float along = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * along);
    }
}
