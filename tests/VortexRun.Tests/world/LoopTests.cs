/*
 * Checks the geometry of the closed loop: the track points, the smoothness and spacing of the
 * path, and the tube mesh built round it. The path tests sample LoopPath.Default by distance and
 * need no scene, while the point and mesh tests boot a WorldScene first. Distances are measured
 * against LoopPath.Length and Section.TubeRadius, so a change to either moves several of these
 * limits.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.World;

/// <summary>The loop, its ring and the tube: the shape the rest of the world is measured on.</summary>
public class LoopTests
{
    [Fact]
    public void The_165_points_are_children_of_the_track_in_path_order_four_units_apart()
    {
        var w = WorldScene.Boot();
        Assert.Equal(Track.PointCount, w.track.points.Count);
        for (int k = 0; k < Track.PointCount; k++)
        {
            var p = w.track.points[k];
            Assert.Same(w.track.Owner, p.Parent);
            // The remainder makes the first point follow the last, so the closing gap is checked
            // too.
            var next = w.track.points[(k + 1) % Track.PointCount];
            float gap = Vector3.Distance(p.Position, next.Position);
            // The straight gap between two points is a little shorter than the curved path, hence
            // a range just below 4.
            Assert.InRange(gap, 3.98f, 4.0f);
            // Each point looks towards the next one.
            Assert.True(Vector3.Dot(p.Forward, Vector3.Normalize(next.Position - p.Position)) > 0.999f, $"point {k}");
        }
    }

    [Fact]
    public void The_loop_closes_smoothly_and_climbs()
    {
        var path = LoopPath.Default;
        path.Sample(0f, out var p0, out var q0);
        path.Sample(LoopPath.Length - 0.01f, out var p1, out var q1);
        Assert.True(Vector3.Distance(p0, p1) < 0.02f);
        // A quaternion and its negative describe the same rotation, so a dot product near -1 is as
        // good a match as one near 1.
        Assert.True(Quaternion.Dot(q0, q1) is > 0.9999f or < -0.9999f);
        float minY = float.MaxValue, maxY = float.MinValue;
        for (float s = 0; s < LoopPath.Length; s += 1f)
        {
            var y = path.PositionAt(s).Y;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        Assert.True(maxY - minY > 20f, "the loop should climb and dive");
    }

    [Fact]
    public void The_frame_does_not_twist_and_the_bends_stay_wider_than_the_tube()
    {
        var path = LoopPath.Default;
        const float step = 0.5f;
        for (float s = 0; s < LoopPath.Length; s += step)
        {
            path.Sample(s, out var a, out var qa);
            path.Sample(s + step, out var b, out var qb);
            path.Sample(s + 2 * step, out var c, out _);
            var rightA = Vector3.Transform(Vector3.UnitX, qa);
            var upB = Vector3.Transform(Vector3.UnitY, qb);
            // Rotation-minimising: the up direction does not swing sideways as the path goes on
            // (apart from the lap's leftover roll, spread thinly over the whole loop).
            Assert.True(MathF.Abs(Vector3.Dot(upB, rightA)) < 0.002f, $"twist at {s}");
            // Radius of the circle through three points half a unit apart.
            float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ac = Vector3.Distance(a, c);
            float area = Vector3.Cross(b - a, c - a).Length() * 0.5f;
            // The radius is the product of the sides over four times the area. On a straight
            // stretch the area tends to zero; the floor avoids a division by zero and yields a
            // huge radius, which passes.
            float radius = ab * bc * ac / (4f * MathF.Max(area, 1e-9f));
            Assert.True(radius > 40f, $"bend radius {radius} at {s}");
        }
    }

    [Fact]
    public void Distant_parts_of_the_loop_keep_clear_of_each_other()
    {
        var path = LoopPath.Default;
        // Leaves out stretches within 40 units along the path in either direction, which are
        // naturally close. The second distance can run past the loop's length, so PositionAt has
        // to accept such values.
        for (float s = 0; s < LoopPath.Length; s += 4f)
            for (float t = s + 40f; t < s + LoopPath.Length - 40f; t += 4f)
                Assert.True(Vector3.Distance(path.PositionAt(s), path.PositionAt(t)) > 4f * Section.TubeRadius);
    }

    [Fact]
    public void The_tube_is_seen_from_inside_in_chunks_small_enough_for_16_bit_indices()
    {
        var w = WorldScene.Boot();
        var tube = w.track.Owner.Find("Tube")!;
        Assert.True(tube.ChildCount > 1);
        for (int c = 0; c < tube.ChildCount; c++)
        {
            var r = tube.GetChild(c).GetComponent<MeshRenderer>()!;
            Assert.Same(w.data.qualityMaterials.tube, r.sharedMaterial);
            var m = r.mesh!;
            Assert.True(m.vertices.Length <= 65535);
            // Samples one triangle in 97, since each one is compared with the whole path. The
            // factor 3 keeps the index on a triangle's first corner.
            for (int i = 0; i < m.triangles.Length; i += 3 * 97)
            {
                Vector3 a = m.vertices[m.triangles[i]], b = m.vertices[m.triangles[i + 1]], cc = m.vertices[m.triangles[i + 2]];
                // The cross product follows the winding order, so reversed corners would point it
                // away from the axis and fail the test below.
                var front = Vector3.Cross(b - a, cc - a);
                var centre = (a + b + cc) / 3f;
                // The visible side faces the axis: the path's centre line is in front of it.
                float nearest = float.MaxValue;
                Vector3 axis = default;
                for (float s = 0; s < LoopPath.Length; s += 1f)
                {
                    var p = LoopPath.Default.PositionAt(s);
                    float d = Vector3.DistanceSquared(p, centre);
                    if (d < nearest) { nearest = d; axis = p; }
                }
                Assert.True(Vector3.Dot(front, axis - centre) > 0f);
                // The path is sampled one unit apart, which can only lengthen the measured
                // distance, and the range allows more above the radius than below it.
                Assert.InRange(MathF.Sqrt(nearest), Section.TubeRadius - 0.1f, Section.TubeRadius + 0.6f);
            }
        }
    }
}
