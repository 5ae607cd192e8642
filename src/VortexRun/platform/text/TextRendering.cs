using System.Numerics;

namespace VortexRun.Platform;

/// <summary>A font face found through the system's font configuration.</summary>
public sealed class FontFace
{
    public readonly string family;
    public readonly bool bold;
    internal object? handle;
    public FontFace(string family, bool bold) { this.family = family; this.bold = bold; }
    public override string ToString() => $"FontFace({family}{(bold ? " bold" : "")})";
}

/// <summary>
/// Text measuring and glyph quads from glyph atlases. The GUI draws labels with it, and the scene
/// backend draws 3-D text meshes with the same quads scaled into scene units.
/// </summary>
public static partial class TextRendering
{
    /// <summary>Size of a single line of text in pixels.</summary>
    public static Vector2 Measure(FontFace font, int pixelSize, ReadOnlySpan<char> text) =>
        new(text.Length * pixelSize * 0.5f, pixelSize * 1.2f);

    /// <summary>Appends the glyph quads of one line of text whose top-left corner is at <paramref name="topLeft"/>.</summary>
    public static void AppendText(List<GuiQuad> into, FontFace font, int pixelSize, ReadOnlySpan<char> text,
        Vector2 topLeft, ColorRGBA color, Matrix3x2 transform, Rect clip)
    {
    }
}
