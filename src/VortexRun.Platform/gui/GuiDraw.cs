using System.Numerics;

namespace VortexRun.Platform;

// Drawing and measuring. Drawing calls record quads only in the Repaint pass; in every other
// pass they do nothing, so widgets may call them unconditionally.
public sealed partial class Gui
{
    /// <summary>Draws a texture stretched to a rectangle, tinted by <see cref="color"/>.</summary>
    public void DrawTexture(Rect r, Texture? texture)
    {
        if (texture == null) return;
        AddQuad(r, texture, Vector2.Zero, Vector2.One, color);
    }

    /// <summary>Draws part of a texture (texture coordinates 0..1, v down) stretched to a rectangle.</summary>
    public void DrawTexture(Rect r, Texture? texture, Vector2 uvMin, Vector2 uvMax)
    {
        if (texture == null) return;
        AddQuad(r, texture, uvMin, uvMax, color);
    }

    /// <summary>A plain rectangle of a colour, multiplied by <see cref="color"/>.</summary>
    public void DrawRect(Rect r, ColorRGBA fill) => AddQuad(r, null, Vector2.Zero, Vector2.One, color * fill);

    /// <summary>
    /// Draws a texture as a nine-slice: the border (texture pixels) is scaled by the ratio of the
    /// rectangle's short side to the texture's and not stretched; the middle parts are.
    /// </summary>
    public void DrawNineSlice(Rect r, Texture? texture, RectOffset border)
    {
        if (texture == null || !IsRepaint) return;
        if (border.left == 0 && border.right == 0 && border.top == 0 && border.bottom == 0)
        {
            DrawTexture(r, texture);
            return;
        }
        float f = MathF.Min(r.width, r.height) / MathF.Min(texture.width, texture.height);
        float l = border.left * f, rt = border.right * f, t = border.top * f, b = border.bottom * f;
        if (l + rt > r.width && l + rt > 0f) { float s = r.width / (l + rt); l *= s; rt *= s; }
        if (t + b > r.height && t + b > 0f) { float s = r.height / (t + b); t *= s; b *= s; }
        Span<float> xs = stackalloc float[4] { r.x, r.x + l, r.xMax - rt, r.xMax };
        Span<float> ys = stackalloc float[4] { r.y, r.y + t, r.yMax - b, r.yMax };
        Span<float> us = stackalloc float[4] { 0f, border.left / (float)texture.width, 1f - border.right / (float)texture.width, 1f };
        Span<float> vs = stackalloc float[4] { 0f, border.top / (float)texture.height, 1f - border.bottom / (float)texture.height, 1f };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0f || h <= 0f) continue;
                AddQuad(new Rect(xs[i], ys[j], w, h), texture, new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
    }

    /// <summary>Draws text (and the style's normal background) in a rectangle.</summary>
    public void Label(Rect r, string? text, GuiStyle style) => Label(r, text.AsSpan(), style);

    public void Label(Rect r, ReadOnlySpan<char> text, GuiStyle style)
    {
        if (IsRepaint) DrawStyle(r, text, style, style.normal);
    }

    /// <summary>Size of text in a style, padding included; lines are separated by line feeds.</summary>
    public Vector2 CalcSize(GuiStyle style, ReadOnlySpan<char> text)
    {
        var size = MeasureText(style, text);
        return new Vector2(size.X + style.padding.horizontal, size.Y + style.padding.vertical);
    }

    public Vector2 CalcSize(GuiStyle style, string? text) => CalcSize(style, text.AsSpan());

    /// <summary>Size of the text alone: widest line by the number of lines times the line height.</summary>
    public static Vector2 MeasureText(GuiStyle style, ReadOnlySpan<char> text)
    {
        var face = style.Face;
        int size = style.fontSize;
        float widest = 0f;
        int lines = 0;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            widest = MathF.Max(widest, TextRendering.Measure(face, size, line).X);
            lines++;
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        return new Vector2(widest, lines * TextRendering.Metrics(face, size).lineHeight);
    }

    /// <summary>Draws a style in a state: background, then text placed by alignment, padding and content offset.</summary>
    public void DrawStyle(Rect r, ReadOnlySpan<char> text, GuiStyle style, GuiStyleState state)
    {
        if (!IsRepaint) return;
        if (state.background != null) DrawNineSlice(r, state.background, style.border);
        if (text.IsEmpty) return;
        var tint = color * state.textColor;
        if (tint.a <= 0f) return;

        var face = style.Face;
        int size = style.fontSize;
        var content = style.padding.Remove(r);
        var block = MeasureText(style, text);
        float lineHeight = TextRendering.Metrics(face, size).lineHeight;
        int row = (int)style.alignment / 3, col = (int)style.alignment % 3;
        float y = row switch
        {
            0 => content.y,
            1 => content.y + (content.height - block.Y) * 0.5f,
            _ => content.yMax - block.Y,
        } + style.contentOffset.Y;

        var clip = style.clipping == TextClipping.Clip ? GuiClip.Intersect(_clip, ScreenBounds(content)) : _clip;
        var transform = Matrix3x2.CreateTranslation(_offset) * _matrix;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float w = col == 0 ? 0f : TextRendering.Measure(face, size, line).X;
            float x = col switch
            {
                0 => content.x,
                1 => content.x + (content.width - w) * 0.5f,
                _ => content.xMax - w,
            } + style.contentOffset.X;
            TextRendering.AppendText(drawList.quads, face, size, line, new Vector2(x, y), tint, transform, clip);
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += lineHeight;
        }
    }

    /// <summary>
    /// A radial gradient over a rectangle, multiplied by <see cref="color"/>: <paramref name="inner"/> at
    /// the centre to <paramref name="outer"/> on a circle through the corners, squashed to the
    /// rectangle's height. One quad that the backend shades per pixel, so a full-screen shade reads no
    /// texture and costs two triangles.
    /// </summary>
    public void DrawRadialGradient(Rect r, ColorRGBA inner, ColorRGBA outer)
    {
        if (!IsRepaint || color.a <= 0f || (inner.a <= 0f && outer.a <= 0f)) return;
        ToScreen(r, out var p0, out var p1, out var p2, out var p3);
        var q = new GuiQuad { p0 = p0, p1 = p1, p2 = p2, p3 = p3, clip = _clip, radial = true, color = color * inner, rimColor = color * outer };
        if (!GuiClip.OutsideClip(q, _clip)) drawList.quads.Add(q);
    }

    private void AddQuad(Rect r, Texture? texture, Vector2 uvMin, Vector2 uvMax, ColorRGBA tint)
    {
        if (!IsRepaint || tint.a <= 0f) return;
        ToScreen(r, out var p0, out var p1, out var p2, out var p3);
        var q = new GuiQuad { texture = texture, p0 = p0, p1 = p1, p2 = p2, p3 = p3, uvMin = uvMin, uvMax = uvMax, color = tint, clip = _clip };
        if (!GuiClip.OutsideClip(q, _clip)) drawList.quads.Add(q);
    }
}
