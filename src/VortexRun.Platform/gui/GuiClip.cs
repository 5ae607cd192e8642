using System.Numerics;

namespace VortexRun.Platform;

/// <summary>Scissor rectangles of the GUI, in screen pixels. A width below 0 means no scissor.</summary>
public static class GuiClip
{
    public static readonly Rect None = new(0, 0, -1, -1);

    public static bool IsNone(Rect clip) => clip.width < 0;

    /// <summary>The overlap of two scissors (either may be none); an empty overlap has width 0.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        if (IsNone(a)) return b;
        if (IsNone(b)) return a;
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The axis-aligned box around four points.</summary>
    public static Rect Bounds(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        float x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        float y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>True when the quad cannot show through the scissor.</summary>
    public static bool OutsideClip(in GuiQuad q, Rect clip)
    {
        if (IsNone(clip)) return false;
        if (clip.width <= 0f || clip.height <= 0f) return true;
        var b = Bounds(q.p0, q.p1, q.p2, q.p3);
        return b.xMax <= clip.x || b.x >= clip.xMax || b.yMax <= clip.y || b.y >= clip.yMax;
    }
}
