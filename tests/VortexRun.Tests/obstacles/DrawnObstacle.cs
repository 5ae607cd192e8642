using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Obstacles;

/// <summary>Where an obstacle is drawn: rays against the triangles of its body, wherever it hangs.</summary>
internal static class DrawnObstacle
{
    /// <summary>Whether a segment in world space from <paramref name="origin"/>, <paramref name="length"/> long along <paramref name="direction"/> (unit), meets the body of the obstacle.</summary>
    public static bool Meets(SceneObject obstacle, Vector3 origin, Vector3 direction, float length)
    {
        var body = obstacle.Find("Body")!;
        var mesh = body.GetComponent<MeshRenderer>()!.mesh!;
        Assert.True(body.TryGetWorldToLocal(out var toLocal));
        var from = Vector3.Transform(origin, toLocal);
        var to = Vector3.Transform(origin + direction * length, toLocal);
        float t = FirstHit(mesh, from, to - from);
        return t <= 1f;
    }

    /// <summary>Möller–Trumbore against every triangle of a mesh: the least t > 0 at which origin + t × dir meets one; +∞ for none.</summary>
    public static float FirstHit(Mesh mesh, Vector3 origin, Vector3 dir)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        float best = float.PositiveInfinity;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            var e1 = b - a;
            var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f) continue;
            float inv = 1f / det;
            var s = origin - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float vv = Vector3.Dot(dir, q) * inv;
            if (vv < 0f || u + vv > 1f) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t > 0f && t < best) best = t;
        }
        return best;
    }
}
