using System.Collections.Concurrent;
using SkiaSharp;

namespace VortexRun.Platform;

/// <summary>
/// The typefaces behind a <see cref="FontFace"/>: the family itself, then fallback faces for
/// characters it lacks (Chinese first, then symbols and emoji), then whatever fontconfig offers
/// for that character.
/// </summary>
internal sealed class FaceSet
{
    /// <summary>
    /// Faces tried, in order, for a character the family does not have. Symbola draws emoji and
    /// symbols as outlines, which the one-channel glyph atlas takes as it takes letters; a colour
    /// emoji face would come out as a flat silhouette there.
    /// </summary>
    private static readonly string[] FallbackFamilies = { "WenQuanYi Micro Hei", "DejaVu Sans", "Symbola" };
    private static readonly string[] FallbackLanguages = { "zh-CN", "en" };

    public readonly FontFace face;
    public readonly SKFontStyle style;
    public readonly List<SKTypeface> typefaces = new();
    private readonly Dictionary<int, int> _faceOf = new();

    private FaceSet(FontFace face)
    {
        this.face = face;
        style = new SKFontStyle(face.weight, (int)SKFontStyleWidth.Normal, SKFontStyleSlant.Upright);
        var fm = SKFontManager.Default;
        var primary = fm.MatchFamily(face.family, style);
        if (primary == null)
        {
            Engine.Log.Warning("Font family not found, using the default face: " + face.family);
            primary = SKTypeface.Default;
        }
        typefaces.Add(primary);
        foreach (var family in FallbackFamilies)
        {
            var t = fm.MatchFamily(family, style);
            if (t != null && !typefaces.Exists(x => x.FamilyName == t.FamilyName && x.FontWeight == t.FontWeight)) typefaces.Add(t);
        }
    }

    private static readonly Dictionary<(string, int), FaceSet> Sets = new();
    // Widget textures are painted on several threads at start-up, text included.
    private static readonly object Gate = new();

    /// <summary>The shared set of a family and weight (equal faces made separately share it).</summary>
    public static FaceSet For(FontFace face)
    {
        if (face.handle is FaceSet known) return known;
        lock (Gate)
        {
            if (!Sets.TryGetValue((face.family, face.weight), out var set))
            {
                set = new FaceSet(face);
                Sets[(face.family, face.weight)] = set;
            }
            face.handle = set;
            return set;
        }
    }

    /// <summary>Index into <see cref="typefaces"/> of the face that draws the code point (0 when none has it).</summary>
    public int FaceFor(int codePoint)
    {
        lock (Gate) return FaceForLocked(codePoint);
    }

    private int FaceForLocked(int codePoint)
    {
        if (_faceOf.TryGetValue(codePoint, out int index)) return index;
        index = -1;
        for (int i = 0; i < typefaces.Count && index < 0; i++)
            if (typefaces[i].ContainsGlyph(codePoint)) index = i;
        if (index < 0)
        {
            var t = SKFontManager.Default.MatchCharacter(face.family, style, FallbackLanguages, codePoint);
            if (t != null && t.ContainsGlyph(codePoint))
            {
                typefaces.Add(t);
                index = typefaces.Count - 1;
            }
            else index = 0;
        }
        _faceOf[codePoint] = index;
        return index;
    }
}

/// <summary>One glyph in an atlas: its pixel rectangle, its offset from the pen on the baseline, and its advance.</summary>
internal struct AtlasGlyph
{
    public int x, y, w, h;
    public float left, top, advance;
}

/// <summary>
/// Glyph bitmaps of one face at one pixel size, packed in shelves into one texture. Characters are
/// added as they are first met; a full atlas doubles in size (the older texture stays valid for
/// quads already made from it).
/// </summary>
internal sealed class GlyphAtlas
{
    private const int Pad = 1;
    private const int MaxSide = 4096;
    // Looked up on the drawing thread only.
    private static readonly Dictionary<(FaceSet, int), GlyphAtlas> Atlases = new();
    /// <summary>Atlases being made on the pool (see <see cref="MakeAhead"/>), handed over when first asked for.</summary>
    private static readonly ConcurrentDictionary<(FaceSet, int), Task<GlyphAtlas>> Ahead = new();
    /// <summary>Every face and size asked for or begun, so that none is begun ahead twice.</summary>
    private static readonly ConcurrentDictionary<(FaceSet, int), bool> Known = new();

    public readonly FaceSet faces;
    public readonly int pixelSize;
    public readonly LineMetrics metrics;
    public Texture texture;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly SKFont?[] _fonts = new SKFont?[8];
    private int _shelfX = Pad, _shelfY = Pad, _shelfH;
    /// <summary>Times the texture was replaced by a larger one.</summary>
    public int generation;

    private GlyphAtlas(FontFace face, int pixelSize)
    {
        faces = FaceSet.For(face);
        this.pixelSize = pixelSize;
        var m = FontAt(0).Metrics;
        float ascent = -m.Ascent, descent = m.Descent;
        metrics = new LineMetrics(ascent, descent, MathF.Ceiling(ascent + descent + Math.Max(0f, m.Leading)));
        // Room for the printable ASCII set at once; more characters grow it.
        int cell = (int)MathF.Ceiling(metrics.lineHeight) + 2 * Pad + 2;
        int side = NextPow2((int)MathF.Ceiling(MathF.Sqrt(100f * cell * cell)));
        side = Math.Clamp(side, 64, 2048);
        texture = NewTexture(side, side);
        for (int c = 32; c < 127; c++) Get(c);
    }

    public static GlyphAtlas For(FontFace face, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, TextRendering.MinPixelSize, TextRendering.MaxPixelSize);
        var set = FaceSet.For(face);
        if (!Atlases.TryGetValue((set, pixelSize), out var atlas))
        {
            Known.TryAdd((set, pixelSize), true);
            atlas = Ahead.TryRemove((set, pixelSize), out var ahead) ? ahead.GetAwaiter().GetResult() : new GlyphAtlas(face, pixelSize);
            Atlases[(set, pixelSize)] = atlas;
        }
        return atlas;
    }

    /// <summary>Begins making the atlas of a face and size on the pool, unless it is made or begun already.</summary>
    public static void MakeAhead(FontFace face, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, TextRendering.MinPixelSize, TextRendering.MaxPixelSize);
        var set = FaceSet.For(face);
        // Asked for while this begins, the drawing thread makes its own; the one made here is then unused.
        if (Known.TryAdd((set, pixelSize), true)) Ahead[(set, pixelSize)] = Task.Run(() => new GlyphAtlas(face, pixelSize));
    }

    public AtlasGlyph Get(int codePoint)
    {
        if (_glyphs.TryGetValue(codePoint, out var g)) return g;
        g = Rasterise(codePoint);
        _glyphs[codePoint] = g;
        return g;
    }

    private SKFont FontAt(int faceIndex)
    {
        if (faceIndex >= _fonts.Length) faceIndex = 0;
        var f = _fonts[faceIndex];
        if (f != null) return f;
        var tf = faces.typefaces[faceIndex];
        f = new SKFont(tf, pixelSize)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Subpixel = false,
            // A family without a bold face gets a synthetic one.
            Embolden = faces.face.weight >= 600 && tf.FontWeight < 600,
        };
        _fonts[faceIndex] = f;
        return f;
    }

    private AtlasGlyph Rasterise(int codePoint)
    {
        if (codePoint < 32 || codePoint == 0x7F) return default; // control characters take no room
        var font = FontAt(faces.FaceFor(codePoint));
        ushort id = font.Typeface.GetGlyph(codePoint);
        Span<ushort> ids = stackalloc ushort[1] { id };
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(ids, widths, bounds);
        var g = new AtlasGlyph { advance = widths[0] };
        var b = bounds[0];
        if (b.Width <= 0 || b.Height <= 0) return g;

        // One spare pixel of ink margin on each side covers antialiasing and emboldening.
        int x0 = (int)MathF.Floor(b.Left) - 1, y0 = (int)MathF.Floor(b.Top) - 1;
        int w = (int)MathF.Ceiling(b.Right) + 1 - x0, h = (int)MathF.Ceiling(b.Bottom) + 1 - y0;
        Place(w, h, out g.x, out g.y);
        g.w = w; g.h = h; g.left = x0; g.top = y0;

        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(char.ConvertFromUtf32(codePoint), -x0, -y0, font, paint);
        }
        var src = bitmap.GetPixelSpan();
        int rowBytes = bitmap.RowBytes;
        var dst = texture.pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = ((g.y + y) * texture.width + g.x + x) * 4;
                dst[i] = dst[i + 1] = dst[i + 2] = 255;
                dst[i + 3] = src[y * rowBytes + x];
            }
        texture.MarkDirty();
        return g;
    }

    /// <summary>Finds room for a w × h bitmap, growing the texture when the shelves are full.</summary>
    private void Place(int w, int h, out int x, out int y)
    {
        while (true)
        {
            if (_shelfX + w + Pad > texture.width)
            {
                _shelfY += _shelfH + Pad;
                _shelfX = Pad;
                _shelfH = 0;
            }
            if (w + 2 * Pad <= texture.width && _shelfY + h + Pad <= texture.height)
            {
                x = _shelfX;
                y = _shelfY;
                _shelfX += w + Pad;
                _shelfH = Math.Max(_shelfH, h);
                return;
            }
            Grow();
        }
    }

    private void Grow()
    {
        var old = texture;
        int nw = old.width, nh = old.height;
        if (nh < MaxSide) nh *= 2;
        else if (nw < MaxSide) nw *= 2;
        else
        {
            // Full at the largest size: start again with only the characters asked for from now on.
            _glyphs.Clear();
            _shelfX = _shelfY = Pad;
            _shelfH = 0;
            texture = NewTexture(nw, nh);
            generation++;
            return;
        }
        var t = NewTexture(nw, nh);
        for (int row = 0; row < old.height; row++)
            Buffer.BlockCopy(old.pixels, row * old.width * 4, t.pixels, row * nw * 4, old.width * 4);
        if (nw != old.width)
        {
            // The shelves were laid out for the narrower width; keep packing below them.
            _shelfY = old.height;
            _shelfX = Pad;
            _shelfH = 0;
        }
        texture = t;
        generation++;
    }

    private Texture NewTexture(int w, int h)
    {
        var t = new Texture($"glyphs {faces.face.family} {faces.face.weight} {pixelSize}px", w, h)
        {
            filter = TextureFilter.Bilinear,
            wrap = TextureWrap.Clamp,
        };
        // Transparent white, so filtering at glyph edges never darkens the text.
        var p = t.pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = p[i + 1] = p[i + 2] = 255; }
        return t;
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
