using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The tube's cross-section: angles in degrees counter-clockwise from "up" (the camera's side at roll 0),
/// as seen looking along the tube, so an angle here is the same as a roll of the camera pivot.
/// </summary>
public static class Section
{
    public const float TubeRadius = 2.75f;
    /// <summary>Distance of the camera from the tube's axis.</summary>
    public const float CameraRadius = 1.6f;
    /// <summary>Obstacle outlines reach past the wall so they meet it without a seam.</summary>
    public const float OuterRadius = 2.95f;

    /// <summary>
    /// Steps of an arc of outline: fine where it can be seen, coarse beyond the wall, where it only has
    /// to stay outside the tube (a 15° chord of the outer radius keeps 2.92 from the axis). Inside, a
    /// step bows as far from its arc as a 5° step at the wall (0.0026 units), so arcs near the axis take
    /// longer steps: every triangle costs a software GL on its main thread, and a block's inner arc
    /// needs ten steps, not eighteen, to look as round.
    /// </summary>
    public static int ArcSteps(float spanDegrees, float radius, int atLeast = 2) =>
        Math.Max(atLeast, (int)MathF.Ceiling(MathF.Abs(spanDegrees) / ArcStep(radius)));

    /// <summary>The longest step of an arc of this radius, in degrees (the bow of a step grows with radius × step²).</summary>
    private static float ArcStep(float radius) =>
        radius > TubeRadius ? 15f : MathF.Min(15f, 5f * MathF.Sqrt(TubeRadius / MathF.Max(radius, 0.01f)));

    public static Vector2 At(float degrees, float radius)
    {
        float a = degrees * MathUtil.Deg2Rad;
        return new Vector2(-MathF.Sin(a) * radius, MathF.Cos(a) * radius);
    }

    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    public static Vector2[] Rotated(Vector2[] poly, float degrees)
    {
        var r = new Vector2[poly.Length];
        for (int i = 0; i < poly.Length; i++) r[i] = Rotate(poly[i], degrees);
        return r;
    }

    /// <summary>The part of a ring between two radii over an angular span.</summary>
    public static Vector2[] RingSector(float centre, float width, float inner, float outer)
    {
        int outerSteps = ArcSteps(width, outer), innerSteps = ArcSteps(width, inner);
        var pts = new List<Vector2>();
        for (int i = 0; i <= outerSteps; i++) pts.Add(At(centre - width / 2 + width * i / outerSteps, outer));
        for (int i = innerSteps; i >= 0; i--) pts.Add(At(centre - width / 2 + width * i / innerSteps, inner));
        return pts.ToArray();
    }

    /// <summary>The slice of the tube beyond a chord, cut so that it covers <paramref name="cover"/> degrees at the camera's radius.</summary>
    public static Vector2[] Segment(float centre, float cover)
    {
        float y0 = CameraRadius * MathF.Cos(cover * 0.5f * MathUtil.Deg2Rad);
        float alpha = MathF.Acos(y0 / OuterRadius) * MathUtil.Rad2Deg;
        int steps = ArcSteps(2 * alpha, OuterRadius);
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++) pts[i] = At(-alpha + 2 * alpha * i / steps, OuterRadius);
        return Rotated(pts, centre);
    }

    /// <summary>A straight bar across the whole tube through its axis.</summary>
    public static Vector2[] Bar(float centre, float halfWidth)
    {
        float l = OuterRadius;
        var pts = new[] { new Vector2(halfWidth, -l), new Vector2(halfWidth, l), new Vector2(-halfWidth, l), new Vector2(-halfWidth, -l) };
        return Rotated(pts, centre);
    }

    /// <summary>Arms of equal width from the axis to the wall, evenly spread, as one outline.</summary>
    public static Vector2[] Star(int arms, float halfWidth, float firstArm)
    {
        var pts = new List<Vector2>();
        float step = 360f / arms;
        float innerR = halfWidth / MathF.Sin(step * 0.5f * MathUtil.Deg2Rad);
        for (int k = 0; k < arms; k++)
        {
            float dir = firstArm + k * step;
            pts.Add(Rotate(new Vector2(halfWidth, OuterRadius), dir));
            pts.Add(Rotate(new Vector2(-halfWidth, OuterRadius), dir));
            pts.Add(At(dir + step * 0.5f, innerR));
        }
        return pts.ToArray();
    }

    /// <summary>A triangular tooth from the wall, its tip at <paramref name="tip"/> from the axis, covering <paramref name="cover"/> degrees at the camera's radius.</summary>
    public static Vector2[] Tooth(float centre, float cover, float tip)
    {
        float h = cover * 0.5f * MathUtil.Deg2Rad;
        float baseY = OuterRadius;
        float x = CameraRadius * MathF.Sin(h) * (baseY - tip) / (CameraRadius * MathF.Cos(h) - tip);
        var pts = new[] { new Vector2(0f, tip), new Vector2(x, baseY), new Vector2(-x, baseY) };
        return Rotated(pts, centre);
    }

    /// <summary>The wall between one edge of a triangular hole (vertices at <paramref name="corner"/> from the axis) and the tube.</summary>
    public static Vector2[] HoleEdgePiece(float fromAngle, float toAngle, float corner)
    {
        var pts = new List<Vector2> { At(fromAngle, corner), At(toAngle, corner) };
        int steps = ArcSteps(toAngle - fromAngle, OuterRadius);
        for (int i = 0; i <= steps; i++) pts.Add(At(toAngle + (fromAngle - toAngle) * i / steps, OuterRadius));
        return pts.ToArray();
    }

    /// <summary>
    /// The arcs of the camera's circle that the outlines cover, as (start, end) in degrees with
    /// start in 0..360 and end > start; found by sampling every 0.05°.
    /// </summary>
    public static List<(float start, float end)> CoveredArcs(IReadOnlyList<Vector2[]> outlines, float radius = CameraRadius)
    {
        const int n = 7200;
        var covered = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = At(i * 360f / n, radius);
            foreach (var o in outlines)
                if (MeshBuild.Contains(o, p)) { covered[i] = true; break; }
        }
        var arcs = new List<(float, float)>();
        int first = -1;
        for (int i = 0; i < n; i++) if (!covered[i]) { first = i; break; }
        if (first < 0) { arcs.Add((0f, 360f)); return arcs; }
        for (int k = 1; k <= n; k++)
        {
            int i = (first + k) % n;
            if (!covered[i]) continue;
            int len = 0;
            while (covered[(i + len) % n]) len++;
            arcs.Add((i * 360f / n, (i + len - 1) * 360f / n));
            k += len;
        }
        return arcs;
    }
}

/// <summary>One obstacle type: its name, family and cross-section outlines (extruded along the tube).</summary>
public sealed record ObstacleDesign(string name, bool triangleFamily, Vector2[][] outlines);

/// <summary>
/// The eleven obstacle types. Widths are what they block at the camera's radius; every type leaves a
/// gap that a player can follow through the spirals and waves it is used in.
/// </summary>
public static class ObstacleShapes
{
    /// <summary>Thickness along the tube.</summary>
    public const float Depth = 0.5f;

    /// <summary>Obstacle types are numbered from 1 to this.</summary>
    public const int TypeCount = 11;

    public static ObstacleDesign Design(int type) => type switch
    {
        1 => new("Block", false, new[] { Section.RingSector(0f, 90f, 0.75f, Section.OuterRadius) }),
        2 => new("HalfWall", false, new[] { Section.Segment(0f, 150f) }),
        3 => new("Slot", false, new[] { Section.Segment(0f, 124f), Section.Segment(180f, 124f) }),
        4 => new("BigWall", false, new[] { Section.Segment(0f, 220f) }),
        5 => new("Bar", false, new[] { Section.Bar(0f, 1.0f) }),
        6 => new("Gear", false, new[]
        {
            Section.RingSector(0f, 46f, 0.95f, Section.OuterRadius), Section.RingSector(90f, 46f, 0.95f, Section.OuterRadius),
            Section.RingSector(180f, 46f, 0.95f, Section.OuterRadius), Section.RingSector(270f, 46f, 0.95f, Section.OuterRadius),
        }),
        7 => new("Propeller", false, new[] { Section.Star(3, Section.CameraRadius * MathF.Sin(25f * MathUtil.Deg2Rad), 0f) }),
        8 => new("Tooth", true, new[] { Section.Tooth(0f, 75f, 0.55f) }),
        9 => new("TwinTeeth", true, new[] { Section.Tooth(0f, 70f, 0.55f), Section.Tooth(180f, 70f, 0.55f) }),
        10 => new("Crown", true, new[] { Section.Tooth(0f, 55f, 0.6f), Section.Tooth(120f, 55f, 0.6f), Section.Tooth(240f, 55f, 0.6f) }),
        11 => new("Delta", true, new[]
        {
            Section.HoleEdgePiece(0f, 120f, 2.4f), Section.HoleEdgePiece(120f, 240f, 2.4f), Section.HoleEdgePiece(240f, 360f, 2.4f),
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// Builds the template of a type: "Body" (the extruded outlines), edge markers at the covered arcs'
    /// ends at the camera's radius (the near-miss sound's points), the obstacle script and its audio
    /// source. What it blocks is the simulation's (<c>ObstacleArcs</c>), not the scene's.
    /// </summary>
    public static SceneObject BuildTemplate(int type, Material material, AudioClip nearMiss, Mesh? bodyMesh = null)
    {
        var design = Design(type);
        var root = new SceneObject("type" + type.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        var obstacle = root.AddComponent(new Obstacle());
        root.AddComponent(new AudioSource { clip = nearMiss });

        var body = root.AddChild("Body");
        obstacle.geometry.Add(body.AddComponent(new MeshRenderer(bodyMesh ?? BodyMesh(type), material)));

        int edges = 0;
        foreach (var (start, end) in Section.CoveredArcs(design.outlines))
        {
            foreach (float edge in new[] { start, end })
            {
                var marker = root.AddChild("Edge" + edges++);
                var at = Section.At(edge, Section.CameraRadius);
                marker.LocalPosition = new Vector3(at.X, at.Y, 0f);
                obstacle.soundPoints.Add(marker);
            }
        }
        return root;
    }

    /// <summary>The extruded outlines of a type, its template's "Body".</summary>
    public static Mesh BodyMesh(int type)
    {
        var design = Design(type);
        var mb = new MeshBuild();
        foreach (var o in design.outlines) mb.Prism(o, Depth, 0.35f);
        return mb.ToMesh(design.name);
    }

    /// <summary>The bodies of types 1 to <see cref="TypeCount"/>, made side by side on the pool.</summary>
    public static Mesh[] BodyMeshes()
    {
        var meshes = new Mesh[TypeCount];
        Parallel.For(0, TypeCount, i => meshes[i] = BodyMesh(i + 1));
        return meshes;
    }
}
