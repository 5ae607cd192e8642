using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The canvas of the current GUI call as the menu screens lay out on it: pixels per design unit, the
/// canvas's width, the window's height and the canvas centre. The screens draw on the canvas (the GUI
/// matrix shifts it to the window's middle); what spans the window on purpose uses the window's own
/// left edge and width.
/// </summary>
public sealed class GuiMetrics
{
    public float k, w, h, cx, cy;
    public float windowLeft, windowWidth;
    /// <summary>The GUI matrix of the window itself, for what lays itself out in window pixels.</summary>
    public Matrix3x2 windowMatrix;

    /// <summary>
    /// Measured again at the start of each call, so a resized window lays out at once; returns the
    /// matrix that puts the canvas in the window's middle.
    /// </summary>
    public Matrix3x2 Measure(Matrix3x2 window)
    {
        windowWidth = Engine.Screen.width;
        h = Engine.Screen.height;
        k = GuiCanvas.Scale(windowWidth, h);
        w = GuiCanvas.DesignWidth * k;
        windowLeft = -GuiCanvas.Left(windowWidth, h);
        cx = w * 0.5f;
        cy = h * 0.5f;
        windowMatrix = window;
        return Matrix3x2.CreateTranslation(-windowLeft, 0f) * window;
    }

    /// <summary>A band across the whole window, from y down by height (canvas pixels).</summary>
    public Rect WindowBand(float y, float height) => new(windowLeft, y, windowWidth, height);
}
