/*
 * Checks text drawing by its results: the sizes from Measure, the quads that AppendText adds to a
 * list, and the pixels under those quads in the atlas texture. InkIn joins the last two by
 * counting covered pixels, which tells a drawn glyph from an empty cell. The expected widths and
 * family names belong to DejaVu Sans, WenQuanYi Micro Hei and Symbola, so the tests need these
 * fonts to be found.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

public class TextRenderingTests
{
    private static readonly FontFace Sans = new("DejaVu Sans", 400);

    [Theory]
    [InlineData("Settings")]
    [InlineData("设置 排行榜 开始")]
    public void Width_grows_with_the_pixel_size_and_the_height_is_the_line_height(string text)
    {
        var small = TextRendering.Measure(Sans, 20, text);
        var large = TextRendering.Measure(Sans, 40, text);
        Assert.True(small.X > 0f);
        // Twice the pixel size should give twice the width; the margin of 0.1 allows for advances
        // that do not scale exactly.
        Assert.InRange(large.X / small.X, 1.9f, 2.1f);
        Assert.Equal(TextRendering.Metrics(Sans, 40).lineHeight, large.Y);
        // Between 1 and 1.4 times the pixel size of 40.
        Assert.InRange(large.Y, 40f, 56f);
    }

    [Fact]
    public void Chinese_characters_come_from_a_face_that_has_them()
    {
        // A face without the glyph would give a narrow box; the Chinese face's advance is one em each.
        var w = TextRendering.Measure(Sans, 32, "设置").X;
        // Two characters of one em at 32 pixels make 64, with 4 pixels of room either way.
        Assert.InRange(w, 60f, 68f);

        var quads = new List<GuiQuad>();
        TextRendering.AppendText(quads, Sans, 32, "排", new Vector2(10, 10), ColorRGBA.White, Matrix3x2.Identity, GuiClip.None);
        var q = Assert.Single(quads);
        Assert.True(InkIn(q) > 50, "the glyph has coverage in the atlas");
    }

    [Theory]
    [InlineData(0x41, "DejaVu Sans")]          // A
    [InlineData(0x2605, "DejaVu Sans")]        // ★
    [InlineData(0x6392, "WenQuanYi Micro Hei")] // 排
    [InlineData(0x1F600, "DejaVu Sans")]       // 😀: DejaVu has the smileys
    [InlineData(0x1F680, "Symbola")]           // 🚀
    [InlineData(0x1F3AE, "Symbola")]           // 🎮
    [InlineData(0x1F98A, "Symbola")]           // 🦊
    [InlineData(0x1F355, "Symbola")]           // 🍕
    public void Each_character_is_drawn_from_the_first_face_of_the_chain_that_has_it(int codePoint, string family)
    {
        var faces = FaceSet.For(Sans);
        var face = faces.typefaces[faces.FaceFor(codePoint)];
        Assert.Equal(family, face.FamilyName);
        // The family name alone could also come from a fallback for a character that no face has;
        // this rules that out.
        Assert.True(face.ContainsGlyph(codePoint));

        var quads = new List<GuiQuad>();
        // Code points above 0xFFFF become two chars, a surrogate pair, yet Assert.Single below
        // wants one quad for them.
        TextRendering.AppendText(quads, Sans, 32, char.ConvertFromUtf32(codePoint), new Vector2(10, 10), ColorRGBA.White, Matrix3x2.Identity, GuiClip.None);
        Assert.True(InkIn(Assert.Single(quads)) > 40, "the glyph has coverage in the atlas");
    }

    [Fact]
    public void Latin_is_measured_by_advances_and_bold_is_wider()
    {
        var one = TextRendering.Measure(Sans, 32, "W").X;
        // Three equal letters are exactly three advances, to three decimals: nothing is added
        // between them and no letter's advance is rounded by its position.
        Assert.Equal(one * 3, TextRendering.Measure(Sans, 32, "WWW").X, 3);
        Assert.Equal(0f, TextRendering.Measure(Sans, 32, "").X);
        Assert.True(TextRendering.Measure(Sans.Bold, 32, "Settings").X > TextRendering.Measure(Sans, 32, "Settings").X);
    }

    [Fact]
    public void Glyphs_are_placed_on_whole_pixels_and_cached_after_first_use()
    {
        var quads = new List<GuiQuad>();
        // The fractions in 10.4 and 20.6 are deliberate: only rounding by the renderer can put p0
        // on whole pixels.
        TextRendering.AppendText(quads, Sans, 27, "Ab开", new Vector2(10.4f, 20.6f), ColorRGBA.White, Matrix3x2.Identity, GuiClip.None);
        Assert.Equal(3, quads.Count);
        foreach (var q in quads)
        {
            Assert.Equal(MathF.Round(q.p0.X), q.p0.X);
            Assert.Equal(MathF.Round(q.p0.Y), q.p0.Y);
            // Glyph quads map one texel to one pixel.
            Assert.Equal((q.uvMax.X - q.uvMin.X) * q.texture!.width, q.p1.X - q.p0.X, 3);
        }
        // An unchanged version on the same texture object is the sign that the second drawing
        // added no glyph to the atlas.
        var tex = quads[0].texture!;
        int version = tex.version;
        quads.Clear();
        TextRendering.AppendText(quads, Sans, 27, "Ab开", new Vector2(0, 0), ColorRGBA.White, Matrix3x2.Identity, GuiClip.None);
        Assert.Same(tex, quads[0].texture);
        Assert.Equal(version, tex.version);
    }

    [Fact]
    public void A_full_atlas_grows_and_keeps_earlier_glyphs()
    {
        var face = new FontFace("WenQuanYi Micro Hei", 400);
        var quads = new List<GuiQuad>();
        TextRendering.AppendText(quads, face, 120, "A", Vector2.Zero, ColorRGBA.White, Matrix3x2.Identity, GuiClip.None);
        var first = quads[0];
        var many = new char[600];
        // 600 distinct CJK ideographs, 0x4E00 to 0x5057. With an em square each at 120 pixels they
        // would cover 8.64 million pixels, enough to force the atlas to grow.
        for (int i = 0; i < many.Length; i++) many[i] = (char)(0x4E00 + i);
        quads.Clear();
        TextRendering.AppendText(quads, face, 120, many, Vector2.Zero, ColorRGBA.White, Matrix3x2.Identity, GuiClip.None);
        quads.Clear();
        TextRendering.AppendText(quads, face, 120, "A", Vector2.Zero, ColorRGBA.White, Matrix3x2.Identity, GuiClip.None);
        var again = quads[0];
        // This can hold only if growth puts a new texture in place of the old one, to which the
        // first quad still refers.
        Assert.True(again.texture!.height > first.texture!.height || again.texture.width > first.texture.width);
        Assert.True(InkIn(again) > 100, "the early glyph survived the growth");
    }

    private static int InkIn(GuiQuad q)
    {
        // Counts the pixels in the quad's part of the texture whose fourth byte exceeds 128, so
        // faint edge pixels are left out. The far edges are rounded, because a product such as
        // 29.999 would otherwise lose the last row or column.
        var t = q.texture!;
        int x0 = (int)(q.uvMin.X * t.width), y0 = (int)(q.uvMin.Y * t.height);
        int x1 = (int)MathF.Round(q.uvMax.X * t.width), y1 = (int)MathF.Round(q.uvMax.Y * t.height);
        int ink = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (t.pixels[(y * t.width + x) * 4 + 3] > 128) ink++;
        return ink;
    }
}
