/*
 * Checks the painted GUI textures by reading their raw bytes, and the caption styles that take
 * some of them as backgrounds. A pixel is four bytes with alpha last, so the loops start at index
 * 3 and step by 4. The tests on single textures look them up by name and boot nothing. The
 * catalogue test walks the fields by reflection, then boots a headless engine and loads the game
 * scene before it reads the styles from the font.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Widgets;

public class GuiLookTests
{
    /// <summary>A painted texture by the name it was painted under.</summary>
    private static Texture Named(string name) => GuiLook.Textures.all.Single(t => t.name == name);

    /// <summary>
    /// The width floor is two pixels per design unit: "play", 256 units wide, needs at least 512
    /// pixels. At that width, more than 512 partly transparent pixels must be found for its edges
    /// to pass as smooth.
    /// </summary>
    [Theory]
    [InlineData("play", 256, true)]
    [InlineData("settings", 153, true)]
    [InlineData("scores", 157, true)]
    [InlineData("tilt", 180, true)]
    [InlineData("gameLogo", 461, true)]
    [InlineData("slider.track", 384, true)]
    [InlineData("panel", 608, false)] // a dark panel: its fringe is dark on purpose
    public void Widget_textures_have_two_pixels_per_design_unit_and_smooth_edges(string name, int designWidth, bool lightEdges)
    {
        var t = Named(name);
        Assert.True(t.width >= 2 * designWidth, "sharp on a 2560-wide screen");
        // For dark, the first colour byte at i - 3 stands for the whole colour, and only fully
        // transparent pixels are looked at.
        int partial = 0, dark = 0;
        for (int i = 3; i < t.pixels.Length; i += 4)
        {
            byte a = t.pixels[i];
            if (a > 0 && a < 255) partial++;
            // Invisible pixels carry the shape's own colour, so filtering adds no dark fringe.
            if (a == 0 && t.pixels[i - 3] < 128) dark++;
        }
        Assert.True(partial > t.width, "antialiased edges");
        if (lightEdges) Assert.Equal(0, dark);
    }

    [Fact]
    public void The_keyboard_panel_is_opaque_so_nothing_under_it_shows_through()
    {
        var t = Named("keyboard.background");
        for (int i = 3; i < t.pixels.Length; i += 4) Assert.Equal(255, t.pixels[i]);
    }

    [Theory]
    [InlineData("gameLogo")]
    [InlineData("gameLogo.active")]
    public void The_game_logo_leaves_room_at_its_right_where_the_main_screen_runs_it_past_the_edge(string name)
    {
        // The main screen draws the 461-unit logo from 457 units left of the right edge.
        var t = Named(name);
        float pxPerUnit = t.width / 461f;
        // Rounded up, so a pixel column that the margin covers only in part may still hold ink.
        int firstEmpty = (int)MathF.Ceiling((461f - GuiLook.LogoRightMargin) * pxPerUnit);
        // Stays -1 if no pixel has alpha above 8; fainter traces do not count as ink.
        int lastInk = -1;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                if (t.pixels[(y * t.width + x) * 4 + 3] > 8 && x > lastInk) lastInk = x;
        Assert.True(lastInk >= 0);
        Assert.True(lastInk < firstEmpty, $"ink up to pixel {lastInk} of {t.width}, nothing belongs from {firstEmpty}");
        // The lower bound stops a logo cut short from passing: at 922 pixels wide, 12 units allow
        // a gap of under 24 pixels.
        Assert.True(lastInk > firstEmpty - 12 * pxPerUnit, "the wordmark still reaches its margin");
    }

    /// <summary>
    /// Integer halves pick one pixel: in a 10 × 6 texture it is x 5, y 3, so the alpha byte is (3 *
    /// 10 + 5) * 4 + 3 = 143.
    /// </summary>
    private static float CentreAlpha(Texture t) => t.pixels[((t.height / 2) * t.width + t.width / 2) * 4 + 3] / 255f;

    /// <summary>Every texture field of the catalogue, the pairs' two looks included.</summary>
    private static IEnumerable<(string field, Texture? texture)> Fields(GuiTextures textures)
    {
        // A plain texture field is recognised by its declared type, not its value, so an unpainted
        // null one is still returned and the test can name it.
        foreach (var f in typeof(GuiTextures).GetFields())
        {
            if (f.GetValue(textures) is TexturePair pair)
            {
                yield return (f.Name, pair.normal);
                yield return (f.Name + " active", pair.active);
            }
            else if (f.FieldType == typeof(Texture)) yield return (f.Name, (Texture?)f.GetValue(textures));
        }
    }

    [Fact]
    public void Every_texture_field_is_painted_once_and_the_caption_styles_use_the_backgrounds()
    {
        var textures = GuiLook.Textures;
        // The catalogue must be one shared instance, since the style checks below compare textures
        // by reference.
        Assert.Same(textures, GuiLook.Textures);
        var fields = Fields(textures).ToList();
        foreach (var (field, t) in fields)
        {
            Assert.True(t != null, field + " is painted");
            Assert.Contains(t, textures.all);
        }
        // Membership alone would let the list hold a surplus; equal counts rule that out, and
        // distinct names keep the Single lookup in Named from throwing.
        Assert.Equal(fields.Count, textures.all.Count);
        Assert.Equal(textures.all.Count, textures.all.Select(t => t.name).Distinct().Count());
        foreach (var t in textures.all)
        {
            bool ink = false;
            for (int i = 3; i < t.pixels.Length && !ink; i += 4) ink = t.pixels[i] > 0;
            Assert.True(ink, t.name + " has something in it");
        }

        Headless.Boot(width: 1920, height: 1080);
        Engine.LoadScene(GameScene.Build);
        var font = GameFont.Instance;
        Assert.NotNull(font);
        Assert.Same(textures.button, font.okStyle.normal.background);
        Assert.Same(textures.buttonActive, font.okStyle1.normal.background);
        Assert.Equal(51, font.okStyle.fontSize); // 34 at 1280 wide, floor of 51 at 1920
        // The pause menu and the quit question are drawn over the lit run: their glass is denser.
        Assert.True(CentreAlpha(font.resumeStyle.normal.background!) > CentreAlpha(font.okStyle.normal.background!) + 0.2f);
        Assert.Same(font.resumeStyle.normal.background, font.yesNoStyle.normal.background);
        Assert.Equal(600, Globals.data.fonts.semiBold.weight);
    }
}
