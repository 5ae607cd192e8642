using System.Numerics;

namespace VortexRun.Platform;

public enum GuiEventType { Layout, Repaint, MouseDown, MouseUp, MouseDrag, KeyDown, KeyUp, Used }

/// <summary>The event of the current GUI pass. Positions are GUI space: pixels, origin top-left.</summary>
public sealed class GuiEvent
{
    public GuiEventType type;
    public Vector2 mousePosition;
    public Key keyCode;
    public char character;

    /// <summary>Marks the event as consumed; later controls of the pass see <see cref="GuiEventType.Used"/>.</summary>
    public void Use()
    {
        if (type != GuiEventType.Layout && type != GuiEventType.Repaint) type = GuiEventType.Used;
    }
}

/// <summary>
/// One textured quad of the GUI, in screen pixels (origin top-left), corners clockwise from top-left.
/// Text is drawn as quads of glyph-atlas textures. A null texture draws a plain colour.
/// </summary>
public struct GuiQuad
{
    public Texture? texture;
    public Vector2 p0, p1, p2, p3;
    /// <summary>Texture coordinates of the top-left and bottom-right corners (0..1, v down).</summary>
    public Vector2 uvMin, uvMax;
    /// <summary>The colour, or with <see cref="radial"/> the colour at the centre.</summary>
    public ColorRGBA color;
    /// <summary>With <see cref="radial"/>, the colour on the circle through the corners.</summary>
    public ColorRGBA rimColor;
    /// <summary>
    /// A radial gradient instead of one colour: <see cref="color"/> at the centre to <see cref="rimColor"/>
    /// on the circle through the corners, squashed to the quad's shape, worked out per pixel.
    /// </summary>
    public bool radial;
    /// <summary>Screen-space scissor; width &lt; 0 means none.</summary>
    public Rect clip;
}

/// <summary>What the repaint pass asked to draw, in order. Rebuilt every frame.</summary>
public sealed class GuiDrawList
{
    public readonly List<GuiQuad> quads = new(4096);
    public void Clear() => quads.Clear();
}
