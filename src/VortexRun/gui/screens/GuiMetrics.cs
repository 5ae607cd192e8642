using VortexRun.Platform;

namespace VortexRun;

/// <summary>The screen of the current GUI call as the menu screens lay out on it: pixels per design unit, size and centre.</summary>
public sealed class GuiMetrics
{
    public float k, w, h, cx, cy;

    /// <summary>Measured again at the start of each call, so a resized window lays out at once.</summary>
    public void Measure()
    {
        w = Engine.Screen.width;
        h = Engine.Screen.height;
        k = w / GuiCanvas.DesignWidth;
        cx = w * 0.5f;
        cy = h * 0.5f;
    }
}
