using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// A plain yardstick for the render benchmark (--reference-scene): a full-screen textured tube, thirty
/// boxes, two translucent full-screen layers and twenty lines of text, with none of the game's own
/// drawing. Timed with --frame-probe, its cost against the empty frame shows what the machine at hand
/// makes of a scene far simpler than a run, so a run's ratio can be read against it.
/// </summary>
public static class ReferenceScene
{
    public const int BoxCount = 30, LayerCount = 2, LineCount = 20;

    public static void Build(Scene scene)
    {
        var camera = scene.CreateRoot("Main Camera");
        camera.AddComponent(new Camera { backgroundColor = new ColorRGBA(0.05f, 0.05f, 0.12f, 1f) });

        var checker = new Texture("reference checker", 64, 64) { wrap = TextureWrap.Repeat, mipmaps = true, filter = TextureFilter.Trilinear };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                checker.SetPixel(x, y, (x / 8 + y / 8) % 2 == 0 ? new ColorRGBA(0.45f, 0.5f, 0.65f) : new ColorRGBA(0.2f, 0.22f, 0.32f));
        checker.MarkDirty();
        var wall = new Material("reference tube") { mainTexture = checker };
        wall.SetTextureScale("_MainTex", new Vector2(8f, 24f));
        scene.CreateRoot("Tube").AddComponent(new MeshRenderer(TestScene.InwardCylinder(4f, 0.1f, 120f, 40), wall));

        // Boxes in a spiral down the tube, as a run lays its obstacles.
        var box = TestScene.Box(1.2f);
        var warm = new Material("reference box a") { color = new ColorRGBA(0.9f, 0.4f, 0.2f) };
        var cold = new Material("reference box b") { color = new ColorRGBA(0.3f, 0.7f, 0.9f) };
        for (int i = 0; i < BoxCount; i++)
        {
            float a = i * 0.7f;
            var o = scene.CreateRoot("Box " + i);
            o.LocalPosition = new Vector3(2.6f * MathF.Cos(a), 2.6f * MathF.Sin(a), 5f + i * 2.5f);
            o.LocalEulerAngles = new Vector3(0f, 0f, a * MathUtil.Rad2Deg);
            o.AddComponent(new MeshRenderer(box, i % 2 == 0 ? warm : cold));
        }

        scene.CreateRoot("Overlay").AddComponent(new ReferenceOverlay(wall));
    }
}

/// <summary>Scrolls the tube's texture and draws the two full-screen layers and the twenty lines.</summary>
public sealed class ReferenceOverlay : SceneScript
{
    /// <summary>Where the first line's box starts and how far apart the lines are, in pixels.</summary>
    public const float LineTop = 24f, LineHeight = 28f;
    private static readonly ColorRGBA[] LayerColors = { new(0.3f, 0f, 0.4f, 0.3f), new(0f, 0.3f, 0.2f, 0.25f) };
    private readonly Material _wall;
    private readonly GuiStyle _text = new() { fontSize = 20 };
    private readonly string[] _lines = new string[ReferenceScene.LineCount];

    public ReferenceOverlay(Material wall)
    {
        _wall = wall;
        for (int i = 0; i < _lines.Length; i++) _lines[i] = "Line " + (i + 1) + ": the quick brown fox jumps over the lazy dog";
    }

    public override void OnUpdate() => _wall.SetTextureOffset("_MainTex", new Vector2(0f, -Engine.Time.timeF * 0.5f));

    public override void OnGui()
    {
        var gui = Engine.Gui;
        if (!gui.IsRepaint) return;
        var screen = new Rect(0, 0, Engine.Screen.width, Engine.Screen.height);
        foreach (var color in LayerColors) gui.DrawRect(screen, color);
        for (int i = 0; i < _lines.Length; i++) gui.Label(new Rect(24, LineTop + i * LineHeight, 900, LineHeight), _lines[i], _text);
    }
}
