using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Mesh building for the world: flat outlines extruded along z (obstacles) and the tube swept along
/// the loop. Front faces are clockwise seen from outside (the normal is (b − a) × (c − a)).
/// </summary>
public sealed class MeshBuild
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;
    public Vector3 NormalOf(int index) => _n[index];

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(p);
        _n.Add(n);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle, flipping it if needed so that it faces along <paramref name="facing"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(n, facing) < 0f) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uvs = _uv.ToArray(),
            triangles = _t.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Extrudes a simple polygon in the xy plane (either winding) from z = −depth/2 to +depth/2, with
    /// two caps and the side walls. UVs: caps planar in xy, sides along the outline and z.
    /// </summary>
    public void Prism(IReadOnlyList<Vector2> outline, float depth, float uvScale)
    {
        int count = outline.Count;
        float half = depth * 0.5f;
        var tris = Triangulate(outline);
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            int first = _v.Count;
            var normal = new Vector3(0, 0, side);
            for (int i = 0; i < count; i++)
            {
                var p = outline[i];
                Vertex(new Vector3(p.X, p.Y, half * side), normal, new Vector2(p.X, p.Y) * uvScale + new Vector2(0.5f));
            }
            for (int i = 0; i < tris.Count; i += 3)
                Triangle(first + tris[i], first + tris[i + 1], first + tris[i + 2], normal);
        }
        float signedArea = SignedArea(outline);
        float along = 0f;
        for (int i = 0; i < count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % count];
            var e = b - a;
            float len = e.Length();
            if (len < 1e-6f) continue;
            // Outward normal of the edge for the outline's winding.
            var out2 = signedArea > 0 ? new Vector2(e.Y, -e.X) / len : new Vector2(-e.Y, e.X) / len;
            var n = new Vector3(out2, 0f);
            float u0 = along * uvScale, u1 = (along + len) * uvScale;
            int i0 = Vertex(new Vector3(a, -half), n, new Vector2(u0, 0f));
            int i1 = Vertex(new Vector3(b, -half), n, new Vector2(u1, 0f));
            int i2 = Vertex(new Vector3(b, half), n, new Vector2(u1, depth * uvScale));
            int i3 = Vertex(new Vector3(a, half), n, new Vector2(u0, depth * uvScale));
            Triangle(i0, i1, i2, n);
            Triangle(i0, i2, i3, n);
            along += len;
        }
    }

    public static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float a = 0f;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon; returns index triples (winding not normalised).</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<int>();
        var idx = new List<int>(poly.Count);
        for (int i = 0; i < poly.Count; i++) idx.Add(i);
        bool ccw = SignedArea(poly) > 0f;
        int guard = poly.Count * poly.Count + 10;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k - 1 + idx.Count) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                var a = poly[ia];
                var b = poly[ib];
                var c = poly[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (ccw ? cross <= 1e-9f : cross >= -1e-9f)
                {
                    // A straight corner can be dropped without a triangle.
                    if (MathF.Abs(cross) <= 1e-9f) { idx.RemoveAt(k); clipped = true; break; }
                    continue;
                }
                bool inside = false;
                for (int m = 0; m < idx.Count && !inside; m++)
                {
                    int im = idx[m];
                    if (im == ia || im == ib || im == ic) continue;
                    inside = PointInTriangle(poly[im], a, b, c);
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>Point-in-polygon by crossings (for checking shapes against their colliders).</summary>
    public static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
