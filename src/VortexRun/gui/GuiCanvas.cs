using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The design canvas shared by the menu widgets: 1280 units across the screen's width,
/// k = W / 1280 pixels per unit for both axes, positions anchored at the vertical centre.
/// </summary>
public static class GuiCanvas
{
    public const float DesignWidth = 1280f;

    /// <summary>Pixels per design unit.</summary>
    public static float k => Engine.Screen.width / DesignWidth;
    public static float cx => Engine.Screen.width * 0.5f;
    public static float cy => Engine.Screen.height * 0.5f;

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
