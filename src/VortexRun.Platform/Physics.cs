using System.Numerics;

namespace VortexRun.Platform;

/// <summary>A box collider in its object's local space (centre and size), oriented with the object.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public BoxCollider() { }
    public BoxCollider(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    protected internal override bool Recyclable => true;

    protected internal override void ResetToTemplate(Component template, CopyMap map)
    {
        var t = (BoxCollider)template;
        center = t.center;
        size = t.size;
    }
}

public struct RaycastHit
{
    public BoxCollider collider;
    public float distance;
    public Vector3 point;
}

/// <summary>Ray casts against the live box colliders of the scene.</summary>
public static class Physics
{
    /// <summary>Nearest hit along a ray within maxDistance (direction need not be normalised).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float len = direction.Length();
        if (len <= 0f) return false;
        var dir = direction / len;
        float best = float.PositiveInfinity;
        // Indexed, not foreach over the read-only view: this runs every frame and must not allocate.
        var all = Engine.Scene.components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not BoxCollider box || !box.IsLive) continue;
            if (RayBox(origin, dir, box, maxDistance, out float t) && t < best)
            {
                best = t;
                hit.collider = box;
                hit.distance = t;
                hit.point = origin + dir * t;
            }
        }
        return best <= maxDistance;
    }

    /// <summary>
    /// Nearest hit along a ray within maxDistance against the live box colliders of one object and its
    /// descendants only: a cheap probe when the caller knows what it is looking at.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, SceneObject within)
    {
        hit = default;
        float len = direction.Length();
        if (len <= 0f) return false;
        var dir = direction / len;
        float best = float.PositiveInfinity;
        CastTree(within, origin, dir, maxDistance, ref best, ref hit);
        return best <= maxDistance;
    }

    private static void CastTree(SceneObject o, Vector3 origin, Vector3 dir, float maxDistance, ref float best, ref RaycastHit hit)
    {
        var cs = o.components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not BoxCollider box || !box.IsLive) continue;
            if (RayBox(origin, dir, box, maxDistance, out float t) && t < best)
            {
                best = t;
                hit.collider = box;
                hit.distance = t;
                hit.point = origin + dir * t;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) CastTree(o.GetChild(i), origin, dir, maxDistance, ref best, ref hit);
    }

    /// <summary>Slab test in the box's local space; scale is part of the transform.</summary>
    internal static bool RayBox(Vector3 origin, Vector3 dir, BoxCollider box, float maxDistance, out float tHit)
    {
        tHit = 0f;
        if (!box.Owner.TryGetWorldToLocal(out var inv)) return false;
        var o = Vector3.Transform(origin, inv) - box.center;
        var end = Vector3.Transform(origin + dir * maxDistance, inv) - box.center;
        var d = end - o; // parameter 0..1 spans 0..maxDistance
        var half = box.size * 0.5f;
        float t0 = 0f, t1 = 1f;
        if (!Slab(o.X, d.X, half.X, ref t0, ref t1)) return false;
        if (!Slab(o.Y, d.Y, half.Y, ref t0, ref t1)) return false;
        if (!Slab(o.Z, d.Z, half.Z, ref t0, ref t1)) return false;
        tHit = t0 * maxDistance;
        return true;
    }

    private static bool Slab(float o, float d, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -half && o <= half;
        float a = (-half - o) / d, b = (half - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
