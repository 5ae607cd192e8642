using System.Numerics;
using SkiaSharp;

namespace VortexRun.Platform;

/// <summary>
/// Vector drawing into a new <see cref="Texture"/>: antialiased fills, strokes, gradients, arcs and
/// text, in drawing units that are <see cref="scale"/> pixels each. Content code paints its widget
/// looks with it at start-up. Strokes have round caps and joins.
/// </summary>
public sealed class TexturePainter : IDisposable
{
    public readonly int width, height;
    public readonly float scale;
    private readonly SKSurface _surface;
    private readonly SKCanvas _canvas;

    /// <summary>Softens the edges of what is drawn next by this many units (a glow); 0 for crisp shapes.</summary>
    public float blur;

    /// <summary>A canvas of <paramref name="unitsWide"/> × <paramref name="unitsHigh"/> units at <paramref name="scale"/> pixels per unit.</summary>
    public TexturePainter(float unitsWide, float unitsHigh, float scale)
    {
        width = Math.Max(1, (int)MathF.Ceiling(unitsWide * scale));
        height = Math.Max(1, (int)MathF.Ceiling(unitsHigh * scale));
        this.scale = scale;
        _surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("cannot make a drawing surface");
        _canvas = _surface.Canvas;
        _canvas.Clear(SKColors.Transparent);
        _canvas.Scale(scale);
    }

    public void Dispose() => _surface.Dispose();

    // ---- transforms ----

    public void Save() => _canvas.Save();

    /// <summary>Draws what follows on a layer of its own until <see cref="Restore"/>, so erasing cuts only that layer.</summary>
    public void BeginLayer() => _canvas.SaveLayer();
    public void Restore() => _canvas.Restore();
    public void Translate(Vector2 by) => _canvas.Translate(by.X, by.Y);
    /// <summary>Turns what follows clockwise (y down) about a point.</summary>
    public void Rotate(float degrees, Vector2 pivot) => _canvas.RotateDegrees(degrees, pivot.X, pivot.Y);

    // ---- shapes ----

    public void FillRect(Rect r, ColorRGBA c)
    {
        using var p = Fill(c);
        _canvas.DrawRect(ToSk(r), p);
    }

    public void FillRoundRect(Rect r, float radius, ColorRGBA c)
    {
        using var p = Fill(c);
        _canvas.DrawRoundRect(ToSk(r), radius, radius, p);
    }

    /// <summary>A rounded rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillRoundRect(Rect r, float radius, ColorRGBA top, ColorRGBA bottom)
    {
        using var p = Fill(ColorRGBA.White);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.x, r.y), new SKPoint(r.x, r.yMax),
            new[] { ToSk(top), ToSk(bottom) }, SKShaderTileMode.Clamp);
        _canvas.DrawRoundRect(ToSk(r), radius, radius, p);
    }

    public void StrokeRoundRect(Rect r, float radius, float lineWidth, ColorRGBA c)
    {
        using var p = Stroke(c, lineWidth);
        _canvas.DrawRoundRect(ToSk(r), radius, radius, p);
    }

    /// <summary>A dashed rounded outline: dash and gap lengths in units.</summary>
    public void DashRoundRect(Rect r, float radius, float lineWidth, float dash, float gap, ColorRGBA c)
    {
        using var p = Stroke(c, lineWidth);
        p.PathEffect = SKPathEffect.CreateDash(new[] { dash, gap }, 0f);
        _canvas.DrawRoundRect(ToSk(r), radius, radius, p);
    }

    public void FillCircle(Vector2 centre, float radius, ColorRGBA c)
    {
        using var p = Fill(c);
        _canvas.DrawCircle(centre.X, centre.Y, radius, p);
    }

    public void StrokeCircle(Vector2 centre, float radius, float lineWidth, ColorRGBA c)
    {
        using var p = Stroke(c, lineWidth);
        _canvas.DrawCircle(centre.X, centre.Y, radius, p);
    }

    /// <summary>An arc of a circle; angles in degrees clockwise from the +x axis (y down).</summary>
    public void StrokeArc(Vector2 centre, float radius, float startDegrees, float sweepDegrees, float lineWidth, ColorRGBA c)
    {
        using var p = Stroke(c, lineWidth);
        using var path = new SKPath();
        path.AddArc(new SKRect(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius), startDegrees, sweepDegrees);
        _canvas.DrawPath(path, p);
    }

    public void Line(Vector2 a, Vector2 b, float lineWidth, ColorRGBA c)
    {
        using var p = Stroke(c, lineWidth);
        _canvas.DrawLine(a.X, a.Y, b.X, b.Y, p);
    }

    /// <summary>A filled polygon; <paramref name="cornerRadius"/> rounds its corners.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, ColorRGBA c, float cornerRadius = 0f)
    {
        using var p = Fill(c);
        if (cornerRadius > 0f) p.PathEffect = SKPathEffect.CreateCorner(cornerRadius);
        using var path = Polygon(points, true);
        _canvas.DrawPath(path, p);
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float lineWidth, ColorRGBA c, float cornerRadius = 0f)
    {
        using var p = Stroke(c, lineWidth);
        if (cornerRadius > 0f) p.PathEffect = SKPathEffect.CreateCorner(cornerRadius);
        using var path = Polygon(points, closed);
        _canvas.DrawPath(path, p);
    }

    public void FillEllipse(Vector2 centre, float rx, float ry, float degrees, ColorRGBA c)
    {
        using var p = Fill(c);
        _canvas.Save();
        _canvas.RotateDegrees(degrees, centre.X, centre.Y);
        _canvas.DrawOval(centre.X, centre.Y, rx, ry, p);
        _canvas.Restore();
    }

    /// <summary>A rectangle shaded from <paramref name="from"/> to <paramref name="to"/>, downwards or rightwards.</summary>
    public void FillLinearGradient(Rect r, ColorRGBA from, ColorRGBA to, bool vertical)
    {
        using var p = Fill(ColorRGBA.White);
        var end = vertical ? new SKPoint(r.x, r.yMax) : new SKPoint(r.xMax, r.y);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.x, r.y), end, new[] { ToSk(from), ToSk(to) }, SKShaderTileMode.Clamp);
        _canvas.DrawRect(ToSk(r), p);
    }

    /// <summary>A line whose alpha fades out towards both ends (rules, borders).</summary>
    public void FadedLine(Vector2 a, Vector2 b, float lineWidth, ColorRGBA c, float fadeShare)
    {
        using var p = Stroke(ColorRGBA.White, lineWidth);
        p.StrokeCap = SKStrokeCap.Butt;
        var clear = ToSk(c.WithAlpha(0f));
        var solid = ToSk(c);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(a.X, a.Y), new SKPoint(b.X, b.Y),
            new[] { clear, solid, solid, clear }, new[] { 0f, fadeShare, 1f - fadeShare, 1f }, SKShaderTileMode.Clamp);
        _canvas.DrawLine(a.X, a.Y, b.X, b.Y, p);
    }

    /// <summary>The rectangle shaded from <paramref name="inner"/> at its centre to <paramref name="outer"/> at its corners.</summary>
    public void FillRadialGradient(Rect r, ColorRGBA inner, ColorRGBA outer)
    {
        using var p = Fill(ColorRGBA.White);
        var c = r.center;
        // A circle through the corners of a square as wide as the rectangle, squashed to its height.
        var m = SKMatrix.CreateScale(1f, r.height / r.width, c.X, c.Y);
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(c.X, c.Y), r.width * 0.70710678f,
            new[] { ToSk(inner), ToSk(outer) }, null, SKShaderTileMode.Clamp, m);
        _canvas.DrawRect(ToSk(r), p);
    }

    /// <summary>Makes a circle of the canvas transparent again (cut-outs in icons).</summary>
    public void EraseCircle(Vector2 centre, float radius)
    {
        using var p = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        _canvas.DrawCircle(centre.X, centre.Y, radius, p);
    }

    /// <summary>Makes a thick line of the canvas transparent again.</summary>
    public void EraseLine(Vector2 a, Vector2 b, float lineWidth)
    {
        using var p = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = lineWidth, StrokeCap = SKStrokeCap.Round };
        _canvas.DrawLine(a.X, a.Y, b.X, b.Y, p);
    }

    // ---- text ----

    /// <summary>Width in units of one line of text at a size in units, with extra spacing between letters.</summary>
    public float MeasureText(string text, float size, FontFace face, float letterSpacing = 0f)
    {
        float w = 0f;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = TextRendering.NextCodePoint(text, ref i);
            w += FontFor(face, cp, size).MeasureText(char.ConvertFromUtf32(cp));
            count++;
        }
        return w + letterSpacing * Math.Max(0, count - 1);
    }

    /// <summary>
    /// One line of text with its baseline at <paramref name="baseline"/>; <paramref name="anchorX"/> is 0 for
    /// left, 0.5 for centred and 1 for right-aligned on that point.
    /// </summary>
    public void Text(string text, Vector2 baseline, float size, FontFace face, ColorRGBA c, float anchorX = 0f, float letterSpacing = 0f)
    {
        float x = baseline.X - MeasureText(text, size, face, letterSpacing) * anchorX;
        using var p = Fill(c);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = TextRendering.NextCodePoint(text, ref i);
            using var font = FontFor(face, cp, size);
            string s = char.ConvertFromUtf32(cp);
            _canvas.DrawText(s, x, baseline.Y, font, p);
            x += font.MeasureText(s) + letterSpacing;
        }
    }

    private static SKFont FontFor(FontFace face, int codePoint, float size)
    {
        var set = FaceSet.For(face);
        var tf = set.typefaces[set.FaceFor(codePoint)];
        return new SKFont(tf, size)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            Embolden = face.weight >= 600 && tf.FontWeight < 600,
        };
    }

    // ---- result ----

    /// <summary>
    /// The picture as a texture with straight alpha. Fully transparent pixels take the colour
    /// <paramref name="fringe"/>, so filtering at the edges blends towards the shape's own colour
    /// instead of black.
    /// </summary>
    public Texture ToTexture(string name, ColorRGBA fringe, bool mipmaps = true)
    {
        var tex = new Texture(name, width, height)
        {
            filter = mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear,
            wrap = TextureWrap.Clamp,
            mipmaps = mipmaps,
        };
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* dst = tex.pixels)
                if (!_surface.ReadPixels(info, (IntPtr)dst, width * 4, 0, 0)) throw new InvalidOperationException("cannot read the drawing back");
        }
        byte fr = ToByte(fringe.r), fg = ToByte(fringe.g), fb = ToByte(fringe.b);
        var px = tex.pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] != 0) continue;
            px[i] = fr; px[i + 1] = fg; px[i + 2] = fb;
        }
        return tex;
    }

    /// <summary>The picture as a PNG file (straight alpha), written whole or not at all.</summary>
    public void SavePng(string path)
    {
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, EncodePng());
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>The picture as the bytes of a PNG file (straight alpha).</summary>
    public byte[] EncodePng()
    {
        using var image = _surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("cannot encode the drawing as PNG");
        return png.ToArray();
    }

    // ---- helpers ----

    private SKPaint Fill(ColorRGBA c) => new()
    {
        IsAntialias = true,
        IsDither = true, // gradients stretched over a screen would otherwise show their steps as bands
        Style = SKPaintStyle.Fill,
        Color = ToSk(c),
        MaskFilter = blur > 0f ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur * 0.5f) : null,
    };

    private SKPaint Stroke(ColorRGBA c, float lineWidth) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = lineWidth,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
        Color = ToSk(c),
        MaskFilter = blur > 0f ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur * 0.5f) : null,
    };

    private static SKPath Polygon(ReadOnlySpan<Vector2> points, bool closed)
    {
        var path = new SKPath();
        if (points.Length == 0) return path;
        path.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) path.LineTo(points[i].X, points[i].Y);
        if (closed) path.Close();
        return path;
    }

    private static SKRect ToSk(Rect r) => new(r.x, r.y, r.xMax, r.yMax);
    private static SKColor ToSk(ColorRGBA c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
