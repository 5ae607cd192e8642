using System.Numerics;

namespace VortexRun.Platform;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Whether text is cut at its rectangle (minus padding) or may run over it.</summary>
public enum TextClipping { Overflow, Clip }

public enum FontStyle { Normal, Bold }

/// <summary>Insets of a rectangle, in pixels.</summary>
public struct RectOffset
{
    public int left, right, top, bottom;

    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    /// <summary>The rectangle shrunk by these insets.</summary>
    public Rect Remove(Rect r) => new(r.x + left, r.y + top, r.width - left - right, r.height - top - bottom);
}

/// <summary>The look of a style in one state: an optional background and the text colour.</summary>
public sealed class GuiStyleState
{
    public Texture? background;
    public ColorRGBA textColor = ColorRGBA.White;

    public GuiStyleState() { }
    public GuiStyleState(GuiStyleState o) { background = o.background; textColor = o.textColor; }
}

/// <summary>
/// How a label, button, toggle or text field looks: font, integer pixel size, text colour and
/// background per state, alignment, padding, content offset and clipping.
/// States: normal; hover (pointer over); active (pressed); focused (text field with the keyboard);
/// onNormal / onHover / onActive for a toggle that is on.
/// A background is drawn as a nine-slice: <see cref="border"/> (texture pixels) stays unstretched and
/// is scaled by the ratio of the rectangle's short side to the texture's, so corners keep their
/// proportions on every rectangle.
/// </summary>
public sealed class GuiStyle
{
    public string name = "";
    public FontFace? font;
    public int fontSize = 16;
    public FontStyle fontStyle;
    public GuiStyleState normal = new(), hover = new(), active = new(), focused = new();
    public GuiStyleState onNormal = new(), onHover = new(), onActive = new();
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public RectOffset padding;
    public RectOffset border;
    public Vector2 contentOffset;
    public TextClipping clipping = TextClipping.Overflow;

    public GuiStyle() { }

    public GuiStyle(string name) { this.name = name; }

    /// <summary>A deep copy: the states are copied too, so changing the copy never touches the original.</summary>
    public GuiStyle(GuiStyle o)
    {
        name = o.name;
        font = o.font;
        fontSize = o.fontSize;
        fontStyle = o.fontStyle;
        normal = new GuiStyleState(o.normal);
        hover = new GuiStyleState(o.hover);
        active = new GuiStyleState(o.active);
        focused = new GuiStyleState(o.focused);
        onNormal = new GuiStyleState(o.onNormal);
        onHover = new GuiStyleState(o.onHover);
        onActive = new GuiStyleState(o.onActive);
        alignment = o.alignment;
        padding = o.padding;
        border = o.border;
        contentOffset = o.contentOffset;
        clipping = o.clipping;
    }

    /// <summary>The face text is drawn with: the style's font (or the default), bold when asked.</summary>
    public FontFace Face
    {
        get
        {
            var f = font ?? FontFace.Default;
            return fontStyle == FontStyle.Bold ? f.Bold : f;
        }
    }

    public override string ToString() => $"GuiStyle({name} {fontSize}px)";
}
