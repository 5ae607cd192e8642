using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// A small developer scene (--test-scene) that exercises every kind of drawing of the window with
/// known colours in known places: a textured, fogged tube, opaque and alpha boxes, one-sided quads,
/// scene text and GUI quads. The window tests read its pixels; the frame probe times it.
/// </summary>
public static class TestScene
{
    public static readonly ColorRGBA Background = new(0.05f, 0.05f, 0.15f, 1f);
    public static readonly ColorRGBA Red = new(1f, 0f, 0f, 1f);
    public static readonly ColorRGBA Green = new(0f, 1f, 0f, 1f);
    public static readonly ColorRGBA Yellow = new(1f, 1f, 0f, 1f);
    public static readonly ColorRGBA HalfBlue = new(0f, 0f, 1f, 0.5f);
    public static readonly ColorRGBA White = ColorRGBA.White;
    /// <summary>Everything that must never show: behind the camera, hidden, or facing away.</summary>
    public static readonly ColorRGBA Magenta = new(1f, 0f, 1f, 1f);
    public static readonly ColorRGBA Orange = new(1f, 0.5f, 0f, 1f);
    public static readonly ColorRGBA Cyan = new(0f, 1f, 1f, 1f);
    public static readonly ColorRGBA Teal = new(0.2f, 0.8f, 0.8f, 1f);

    private static Shader NormalShader(string name) => ShaderFiles.Load(typeof(TestScene).Assembly, name, "test-normals");

    public static void Build(Scene scene)
    {
        var camera = scene.CreateRoot("Main Camera");
        camera.AddComponent(new Camera { backgroundColor = Background, fogStart = 12f, fogEnd = 40f });

        var checker = new Texture("test checker", 64, 64) { wrap = TextureWrap.Repeat, mipmaps = true, filter = TextureFilter.Trilinear };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                checker.SetPixel(x, y, ((x / 32) + (y / 32)) % 2 == 0 ? new ColorRGBA(0.55f, 0.6f, 0.7f) : new ColorRGBA(0.3f, 0.35f, 0.45f));
        checker.MarkDirty();
        var tubeMat = new Material("test tube") { mainTexture = checker };
        tubeMat.SetTextureScale("_MainTex", new Vector2(8f, 12f));
        var tube = scene.CreateRoot("Tube");
        tube.AddComponent(new MeshRenderer(InwardCylinder(4f, 1f, 40f, 48), tubeMat));

        var box = Box(1f);
        Place(scene, "Right", box, Opaque("red", Red), new Vector3(1.5f, 0f, 6f));
        Place(scene, "Up", box, Opaque("green", Green), new Vector3(0f, 1.5f, 6f));
        Place(scene, "Backing", Quad(2.4f), Opaque("yellow", Yellow), new Vector3(-2.25f, 0f, 9f));
        var glass = new Material("half blue") { blend = BlendMode.Alpha, depthWrite = false, renderQueue = 3000, color = HalfBlue };
        Place(scene, "Glass", box, glass, new Vector3(-1.5f, 0f, 6f));

        var facing = Quad(0.8f);
        Place(scene, "Facing", facing, Opaque("white", White), new Vector3(-1.5f, -1.5f, 6f));
        var magenta = Opaque("magenta", Magenta);
        Place(scene, "FacingAway", facing, magenta, new Vector3(1.5f, -1.5f, 6f)).LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Place(scene, "Behind", box, magenta, new Vector3(0f, 0f, -6f));
        Place(scene, "Hidden", box, magenta, new Vector3(0f, -0.8f, 4f)).GetComponent<MeshRenderer>()!.visible = false;

        // A program of our own: world normals as colour, scaled by a material's colour and float.
        var normals = NormalShader("test normals");
        var plainNormals = new Material("normals", normals);
        plainNormals.SetColor("_Tint", White);
        plainNormals.SetFloat("_Gain", 1f);
        var tintedNormals = new Material("tinted normals", normals);
        tintedNormals.SetColor("_Tint", Cyan);
        tintedNormals.SetFloat("_Gain", 2f);
        var turned = Box(0.8f);
        Place(scene, "Normals", turned, plainNormals, new Vector3(-2.2f, 2.2f, 9f)).LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Place(scene, "TintedNormals", turned, tintedNormals, new Vector3(2.2f, 2.2f, 9f));
        // Its twin, tipped over: the two share a material, so they are drawn as one batch in world space.
        Place(scene, "TippedNormals", turned, plainNormals, new Vector3(0.9f, -2.6f, 8f)).LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var broken = new Material("broken", new Shader("test broken", NormalShader("test broken").vertexSource, "#version 330\nvoid main() { this is not a shader; }"))
        { color = Teal };
        Place(scene, "Broken", turned, broken, new Vector3(0f, -1f, 6f));

        // Additive light over the yellow backing, and a mesh the driver recolours after its first upload.
        var light = new Material("additive blue") { blend = BlendMode.Additive, depthWrite = false, renderQueue = 3000, color = new ColorRGBA(0f, 0f, 0.5f, 1f) };
        Place(scene, "Light", Quad(0.4f), light, new Vector3(-3f, -0.8f, 8.5f));
        var recoloured = Quad(0.4f);
        recoloured.colors = new[] { Cyan, Cyan, Cyan, Cyan };
        Place(scene, "Recoloured", recoloured, Opaque("vertex colours", White), new Vector3(3f, -0.8f, 8.5f));

        // Obstacle-like boxes along the far tube: the load of a run for the frame probe.
        var far = Box(0.8f);
        var farA = Opaque("far a", new ColorRGBA(0.6f, 0.3f, 0.1f));
        var farB = Opaque("far b", new ColorRGBA(0.3f, 0.2f, 0.5f));
        for (int i = 0; i < 48; i++)
        {
            float a = i * 0.5f, z = 16f + i * 0.5f;
            var o = Place(scene, "Far " + i, far, i % 2 == 0 ? farA : farB, new Vector3(3.2f * MathF.Cos(a), 3.2f * MathF.Sin(a), z));
            o.LocalEulerAngles = new Vector3(0f, 0f, a * MathUtil.Rad2Deg);
        }

        var label = scene.CreateRoot("Label");
        label.LocalPosition = new Vector3(0f, -2.6f, 8f);
        label.AddComponent(new TextMesh { characterSize = 0.6f, color = White }).SetText("VORTEX 0");

        var driver = scene.CreateRoot("Driver");
        var hum = driver.AddComponent(new AudioSource { clip = Tone("hum", 220f, 0.5f), loop = true, volume = 0.2f });
        var blip = driver.AddComponent(new AudioSource { clip = Tone("blip", 880f, 0.1f), volume = 0.3f });
        driver.AddComponent(new TestSceneDriver(tubeMat, label.GetComponent<TextMesh>()!, hum, blip, recoloured));
    }

    private static AudioClip Tone(string name, float hz, float seconds)
    {
        var samples = new float[(int)(44100 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(MathF.Tau * hz * i / 44100f);
        return new AudioClip(name, samples);
    }

    private static Material Opaque(string name, ColorRGBA c) => new(name) { color = c };

    private static SceneObject Place(Scene scene, string name, Mesh mesh, Material mat, Vector3 at)
    {
        var o = scene.CreateRoot(name);
        o.LocalPosition = at;
        o.AddComponent(new MeshRenderer(mesh, mat));
        return o;
    }

    // ---- meshes (clockwise front faces seen from the side they face) ----

    /// <summary>A quad p0..p3 around its edge, facing <paramref name="normal"/>, whatever order the corners go round.</summary>
    private static void Quad(MeshBuild b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        int a = b.Vertex(p0, normal, uv0), c1 = b.Vertex(p1, normal, uv1), c2 = b.Vertex(p2, normal, uv2), c3 = b.Vertex(p3, normal, uv3);
        b.Triangle(a, c1, c2, normal);
        b.Triangle(a, c2, c3, normal);
    }

    /// <summary>A one-sided square in the xy plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float size)
    {
        float h = size * 0.5f;
        var b = new MeshBuild();
        Quad(b, new(-h, h, 0), new(h, h, 0), new(h, -h, 0), new(-h, -h, 0), -Vector3.UnitZ,
            new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        return b.ToMesh("quad");
    }

    public static Mesh Box(float size)
    {
        float h = size * 0.5f;
        var b = new MeshBuild();
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var nrm in normals)
        {
            var up = MathF.Abs(nrm.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, -nrm);
            var c = nrm * h;
            Quad(b, c + (-right + up) * h, c + (right + up) * h, c + (right - up) * h, c + (-right - up) * h, nrm,
                new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        }
        return b.ToMesh("box");
    }

    /// <summary>An open cylinder around the z axis, seen from inside.</summary>
    public static Mesh InwardCylinder(float radius, float z0, float z1, int sides)
    {
        var b = new MeshBuild();
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
            var inward = -(d0 + d1) * 0.5f;
            float u0 = i / (float)sides, u1 = (i + 1) / (float)sides;
            Quad(b, d0 * radius + new Vector3(0, 0, z0), d1 * radius + new Vector3(0, 0, z0), d1 * radius + new Vector3(0, 0, z1), d0 * radius + new Vector3(0, 0, z1),
                inward, new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1));
        }
        return b.ToMesh("tube");
    }
}

/// <summary>
/// Moves what a run moves each frame: the tube's texture, scene text and a few GUI quads; and works the
/// sound: a looping hum paused every other second, a blip restarted twice a second at changing pitch.
/// It logs the input it gets, and Q quits.
/// </summary>
public sealed class TestSceneDriver : SceneScript
{
    private readonly Material _tube;
    private readonly TextMesh _label;
    private readonly AudioSource _hum, _blip;
    private readonly Texture _quadrants;
    private readonly Texture _swatch;
    private readonly Mesh _recoloured;
    private bool _changed;
    private double _nextBlip;
    private float _tilt;
    private int _screenWidth, _screenHeight;
    private static readonly Rect NoClip = new(0, 0, -1, -1);

    public TestSceneDriver(Material tube, TextMesh label, AudioSource hum, AudioSource blip, Mesh recoloured)
    {
        _recoloured = recoloured;
        // Red until the driver repaints it cyan, a second in.
        _swatch = new Texture("swatch", 1, 1);
        _swatch.SetPixel(0, 0, TestScene.Red);
        _tube = tube;
        _label = label;
        _hum = hum;
        _blip = blip;
        // Top-left red, top-right green, bottom-left blue, bottom-right white.
        _quadrants = new Texture("quadrants", 2, 2) { filter = TextureFilter.Point };
        _quadrants.SetPixel(0, 0, TestScene.Red);
        _quadrants.SetPixel(1, 0, TestScene.Green);
        _quadrants.SetPixel(0, 1, new ColorRGBA(0f, 0f, 1f));
        _quadrants.SetPixel(1, 1, TestScene.White);
    }

    public override void OnFirstFrame() => _hum.Play();

    public override void OnUpdate()
    {
        LogInput();
        // Q ends the scene, so scripted input need not race a timer.
        if (Engine.Input.GetKeyDown(Key.Q)) Engine.Shell.Quit();
        double now = Engine.Time.realtimeSinceStartup;
        if (!_changed && now > 1.0)
        {
            _changed = true;
            _swatch.SetPixel(0, 0, TestScene.Cyan);
            _swatch.MarkDirty();
            for (int i = 0; i < _recoloured.colors.Length; i++) _recoloured.colors[i] = TestScene.Orange;
            _recoloured.MarkDirty();
        }
        if (((int)now & 1) == 1) _hum.Pause(); else _hum.UnPause();
        if (now >= _nextBlip)
        {
            _blip.pitch = _blip.pitch == 1f ? 1.5f : 1f;
            _blip.Play();
            _nextBlip = now + 0.5;
        }

        _tube.SetTextureOffset("_MainTex", new Vector2(0f, -Engine.Time.timeF * 0.5f));
        // "VORTEX " then the frame number, written in place.
        int n = (int)(Engine.Time.frameCount % 100000);
        int len = 7;
        Span<char> digits = stackalloc char[6];
        int d = 0;
        do { digits[d++] = (char)('0' + n % 10); n /= 10; } while (n > 0);
        while (d > 0) _label.buffer[len++] = digits[--d];
        _label.length = len;
    }

    /// <summary>What the window delivered this frame, one line per event (allocates only when there is input).</summary>
    private void LogInput()
    {
        var input = Engine.Input;
        if (Engine.Screen.width != _screenWidth || Engine.Screen.height != _screenHeight)
        {
            _screenWidth = Engine.Screen.width;
            _screenHeight = Engine.Screen.height;
            Engine.Log.Info("screen " + _screenWidth + "x" + _screenHeight);
        }
        if (input.acceleration.X != _tilt)
        {
            _tilt = input.acceleration.X;
            Engine.Log.Info("tilt " + _tilt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        foreach (var e in input.events)
        {
            string line = "input " + e.type + " " + e.key + " " + (int)e.character + " at " + (int)e.position.X + "," + (int)e.position.Y;
            if (e.type == InputEventType.MouseDown)
                line += " pointer " + (int)input.mousePosition.X + "," + (int)input.mousePosition.Y + " of " + Engine.Screen.width + "x" + Engine.Screen.height;
            Engine.Log.Info(line);
        }
        if (input.typed.Count > 0) Engine.Log.Info("typed " + new string(input.typed.ToArray()));
    }

    public override void OnGui()
    {
        if (!Engine.Gui.IsRepaint) return;
        var q = Engine.Gui.drawList.quads;
        q.Add(Plain(new Rect(20, 20, 80, 80), TestScene.Orange, NoClip));
        q.Add(new GuiQuad
        {
            texture = _quadrants, p0 = new(120, 20), p1 = new(200, 20), p2 = new(200, 100), p3 = new(120, 100),
            uvMin = Vector2.Zero, uvMax = Vector2.One, color = ColorRGBA.White, clip = NoClip,
        });
        q.Add(Plain(new Rect(220, 20, 160, 40), TestScene.Cyan, new Rect(220, 20, 80, 40)));
        q.Add(Plain(new Rect(20, 120, 80, 80), TestScene.Orange, NoClip));
        q.Add(Plain(new Rect(20, 120, 80, 40), new ColorRGBA(1f, 1f, 1f, 0.5f), NoClip));
        var swatch = Plain(new Rect(400, 20, 40, 40), ColorRGBA.White, NoClip);
        swatch.texture = _swatch;
        q.Add(swatch);
    }

    private static GuiQuad Plain(Rect r, ColorRGBA c, Rect clip) => new()
    {
        p0 = new(r.x, r.y), p1 = new(r.xMax, r.y), p2 = new(r.xMax, r.yMax), p3 = new(r.x, r.yMax),
        uvMin = Vector2.Zero, uvMax = Vector2.One, color = c, clip = clip,
    };
}
