using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The play button: drawn as a square texture, touched only inside a right-pointing triangle
/// whose left side stands at a fifth of the width and reaches a fifth of the width above and below.
/// </summary>
public sealed class ButtonPlay : IMenuWidget
{
    public Texture? texNormal;
    public Texture? texActive;
    public Rect rect;
    public float alpha = 1f;
    public bool clickable { get; set; } = true;
    public float animScale = 1.2f;
    public bool locked;

    /// <summary>The hit triangle of a square: tip, upper corner, lower corner.</summary>
    public static void Triangle(Rect r, out Vector2 a, out Vector2 b, out Vector2 c)
    {
        a = new Vector2(r.x + r.width, r.y + r.height - 0.5f * r.height);
        b = new Vector2(r.x + 0.2f * r.width, r.y - 0.2f * r.width);
        c = new Vector2(r.x + 0.2f * r.width, r.y + r.height + 0.2f * r.width);
    }

    public bool Clicked()
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        var tex = texNormal;
        float drawAlpha = alpha;
        var p = GuiCanvas.Pointer();
        Triangle(rect, out var a, out var b, out var c);
        if (alpha <= 0f) return false;

        bool inside;
        if (Sys.PointInTriangle(p, a, b, c))
        {
            if (GuiCanvas.PointerWentDown && clickable) locked = true;
            if (locked)
            {
                tex = texActive;
                drawAlpha = 1f;
                animScale = GuiCanvas.Ease(animScale, 1.2f);
            }
            else animScale = GuiCanvas.Ease(animScale, 1f);
            inside = true;
        }
        else
        {
            animScale = GuiCanvas.Ease(animScale, 1f);
            inside = false;
        }
        bool result = GuiCanvas.ReleaseOver(inside, ref locked);
        rect = GuiCanvas.ScaleAboutCentre(rect, animScale);
        GuiCanvas.SetAlpha(drawAlpha);
        gui.DrawTexture(rect, tex);
        gui.color = saved;
        return result;
    }

    /// <summary>True while a press that began in the triangle is held inside it (and the button is clickable).</summary>
    public bool Pressed()
    {
        var p = GuiCanvas.Pointer();
        Triangle(rect, out var a, out var b, out var c);
        if (alpha <= 0f) return false;
        if (Sys.PointInTriangle(p, a, b, c) && locked && GuiCanvas.PointerHeld) return clickable;
        return false;
    }
}

public static partial class Sys
{
    /// <summary>
    /// Whether p lies in the triangle, for either winding: the three edge signs agree, a zero
    /// counting as positive (so a point on an edge is inside only when the inside signs are positive).
    /// </summary>
    public static bool PointInTriangle(Vector2 p, Vector2 v1, Vector2 v2, Vector2 v3)
    {
        float d1 = (v1.X - p.X) * (v2.Y - v1.Y) - (v1.Y - p.Y) * (v2.X - v1.X);
        float d2 = (v2.X - p.X) * (v3.Y - v2.Y) - (v2.Y - p.Y) * (v3.X - v2.X);
        float d3 = (v3.X - p.X) * (v1.Y - v3.Y) - (v3.Y - p.Y) * (v1.X - v3.X);
        int s1 = d1 >= 0f ? 1 : -1, s2 = d2 >= 0f ? 1 : -1, s3 = d3 >= 0f ? 1 : -1;
        return s1 == s2 && s2 == s3;
    }
}
