using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The design canvas shared by the menu widgets: 1280 × 720 units, k pixels per unit for both axes,
/// centred in the window. k is the smaller of W / 1280 and H / 720, so the whole canvas fits any
/// window shape: a window wider than 16:9 (21:9 and 32:9 monitors, a window dragged wide) leaves
/// bands at the sides, a narrower one (16:10, 4:3) bands above and below.
/// </summary>
public static class GuiCanvas
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    /// <summary>Pixels per design unit.</summary>
    public static float k => Scale(Engine.Screen.width, Engine.Screen.height);
    public static float cx => Engine.Screen.width * 0.5f;
    public static float cy => Engine.Screen.height * 0.5f;
    /// <summary>The canvas's left edge in window pixels.</summary>
    public static float left => Left(Engine.Screen.width, Engine.Screen.height);
    /// <summary>The canvas's width in window pixels: 1280 k.</summary>
    public static float width => DesignWidth * k;

    /// <summary>Pixels per design unit in a window of the given size.</summary>
    public static float Scale(float windowWidth, float windowHeight) =>
        MathF.Max(0f, MathF.Min(windowWidth / DesignWidth, windowHeight / DesignHeight));

    /// <summary>The left edge of the centred canvas in a window of the given size.</summary>
    public static float Left(float windowWidth, float windowHeight) =>
        (windowWidth - DesignWidth * Scale(windowWidth, windowHeight)) * 0.5f;

    /// <summary>The pointer as a point of the current GUI coordinates (the GUI matrix undone).</summary>
    public static Vector2 Pointer()
    {
        var p = Engine.Input.mousePosition;
        return Engine.Gui.ScreenToGuiPoint(new Vector2(p.X, Engine.Screen.height - p.Y));
    }

    public static bool PointerWentDown => Engine.Input.GetMouseButtonDown(0);
    public static bool PointerWentUp => Engine.Input.GetMouseButtonUp(0);
    public static bool PointerHeld => Engine.Input.GetMouseButton(0);

    /// <summary>
    /// The end of a press in a frame with a release: true when the press began on the widget and
    /// ends over it; the press is over either way. False in frames without a release.
    /// </summary>
    public static bool ReleaseOver(bool over, ref bool locked)
    {
        if (!PointerWentUp) return false;
        bool result = over && locked;
        locked = false;
        return result;
    }

    /// <summary>The feedback easing: one tenth of the way to the target per call.</summary>
    public static float Ease(float value, float target) => value + (target - value) * 0.1f;

    /// <summary>The rectangle scaled by s about its centre.</summary>
    public static Rect ScaleAboutCentre(Rect r, float s)
    {
        float w = r.width * s, h = r.height * s;
        return new Rect(r.x - (w - r.width) * 0.5f, r.y - (h - r.height) * 0.5f, w, h);
    }

    /// <summary>The current GUI colour with another alpha.</summary>
    public static void SetAlpha(float alpha)
    {
        var c = Engine.Gui.color;
        c.a = alpha;
        Engine.Gui.color = c;
    }
}
