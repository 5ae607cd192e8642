using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

public class MenuBackdropTests
{
    /// <summary>One tile under its own parent, pulsing by the game clock the test sets.</summary>
    private static MenuBgQuad Tile(float height, float offset, float noise)
    {
        var parent = Engine.Scene.CreateRoot("Backdrop under test");
        var tile = parent.AddChild("Tile");
        tile.LocalPosition = new Vector3(3f, height, 0f);
        var quad = tile.AddComponent(new MenuBgQuad());
        Engine.Random.QueueFloat(offset);
        Engine.Random.QueueFloat(noise);
        quad.OnFirstFrame();
        return quad;
    }

    private static MeshRenderer Backdrop(out MenuBgQuad[] quads)
    {
        var root = Engine.Scene.Find(SetupGame.MainCameraPath + "/" + MenuScreensContent.BackdropName)!;
        quads = root.Children.Select(c => c.GetComponent<MenuBgQuad>()!).ToArray();
        return root.GetComponent<MeshRenderer>()!;
    }

    /// <summary>Each tile's texel of the backdrop's texture, which the drawing reads, carries its colour (clamped, as drawn).</summary>
    private static List<ColorRGBA> DrawnColours(MeshRenderer backdrop, MenuBgQuad[] quads)
    {
        var tiles = backdrop.sharedMaterial!.mainTexture!;
        foreach (var q in quads)
        {
            var texel = tiles.GetPixel(q.column, q.row);
            Assert.InRange(texel.r - q.color.r, -0.5f / 255f, 0.5f / 255f);
            Assert.InRange(texel.a - Math.Clamp(q.color.a, 0f, 1f), -0.5f / 255f, 0.5f / 255f);
        }
        return quads.Select(q => q.color).ToList();
    }

    /// <summary>The shade the backdrop lays over its tiles: its colours with their opacity.</summary>
    public static (ColorRGBA centre, ColorRGBA rim) Shade()
    {
        var m = Engine.Scene.Find(SetupGame.MainCameraPath + "/" + MenuScreensContent.BackdropName)!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        return (m.GetColor(MenuBackdrop.ShadeCentreProperty), m.GetColor(MenuBackdrop.ShadeRimProperty));
    }

    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(6f, 0.45f)]
    [InlineData(-6f, 0.45f)]
    [InlineData(12f, 0f)]
    [InlineData(-30f, 0f)]
    public void A_tile_pulses_below_a_top_that_falls_with_its_height(float height, float top)
    {
        Headless.Boot();
        var quad = Tile(height, offset: 0f, noise: 0.05f);
        Assert.Equal(top, quad.alphaPos, 4);

        // Over a whole period the opacity swings between the top and 0.2 below it, the colour a dark grey.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i <= 64; i++)
        {
            Engine.Time.time = i * Math.PI * 2.0 / 64.0;
            quad.OnUpdate();
            var c = quad.color;
            Assert.Equal(quad.alpha, c.a);
            Assert.Equal(0.067f, c.r);
            low = MathF.Min(low, c.a);
            high = MathF.Max(high, c.a);
        }
        Assert.Equal(top, high, 3);
        Assert.Equal(top - 0.2f, low, 3); // below zero for far tiles: passed on as it is
    }

    [Fact]
    public void The_first_colour_is_the_noise_alone_and_the_phase_is_the_tiles_own()
    {
        Headless.Boot();
        var quad = Tile(0f, offset: -7.5f, noise: -0.08f);
        var fresh = Tile(0f, offset: 2.5f, noise: 0.03f);
        Assert.Equal(-0.08f, quad.color.a, 5);
        Assert.Equal(0.03f, fresh.color.a, 5);
        Assert.Equal(2.5f, fresh.offset);

        Engine.Time.time = 10.0;
        quad.OnUpdate();
        fresh.OnUpdate();
        Assert.Equal(0.8f + (float)Math.Sin(10.0 - 7.5) * 0.1f, quad.alpha, 5);
        Assert.Equal(0.8f + (float)Math.Sin(12.5) * 0.1f, fresh.alpha, 5);
        Assert.NotEqual(quad.alpha, fresh.alpha);
    }

    [Fact]
    public void During_a_run_the_tiles_keep_their_colour_and_leave_the_view_with_the_menu_shade()
    {
        var s = MenuScene.Start();
        var backdrop = Backdrop(out var quads);
        Assert.Equal(MenuScreensContent.Rows * MenuScreensContent.Columns, quads.Length);
        // Every tile has a texel of its own, and the rows reach 12 units from the centre line.
        var tiles = backdrop.sharedMaterial!.mainTexture!;
        Assert.Equal(quads.Length, quads.Select(q => (q.column, q.row)).Distinct().Count());
        Assert.Equal(quads.Length, tiles.width * tiles.height);
        Assert.Equal(12f, quads.Max(q => q.Owner.LocalPosition.Y), 3);
        Assert.True(backdrop.visible);
        Assert.Equal(1f, backdrop.sharedMaterial!.GetFloat(MenuBackdrop.FadeProperty));
        // The menu's shade is laid in the same pass, as the GUI would have drawn it, and only there.
        var shade = Shade();
        Assert.Equal(GuiLook.ScreenShade.rim.WithAlpha(GuiLook.ScreenShade.rim.a * s.menu.ScreenShadeAlpha), shade.rim);
        Assert.Equal(GuiLook.ScreenShade.centre.WithAlpha(GuiLook.ScreenShade.centre.a * s.menu.ScreenShadeAlpha), shade.centre);
        Assert.DoesNotContain(s.backend.lastGui, q => q.radial);

        VortexRun.Tests.Simulation.PilotInput.FlyEveryRun();
        s.Press(ButtonCode.Play);
        s.Wait(1.0);
        var colours = DrawnColours(backdrop, quads);
        int version = tiles.version;
        s.Wait(1.0);
        Assert.Equal(colours, DrawnColours(backdrop, quads));
        Assert.Equal(version, tiles.version); // nothing to send again while hidden
        Assert.False(backdrop.visible);
        Assert.Equal(0f, Shade().rim.a);

        // Back in the menu (quit from the pause menu) they fade back in with the shade and pulse again.
        s.Escape();
        s.Wait(0.5);
        s.Press(ButtonCode.MainMenu);
        s.Wait(0.5);
        s.Press(ButtonCode.QuitYes);
        s.Wait(0.5);
        Assert.Equal(State.menu, Globals.gameState);
        Assert.True(backdrop.visible);
        Assert.Equal(1f, backdrop.sharedMaterial.GetFloat(MenuBackdrop.FadeProperty));
        Assert.NotEqual(colours, DrawnColours(backdrop, quads));
    }

    /// <summary>
    /// The backdrop's cells cover its plane once everywhere (a point covered twice would be shaded
    /// twice), and each point reads the texel of the tile it lies in, or none in a gap.
    /// </summary>
    [Fact]
    public void The_backdrop_grid_covers_its_plane_once_with_each_tile_in_its_own_square()
    {
        var mesh = MenuScreensContent.BackdropGrid();
        var v = mesh.vertices;
        var t = mesh.triangles;
        float pitch = MenuScreensContent.TilePitch, half = MenuScreensContent.TileSize / 2f;
        var random = new Random(5);
        for (int k = 0; k < 4000; k++)
        {
            // Mostly over the tiles, some far out where only the shade is.
            float reach = k % 10 == 0 ? MenuScreensContent.Reach * 0.99f : 30f;
            var p = new Vector2((float)(random.NextDouble() * 2 - 1) * reach, (float)(random.NextDouble() * 2 - 1) * reach);
            int column = (int)MathF.Round(p.X / pitch) + (MenuScreensContent.Columns - 1) / 2;
            int row = (int)MathF.Round(p.Y / pitch) + (MenuScreensContent.Rows - 1) / 2;
            var centre = new Vector2((column - (MenuScreensContent.Columns - 1) / 2) * pitch, (row - (MenuScreensContent.Rows - 1) / 2) * pitch);
            // Points on an edge belong to either side; keep clear of them.
            var off = Vector2.Abs(p - centre);
            if (MathF.Abs(off.X - half) < 1e-3f || MathF.Abs(off.Y - half) < 1e-3f) continue;
            bool inTile = off.X < half && off.Y < half && column >= 0 && column < MenuScreensContent.Columns && row >= 0 && row < MenuScreensContent.Rows;
            var expected = inTile ? new Vector2(column, row) : new Vector2(-1f, -1f);

            int covering = 0;
            for (int i = 0; i < t.Length; i += 3)
            {
                if (!Inside(p, v[t[i]], v[t[i + 1]], v[t[i + 2]])) continue;
                covering++;
                Assert.Equal(expected, mesh.uvs[t[i]]);
            }
            Assert.Equal(1, covering);
        }
    }

    private static bool Inside(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        static float Side(Vector2 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d0 = Side(p, a, b), d1 = Side(p, b, c), d2 = Side(p, c, a);
        return (d0 >= 0 && d1 >= 0 && d2 >= 0) || (d0 <= 0 && d1 <= 0 && d2 <= 0);
    }

    [Fact]
    public void Pulsing_and_fading_the_tiles_allocates_nothing()
    {
        var s = MenuScene.Start();
        var backdrop = Backdrop(out var quads).Owner.GetComponent<MenuBackdrop>()!;
        int frame = 0;

        void Frame()
        {
            Engine.Time.time += 0.017;
            s.menu.screenGradAlpha = (frame++ % 50) / 49f; // the shade fading in and out
            backdrop.OnUpdate();
            foreach (var q in quads) q.OnUpdate();
        }

        for (int i = 0; i < 10; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
