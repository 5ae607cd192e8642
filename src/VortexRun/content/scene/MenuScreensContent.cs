using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The widget records of the menu screens (textures and text styles; the screens place them) and
/// the dark tiles behind the menu.
/// </summary>
public static class MenuScreensContent
{
    public const string BackdropName = "MenuBackground";
    public static readonly FontFace Condensed = new("DejaVu Sans Condensed", 400);

    public static void Build(Scene scene)
    {
        var data = scene.Find(SetupGame.GameControllerPath)!.GetComponent<Data>()!;
        FillButtons(data.button);
        FillImages(data.image);
        BuildBackdrop(scene.Find(SetupGame.MainCameraPath)!);
    }

    private static void Textures(Button b, TexturePair pair)
    {
        b.texNormal = pair.normal;
        b.texActive = pair.active;
    }

    public static void FillButtons(ButtonsCollection b)
    {
        var t = GuiLook.Textures;
        b.play.texNormal = t.play.normal;
        b.play.texActive = t.play.active;
        Textures(b.settings, t.settings);
        Textures(b.scores, t.scores);
        Textures(b.exit, t.exit);
        Textures(b.siteLogo, t.siteLogo);
        Textures(b.gameLogo, t.gameLogo);
        Textures(b.tilt, t.tilt);
        Textures(b.touch, t.touch);
        Textures(b.soundOn, t.soundOn);
        Textures(b.soundOff, t.soundOff);
        Textures(b.musicOn, t.musicOn);
        Textures(b.musicOff, t.musicOff);
        // Caption buttons take their look from the caption styles; the rest keep no texture.

        var slider = b.sensSlider;
        slider.texBackground = t.sliderTrack;
        slider.texThumbNormal = t.sliderThumb;
        slider.texThumbActive = t.sliderThumbActive;

        var list = b.scoreList;
        list.bgTexture = t.scoreListBg;
        list.style = GuiLook.ScoreListStyle();
        list.font = list.style.font;
        // The list opens on all-time scores, so that tab starts pressed.
        b.allTime.isPressed = true;
    }

    public static void FillImages(ImageCollection i)
    {
        var t = GuiLook.Textures;
        i.whitePix.texture = t.whitePix;
        i.blackPix.texture = t.blackPix;
        i.screenGrad.texture = t.screenGrad;
        i.screenGrad.radial = GuiLook.ScreenShade;
        i.scoreListBorder.texture = t.scoreListBorder;
        i.scoreHeader.texture = t.scoreHeader;
        i.uploadingWindow.texture = t.panel;
        i.sendIndicator.texture = t.spinner;
        i.exitLine.texture = t.exitLine;

        i.mainScore.style = GuiLook.MainScoreStyle();
        // Narrow letters keep the captions clear of the values placed right after them.
        i.mainBest.style = GuiLook.MainBestStyle();
        i.mainBest.style.font = Condensed;
        i.label.style = GuiLook.BestValueStyle();
        i.scorePlayerName.style = GuiLook.PlayerNameStyle();
        // The main screen's captions and figures are drawn in the first frame; their glyphs are made meanwhile.
        TextRendering.MakeAhead(i.mainScore.style.Face, i.mainScore.style.fontSize);
        TextRendering.MakeAhead(i.mainBest.style.Face, i.mainBest.style.fontSize);
        TextRendering.MakeAhead(i.label.style.Face, i.label.style.fontSize);
    }

    // ---- the tiles behind the menu ----

    /// <summary>Tile pitch and size in the backdrop's own units; it fades out 12 units above and below its centre line.</summary>
    public const float TilePitch = 2.4f, TileSize = 2.2f;
    public const int Rows = 11, Columns = 23;
    /// <summary>Distance in front of the camera and the scale that makes 10 backdrop units half the view's height.</summary>
    public const float Distance = 1f;
    public static float Scale => Distance * MathF.Tan(30f * MathUtil.Deg2Rad) / 10f;

    /// <summary>
    /// A wall of dark tiles just in front of the camera, so it stays fixed on the screen whatever the
    /// camera does, with the menu's shade laid over it in the same pass. Each tile pulses on its own,
    /// writing its colour into its own texel of one small texture; one grid over the whole view then
    /// draws every tile and the shade: a single translucent layer over the world instead of two.
    /// </summary>
    public static SceneObject BuildBackdrop(SceneObject camera)
    {
        var root = camera.AddChild(BackdropName);
        root.LocalPosition = new Vector3(0f, 0f, Distance);
        root.LocalScale = new Vector3(Scale, Scale, Scale);

        var tiles = new Texture("MenuBgTiles", Columns, Rows) { filter = TextureFilter.Point };
        var material = new Material("MenuBgTiles", TileShader)
        {
            blend = BlendMode.Premultiplied,
            depthWrite = false,
            cullBack = false,
            renderQueue = 3500,
            mainTexture = tiles,
        };
        material.SetFloat(MenuBackdrop.FadeProperty, 1f);
        material.SetColor(MenuBackdrop.ShadeCentreProperty, default);
        material.SetColor(MenuBackdrop.ShadeRimProperty, default);
        root.AddComponent(new MeshRenderer(BackdropGrid(), material));
        root.AddComponent(new MenuBackdrop());
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                var tile = root.AddChild("Tile");
                tile.LocalPosition = TileCentre(r, c);
                tile.AddComponent(new MenuBgQuad { tiles = tiles, column = c, row = r });
            }
        }
        return root;
    }

    private static Vector3 TileCentre(int row, int column) =>
        new((column - (Columns - 1) / 2) * TilePitch, (row - (Rows - 1) / 2) * TilePitch, 0f);

    /// <summary>How far the backdrop reaches each way, far beyond the view of any window shape (10 units are half the view's height), so the shade always spans the whole window; the clipping drops the rest.</summary>
    public const float Reach = 200f;

    /// <summary>
    /// The backdrop's plane cut into cells along the tiles' edges: each row of tiles is a strip of
    /// tile and gap cells, with one cell across the whole width between two rows. A tile cell carries
    /// its tile's texel as texture coordinates, a gap cell (-1, -1).
    /// </summary>
    public static Mesh BackdropGrid()
    {
        var xs = Edges(Columns);
        var ys = Edges(Rows);
        var mb = new MeshBuild();
        var gap = new Vector2(-1f, -1f);
        for (int j = 0; j + 1 < ys.Length; j++)
        {
            if (j % 2 == 0)
            {
                Cell(mb, xs[0], ys[j], xs[^1], ys[j + 1], gap);
                continue;
            }
            int row = j / 2;
            for (int i = 0; i + 1 < xs.Length; i++)
                Cell(mb, xs[i], ys[j], xs[i + 1], ys[j + 1], i % 2 == 1 ? new Vector2(i / 2, row) : gap);
        }
        var mesh = mb.ToMesh("MenuBackdrop");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The outer reach, then the two edges of each of <paramref name="count"/> tiles, then the reach again.</summary>
    private static float[] Edges(int count)
    {
        var edges = new float[count * 2 + 2];
        edges[0] = -Reach;
        for (int i = 0; i < count; i++)
        {
            float centre = (i - (count - 1) / 2) * TilePitch;
            edges[1 + i * 2] = centre - TileSize * 0.5f;
            edges[2 + i * 2] = centre + TileSize * 0.5f;
        }
        edges[^1] = Reach;
        return edges;
    }

    private static void Cell(MeshBuild mb, float x0, float y0, float x1, float y1, Vector2 texel)
    {
        var n = -Vector3.UnitZ;
        int a = mb.Vertex(new Vector3(x0, y0, 0f), n, texel);
        int b = mb.Vertex(new Vector3(x0, y1, 0f), n, texel);
        int c = mb.Vertex(new Vector3(x1, y1, 0f), n, texel);
        int d = mb.Vertex(new Vector3(x1, y0, 0f), n, texel);
        mb.Triangle(a, b, c, n);
        mb.Triangle(a, c, d, n);
    }

    /// <summary>Flat colour per tile, its opacity the tile's own (a pulse below zero shows nothing) times the backdrop's fade; the shade over it.</summary>
    public static readonly Shader TileShader = ShaderFiles.Load("MenuBgTile", "menu-tile");
}
