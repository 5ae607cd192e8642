using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>The race's ghost marks: glows for its trail and a burst for its crash, hidden until a race.</summary>
public static class GhostContent
{
    public static readonly ColorRGBA TrailColor = new(1f, 0.9f, 0.6f, 0.75f);
    public static readonly ColorRGBA CrashColor = new(1f, 0.95f, 0.35f, 0.85f);

    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Ghost");
        var view = root.AddComponent(new GhostView());
        var quad = CrashContent.CreateQuad();
        var glow = Sprite("GhostTrail", GlowTexture(), TrailColor);
        view.dots = new SceneObject[GhostView.DotCount];
        for (int i = 0; i < view.dots.Length; i++)
        {
            var dot = root.AddChild("Dot" + i);
            // Farther glows are made larger, so that the far end of the trail still shows as more than a speck.
            float size = 0.3f + 0.7f * i / view.dots.Length;
            dot.LocalScale = new Vector3(size, size, size);
            dot.AddComponent(new MeshRenderer(quad, glow));
            dot.ActiveSelf = false;
            view.dots[i] = dot;
        }
        // Laid over what is behind it rather than added: added onto a lit obstacle it would only whiten it.
        var burst = Sprite("GhostCrash", CrashContent.CreateBurstSheet(), CrashColor, BlendMode.Alpha);
        burst.SetTextureScale(ExplosionAnim.TextureProperty, new Vector2(0.5f, 0.5f));
        var mark = root.AddChild("CrashMark");
        mark.LocalScale = new Vector3(5f, 5f, 5f);
        mark.AddComponent(new MeshRenderer(quad, burst));
        mark.ActiveSelf = false;
        view.crashMark = mark;
    }

    private static Material Sprite(string name, Texture texture, ColorRGBA color, BlendMode blend = BlendMode.Additive)
    {
        var m = new Material(name, CrashContent.AdditiveSpriteShader)
        {
            blend = blend,
            depthWrite = false,
            cullBack = false,
            renderQueue = 3050,
        };
        m.mainTexture = texture;
        m.color = color;
        return m;
    }

    /// <summary>A round glow, bright in the middle, gone at the rim.</summary>
    private static Texture GlowTexture()
    {
        const int Size = 32;
        var tex = new Texture("GhostGlow", Size, Size) { filter = TextureFilter.Bilinear };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathUtil.Clamp01(1f - r);
                tex.SetPixel(x, y, new ColorRGBA(1f, 1f, 1f, MathF.Min(1f, a * 1.6f)));
            }
        }
        return tex;
    }
}
