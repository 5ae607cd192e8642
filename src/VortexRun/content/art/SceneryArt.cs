using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The generated look of the scenery: the sky's colour ramp, cloud puffs, the sun, soft shadow
/// blobs, their programs and the few flat meshes they are drawn on.
/// </summary>
public static class SceneryArt
{
    // ---- programs ----

    /// <summary>Texture × colour, unlit and without the camera's fog: sprites far out in the sky.</summary>
    public static Shader Sprite() => ShaderFiles.Load("scenery sprite", "sprite");

    /// <summary>The sky's ramp by direction, with the stars worked out in the same pass (see sky.frag).</summary>
    public static Shader Sky() => ShaderFiles.Load("scenery sky", "sky", ("RampRows", SkyRampRows.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Rows of the sky's ramp. The sky reads its row unfiltered (a filtered read costs a software GL
    /// more than the rest of the sky's pixel), so the rows are close enough that neighbours differ by
    /// at most 2 of 255 in a channel, at the horizon glow where the ramp is steepest.
    /// </summary>
    public const int SkyRampRows = 2048;

    /// <summary>A hazy floor with a faint grid that blurs away with distance and fades at the area's rim.</summary>
    public static Shader Plane() => ShaderFiles.Load("scenery plane", "plane");

    // ---- textures ----

    /// <summary>
    /// The sky's colour from the zenith (top row) to the nadir (bottom row), its rows evenly spaced in
    /// height (the sky reads it by the height of a direction); the colour stops are placed by angle.
    /// </summary>
    public static Texture SkyRamp(int height = SkyRampRows)
    {
        var stops = new (float at, ColorRGBA c)[]
        {
            (0.00f, new(0.015f, 0.010f, 0.060f)),
            (0.22f, new(0.040f, 0.025f, 0.150f)),
            (0.38f, new(0.160f, 0.060f, 0.320f)),
            (0.46f, new(0.560f, 0.160f, 0.450f)),
            (0.495f, new(1.000f, 0.480f, 0.420f)),
            (0.505f, new(1.000f, 0.620f, 0.450f)),
            (0.54f, new(0.420f, 0.110f, 0.330f)),
            (0.66f, new(0.100f, 0.030f, 0.160f)),
            (1.00f, new(0.010f, 0.005f, 0.030f)),
        };
        var tex = new Texture("SkyRamp", 1, height) { wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            float t = MathF.Acos(Math.Clamp(1f - 2f * (y + 0.5f) / height, -1f, 1f)) / MathF.PI;
            int k = 0;
            while (k < stops.Length - 2 && t > stops[k + 1].at) k++;
            float f = (t - stops[k].at) / (stops[k + 1].at - stops[k].at);
            f = f * f * (3f - 2f * f);
            tex.SetPixel(0, y, ColorRGBA.Lerp(stops[k].c, stops[k + 1].c, f));
        }
        return tex;
    }

    /// <summary>
    /// A cloud of soft puffs, lit from above: white tops, lavender undersides, alpha from the puffs
    /// roughened by noise. Different seeds give different shapes.
    /// </summary>
    public static Texture Cloud(int seed, int size = 128)
    {
        var rnd = new Random(seed);
        int puffs = 14 + rnd.Next(7);
        var centres = new Vector3[puffs];
        for (int i = 0; i < puffs; i++)
        {
            float x = 0.14f + 0.72f * (float)rnd.NextDouble();
            // Puffs near the middle are larger and sit higher, which gives a cumulus outline.
            float mid = 1f - MathF.Abs(x - 0.5f) * 2f;
            float r = 0.06f + 0.09f * mid + 0.04f * (float)rnd.NextDouble();
            float y = 0.66f - r - 0.12f * mid * (float)rnd.NextDouble();
            centres[i] = new Vector3(x, y, r);
        }
        var noise = new ValueNoise(seed * 31 + 7);
        var tex = new Texture("Cloud" + seed, size, size) { mipmaps = true, filter = TextureFilter.Trilinear };
        var top = new ColorRGBA(1.00f, 0.97f, 1.00f);
        var under = new ColorRGBA(0.50f, 0.40f, 0.72f);
        for (int py = 0; py < size; py++)
        {
            float v = (py + 0.5f) / size;
            for (int px = 0; px < size; px++)
            {
                float u = (px + 0.5f) / size;
                float density = 0f, weight = 0f, light = 0f;
                for (int i = 0; i < puffs; i++)
                {
                    var c = centres[i];
                    float dx = u - c.X, dy = v - c.Y;
                    float p = MathF.Exp(-(dx * dx + dy * dy) / (c.Z * c.Z) * 2.2f);
                    density += p;
                    // Each puff is lit on its upper side; the strongest puffs there decide the shade.
                    float w = p * p * p;
                    weight += w;
                    light += w * MathUtil.Clamp01(0.55f - dy / c.Z * 0.6f);
                }
                light /= MathF.Max(weight, 1e-6f);
                float n = noise.Fbm(u * 8f, v * 8f);
                float a = SmoothStep(0.28f, 0.55f, density + (n - 0.5f) * 0.35f);
                // A flat base: clouds end sharper below than above.
                a *= MathUtil.Clamp01((0.70f - v) * 14f);
                // Fade at the quad's border so no edge ever shows.
                a *= MathUtil.Clamp01(MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)) * 12f);
                float l = MathUtil.Clamp01(light * 0.8f + (0.62f - v) * 0.9f + (n - 0.5f) * 0.25f);
                var col = ColorRGBA.Lerp(under, top, l);
                tex.SetPixel(px, py, new ColorRGBA(col.r, col.g, col.b, a));
            }
        }
        return tex;
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = MathUtil.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    /// <summary>A soft round blob, opaque in the middle and gone at the rim: shadows and glows.</summary>
    public static Texture SoftBlob(string name, float falloff = 2.2f, int size = 64)
    {
        var tex = new Texture(name, size, size) { mipmaps = true, filter = TextureFilter.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = r >= 1f ? 0f : MathF.Pow(1f - r * r, falloff);
                tex.SetPixel(x, y, new ColorRGBA(1f, 1f, 1f, a));
            }
        return tex;
    }

    /// <summary>The evening sun: a disc from gold at the top to rose at the bottom, cut by bands towards its foot.</summary>
    public static Texture Sun(int size = 256)
    {
        var tex = new Texture("Sun", size, size) { mipmaps = true, filter = TextureFilter.Trilinear };
        var gold = new ColorRGBA(1.00f, 0.92f, 0.45f);
        var rose = new ColorRGBA(1.00f, 0.25f, 0.55f);
        for (int y = 0; y < size; y++)
        {
            float v = (y + 0.5f) / size;
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = v * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathUtil.Clamp01((1f - r) * size * 0.5f);
                if (v > 0.55f)
                {
                    // Bands that widen towards the bottom.
                    float t = (v - 0.55f) / 0.45f;
                    float band = (v * 14f) % 1f;
                    if (band < 0.15f + 0.55f * t) a = 0f;
                }
                var col = ColorRGBA.Lerp(gold, rose, MathUtil.Clamp01((v - 0.15f) / 0.8f));
                tex.SetPixel(x, y, new ColorRGBA(col.r, col.g, col.b, a));
            }
        }
        return tex;
    }

    /// <summary>Smooth value noise with a few octaves, for the texture generators above.</summary>
    private sealed class ValueNoise
    {
        private readonly float[] _grid = new float[64 * 64];

        public ValueNoise(int seed)
        {
            var rnd = new Random(seed);
            for (int i = 0; i < _grid.Length; i++) _grid[i] = (float)rnd.NextDouble();
        }

        private float At(int x, int y) => _grid[(y & 63) * 64 + (x & 63)];

        public float Sample(float x, float y)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3f - 2f * fx);
            fy = fy * fy * (3f - 2f * fy);
            float a = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
            float b = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
            return a + (b - a) * fy;
        }

        public float Fbm(float x, float y)
        {
            float sum = 0f, amp = 0.5f, norm = 0f;
            for (int o = 0; o < 4; o++)
            {
                sum += Sample(x, y) * amp;
                norm += amp;
                x *= 2.03f; y *= 2.03f; amp *= 0.5f;
            }
            return sum / norm;
        }
    }

    // ---- meshes ----

    /// <summary>A unit square in the xy plane facing −z: a sprite that looks at a camera behind it.</summary>
    public static Mesh SpriteQuad() => Quad("SpriteQuad",
        new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f), -Vector3.UnitZ);

    /// <summary>
    /// The part of <see cref="SpriteQuad"/> where a texture shows anything, with texture coordinates to
    /// match: a cloud is clear over its top and its bottom third, and every pixel of a quad on screen is
    /// paid for even where it blends nothing. The margin covers the spread of the smaller mip levels.
    /// </summary>
    public static Mesh CroppedSprite(Texture texture, int marginTexels = 6)
    {
        int x0 = texture.width, y0 = texture.height, x1 = -1, y1 = -1;
        for (int y = 0; y < texture.height; y++)
            for (int x = 0; x < texture.width; x++)
            {
                if (texture.pixels[(y * texture.width + x) * 4 + 3] == 0) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        if (x1 < 0) return SpriteQuad();
        float u0 = Math.Max(0, x0 - marginTexels) / (float)texture.width, u1 = Math.Min(texture.width, x1 + 1 + marginTexels) / (float)texture.width;
        float v0 = Math.Max(0, y0 - marginTexels) / (float)texture.height, v1 = Math.Min(texture.height, y1 + 1 + marginTexels) / (float)texture.height;
        var normal = -Vector3.UnitZ;
        var mb = new MeshBuild();
        // v runs down the texture and the quad's y up it.
        int a = mb.Vertex(new(u0 - 0.5f, 0.5f - v0, 0f), normal, new(u0, v0)), b = mb.Vertex(new(u1 - 0.5f, 0.5f - v0, 0f), normal, new(u1, v0));
        int c = mb.Vertex(new(u1 - 0.5f, 0.5f - v1, 0f), normal, new(u1, v1)), d = mb.Vertex(new(u0 - 0.5f, 0.5f - v1, 0f), normal, new(u0, v1));
        mb.Triangle(a, b, c, normal);
        mb.Triangle(a, c, d, normal);
        return mb.ToMesh("Sprite " + texture.name);
    }

    /// <summary>A unit square in the xz plane facing up (+y): floors and the decals on them.</summary>
    public static Mesh FloorQuad() => Quad("FloorQuad",
        new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f), new(-0.5f, 0f, -0.5f), Vector3.UnitY);

    private static Mesh Quad(string name, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        var mb = new MeshBuild();
        int a = mb.Vertex(p0, normal, new(0, 0)), b = mb.Vertex(p1, normal, new(1, 0));
        int c = mb.Vertex(p2, normal, new(1, 1)), d = mb.Vertex(p3, normal, new(0, 1));
        mb.Triangle(a, b, c, normal);
        mb.Triangle(a, c, d, normal);
        return mb.ToMesh(name);
    }

    /// <summary>
    /// A sphere seen from inside, texture v from the top pole (0) to the bottom one (1) by angle, in
    /// <paramref name="rings"/> rings and <paramref name="segments"/> segments. It comes in patches, so
    /// the view culling leaves out the sky behind and beside the camera: the two bands either side of
    /// the horizon in <paramref name="slices"/> around, the caps in half as many.
    /// </summary>
    public static Mesh[] InwardSphere(float radius, int rings = 12, int segments = 24, int slices = 8)
    {
        int bandTop = rings / 4, horizon = rings / 2, bandBottom = rings - rings / 4;
        var patches = new List<Mesh>();
        foreach (var (r0, r1, around) in new[] { (0, bandTop, slices / 2), (bandTop, horizon, slices), (horizon, bandBottom, slices), (bandBottom, rings, slices / 2) })
            for (int slice = 0; slice < around; slice++)
                patches.Add(SpherePatch(radius, rings, segments, segments * slice / around, segments * (slice + 1) / around, r0, r1, patches.Count));
        return patches.ToArray();
    }

    /// <summary>The rings <paramref name="r0"/>..<paramref name="r1"/> and segments <paramref name="s0"/>..<paramref name="s1"/> of the sphere.</summary>
    private static Mesh SpherePatch(float radius, int rings, int segments, int s0, int s1, int r0, int r1, int index)
    {
        var mb = new MeshBuild();
        for (int r = r0; r <= r1; r++)
        {
            float v = r / (float)rings, theta = MathF.PI * v;
            for (int s = s0; s <= s1; s++)
            {
                float phi = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                mb.Vertex(d * radius, -d, new Vector2(s / (float)segments, v));
            }
        }
        int row = s1 - s0 + 1;
        for (int r = r0; r < r1; r++)
            for (int s = 0; s < s1 - s0; s++)
            {
                int a = (r - r0) * row + s, b = a + 1, c = a + row, d = c + 1;
                // The rows at the poles meet in a point: one triangle per quad there.
                if (r > 0) mb.Triangle(a, b, d, mb.NormalOf(a));
                if (r < rings - 1) mb.Triangle(a, d, c, mb.NormalOf(a));
            }
        return mb.ToMesh("SkySphere" + index);
    }
}
