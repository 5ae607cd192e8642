using System.Numerics;

namespace VortexRun.Platform;

/// <summary>
/// A font face found through the system's font configuration: a family and a weight
/// (400 regular, 700 bold; 200 light). Characters the family lacks are drawn from a fallback face.
/// </summary>
public sealed class FontFace
{
    public readonly string family;
    public readonly bool bold;
    public readonly int weight;
    internal object? handle;
    private FontFace? _boldVariant;

    public FontFace(string family, bool bold) : this(family, bold ? 700 : 400) { }

    public FontFace(string family, int weight)
    {
        this.family = family;
        this.weight = Math.Clamp(weight, 100, 900);
        bold = this.weight >= 600;
    }

    /// <summary>The face the GUI uses when a style names none.</summary>
    public static readonly FontFace Default = new("DejaVu Sans", 400);

    /// <summary>The bold face of the same family (itself when it is already bold).</summary>
    public FontFace Bold => bold ? this : _boldVariant ??= new FontFace(family, 700);

    public override string ToString() => $"FontFace({family} {weight})";
}

/// <summary>Vertical metrics of a face at a pixel size: ascent and descent as positive distances from the baseline.</summary>
public readonly record struct LineMetrics(float ascent, float descent, float lineHeight);

/// <summary>
/// Text measuring and glyph quads from glyph atlases. The GUI draws labels with it, and the scene
/// backend draws 3-D text meshes with the same quads scaled into scene units.
/// Layout is by glyph advances (no kerning, no shaping); one atlas per face and pixel size holds
/// the characters met so far, so steady-state drawing only looks glyphs up.
/// </summary>
public static partial class TextRendering
{
    /// <summary>Pixel sizes are kept in this range; larger text would need oversized atlases.</summary>
    public const int MinPixelSize = 1, MaxPixelSize = 400;
    /// <summary>Pixel size at which scene text (<see cref="TextMesh"/>) is laid out; the quads are then scaled into scene units.</summary>
    public const int ScenePixelSize = 64;

    /// <summary>
    /// Begins making the glyphs of a face at a pixel size on the thread pool, for text the first frame
    /// draws: an atlas takes 5–12 ms to make, on the drawing thread when nobody made it ahead.
    /// </summary>
    public static void MakeAhead(FontFace font, int pixelSize)
    {
        if (pixelSize >= MinPixelSize) GlyphAtlas.MakeAhead(font, pixelSize);
    }

    /// <summary>The face a text mesh draws with.</summary>
    public static FontFace FaceOf(TextMesh text)
    {
        var face = text.font ?? FontFace.Default;
        return text.bold ? face.Bold : face;
    }

    /// <summary>Size of a single line of text in pixels: the sum of the advances by the line height.</summary>
    public static Vector2 Measure(FontFace font, int pixelSize, ReadOnlySpan<char> text)
    {
        if (pixelSize < MinPixelSize) return Vector2.Zero;
        var atlas = GlyphAtlas.For(font, pixelSize);
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodePoint(text, ref i);
            width += atlas.Get(cp).advance;
        }
        return new Vector2(width, atlas.metrics.lineHeight);
    }

    /// <summary>Ascent, descent and line height of a face at a pixel size.</summary>
    public static LineMetrics Metrics(FontFace font, int pixelSize) =>
        pixelSize < MinPixelSize ? default : GlyphAtlas.For(font, pixelSize).metrics;

    /// <summary>
    /// Appends the glyph quads of one line of text whose top-left corner is at <paramref name="topLeft"/>.
    /// Positions are transformed by <paramref name="transform"/>; under a plain translation each glyph is
    /// snapped to whole pixels so small text stays sharp. Glyphs wholly outside <paramref name="clip"/> are skipped.
    /// </summary>
    public static void AppendText(List<GuiQuad> into, FontFace font, int pixelSize, ReadOnlySpan<char> text,
        Vector2 topLeft, ColorRGBA color, Matrix3x2 transform, Rect clip)
    {
        if (pixelSize < MinPixelSize || text.IsEmpty) return;
        var atlas = GlyphAtlas.For(font, pixelSize);
        bool translationOnly = transform.M11 == 1f && transform.M12 == 0f && transform.M21 == 0f && transform.M22 == 1f;
        float baseline = topLeft.Y + atlas.metrics.ascent;
        float pen = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodePoint(text, ref i);
            var g = atlas.Get(cp);
            if (g.w > 0)
            {
                var tex = atlas.texture;
                var q = new GuiQuad
                {
                    texture = tex,
                    uvMin = new Vector2(g.x / (float)tex.width, g.y / (float)tex.height),
                    uvMax = new Vector2((g.x + g.w) / (float)tex.width, (g.y + g.h) / (float)tex.height),
                    color = color,
                    clip = clip,
                };
                if (translationOnly)
                {
                    float ox = MathF.Round(pen + transform.M31), oy = MathF.Round(baseline + transform.M32);
                    float x0 = ox + g.left, y0 = oy + g.top;
                    q.p0 = new Vector2(x0, y0);
                    q.p1 = new Vector2(x0 + g.w, y0);
                    q.p2 = new Vector2(x0 + g.w, y0 + g.h);
                    q.p3 = new Vector2(x0, y0 + g.h);
                }
                else
                {
                    float x0 = pen + g.left, y0 = baseline + g.top;
                    q.p0 = Vector2.Transform(new Vector2(x0, y0), transform);
                    q.p1 = Vector2.Transform(new Vector2(x0 + g.w, y0), transform);
                    q.p2 = Vector2.Transform(new Vector2(x0 + g.w, y0 + g.h), transform);
                    q.p3 = Vector2.Transform(new Vector2(x0, y0 + g.h), transform);
                }
                if (!GuiClip.OutsideClip(q, clip)) into.Add(q);
            }
            pen += g.advance;
        }
    }

    /// <summary>The code point at <paramref name="i"/>; moves past a surrogate pair's second half.</summary>
    internal static int NextCodePoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }
}
