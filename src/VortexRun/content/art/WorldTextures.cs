using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Generated textures of the flight world. The tube's texture keeps its albedo in red and green, the
/// distance to its windows' edges in blue (below half is a window, so the world outside shows
/// through) and the part lit by the light colour in alpha; obstacle light textures are white where
/// they glow.
/// </summary>
public static class WorldTextures
{
    /// <summary>Panels across one texture tile, around the tube and along it.</summary>
    private const int PanelsAround = 4, PanelsAlong = 2;
    /// <summary>A panel's size in scene units, so the windows' corners are round on the wall and not in the texture.</summary>
    private const float PanelWidth = MathF.Tau * Section.TubeRadius / (WorldContent.TilesAround * PanelsAround);
    private const float PanelLength = WorldContent.TileLength / PanelsAlong;
    /// <summary>The windows' half extents and corner radius, in scene units.</summary>
    private const float WindowHalfWidth = 0.17f, WindowHalfLength = 0.72f, WindowCorner = 0.13f;
    /// <summary>Width of the glowing lip around each window.</summary>
    private const float LipWidth = 0.045f;
    /// <summary>
    /// Scene units of edge distance the blue channel spans, half inside and half outside a window;
    /// wider than the windows' half width, so a shader can shrink them shut by raising its cut.
    /// </summary>
    public const float CoverSpan = 0.4f;
    /// <summary>The blue at a window's centre: a cut below it closes the window.</summary>
    public const float ClosedCover = 0.5f - WindowHalfWidth / CoverSpan;

    /// <summary>
    /// Tube panels: dark plates with seams, a glowing ring band across the path, a thin light rail
    /// along it, and in each quarter of a panel a long window with a lit lip, so slots stream past in
    /// flight and the sky, clouds and floor show between the rails and rings.
    /// </summary>
    public static Texture Tube(int size = 256)
    {
        // Mip levels are picked rather than blended: the tube fills the screen, a software renderer pays
        // for every texture read, and the fade hides the steps between levels far down the tube.
        var tex = new Texture("Tube", size, size) { wrap = TextureWrap.Repeat, filter = TextureFilter.Bilinear, mipmaps = true };
        var noise = new Random(17);
        var px = tex.pixels;
        for (int y = 0; y < size; y++)
        {
            // y runs along the tube, x around it.
            float v = (y + 0.5f) / size;
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float albedo = 0.55f + (float)noise.NextDouble() * 0.08f;
                float du = Fract(u * PanelsAround), dv = Fract(v * PanelsAlong);
                // Panel seams.
                if (du < 0.02f || du > 0.98f || dv < 0.015f || dv > 0.985f) albedo = 0.18f;
                // Inner panel bevel.
                else if (du < 0.05f || du > 0.95f || dv < 0.04f || dv > 0.96f) albedo += 0.18f;
                // The main ring band across the path and a thinner one half a tile on.
                float band = Band(v, 0.25f, 0.018f) + 0.6f * Band(v, 0.75f, 0.007f);
                // Light rails along the path, down the middle of each panel.
                float rail = 0.8f * Band(du, 0.5f, 0.01f);
                // Four windows per panel, one in each quarter between the rail and the band.
                float wx = (du - (du < 0.5f ? 0.25f : 0.75f)) * PanelWidth;
                float wy = (dv - (dv < 0.5f ? 0.25f : 0.75f)) * PanelLength;
                float d = RoundedBox(wx, wy, WindowHalfWidth, WindowHalfLength, WindowCorner);
                float lip = d > 0f && d < LipWidth ? 0.55f * (1f - d / LipWidth) : 0f;
                if (d > 0f && d < LipWidth * 1.5f) albedo += 0.1f;
                float glow = MathF.Min(1f, band + rail + lip);
                // A distance field, not a mask: filtered it keeps the edge sharp between texels.
                float cover = Clamp01(0.5f + d / CoverSpan);
                int i = (y * size + x) * 4;
                byte a = ToByte(albedo);
                px[i] = a;
                px[i + 1] = a;
                px[i + 2] = ToByte(cover);
                px[i + 3] = ToByte(glow);
            }
        }
        return tex;
    }

    /// <summary>Signed distance from a box with round corners centred on the origin; negative inside.</summary>
    private static float RoundedBox(float x, float y, float halfX, float halfY, float corner)
    {
        float qx = MathF.Abs(x) - (halfX - corner), qy = MathF.Abs(y) - (halfY - corner);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
    }

    private static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;

    private delegate float Pattern(float u, float v);

    /// <summary>The light textures of the cube family: frames, grids, stripes, rings and dots.</summary>
    public static List<Texture> CubeLights() => new()
    {
        Light("CubeGrid", (u, v) => Max(Frame(u, v, 0.06f), Lines(u, 4f, 0.06f), Lines(v, 4f, 0.06f))),
        Light("CubeStripes", (u, v) => Max(Frame(u, v, 0.06f), Lines(u + v, 5f, 0.12f))),
        Light("CubeSquares", (u, v) => Lines(MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) * 2f, 4f, 0.14f)),
        Light("CubeDots", (u, v) => Max(Frame(u, v, 0.05f), Dots(u, v, 5f, 0.22f))),
        Light("CubeBars", (u, v) => Max(Frame(u, v, 0.08f), Lines(v, 3f, 0.22f) * 0.8f)),
        Light("CubeHatch", (u, v) => Max(Lines(u + v, 4f, 0.08f), Lines(u - v, 4f, 0.08f), Frame(u, v, 0.04f))),
    };

    /// <summary>The light textures of the triangle family: triangles, chevrons, zigzags and diamonds.</summary>
    public static List<Texture> TriangleLights() => new()
    {
        Light("TriTiles", (u, v) => Max(Lines(v, 4f, 0.07f), Lines(u * 0.866f + v * 0.5f, 4f, 0.07f), Lines(-u * 0.866f + v * 0.5f, 4f, 0.07f))),
        Light("TriChevrons", (u, v) => Lines(v + MathF.Abs(u - 0.5f), 4f, 0.16f)),
        Light("TriOutline", (u, v) => Max(Frame(u, v, 0.05f), Lines(MathF.Max(v, MathF.Abs(u - 0.5f) * 1.7f + (1f - v) * 0.5f), 3f, 0.1f))),
        Light("TriZigzag", (u, v) => Lines(v + 0.25f * Tri(u * 4f), 3f, 0.14f)),
        Light("TriDiamonds", (u, v) => Lines(MathF.Abs(Fract(u * 3f) - 0.5f) + MathF.Abs(Fract(v * 3f) - 0.5f), 2f, 0.12f)),
        Light("TriSparks", (u, v) => Max(Dots(u + 0.5f * Fract(v * 3f), v, 6f, 0.18f), Lines(v, 2f, 0.05f))),
    };

    private static Texture Light(string name, Pattern pattern, int size = 128)
    {
        var tex = new Texture(name, size, size) { wrap = TextureWrap.Repeat, filter = TextureFilter.Trilinear, mipmaps = true };
        var px = tex.pixels;
        // Supersampled 2×2 so the thin lines stay smooth.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float sum = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float u = (x + 0.25f + 0.5f * (s & 1)) / size, v = (y + 0.25f + 0.5f * (s >> 1)) / size;
                    sum += MathF.Min(1f, MathF.Max(0f, pattern(u, v)));
                }
                byte b = ToByte(sum * 0.25f);
                int i = (y * size + x) * 4;
                px[i] = b; px[i + 1] = b; px[i + 2] = b; px[i + 3] = 255;
            }
        return tex;
    }

    private static float Fract(float x) => x - MathF.Floor(x);
    private static float Tri(float x) => MathF.Abs(Fract(x) - 0.5f) * 2f;
    private static float Band(float x, float centre, float halfWidth) => MathF.Abs(x - centre) <= halfWidth ? 1f : 0f;
    private static float Lines(float x, float count, float width) => Fract(x * count) < width ? 1f : 0f;
    private static float Frame(float u, float v, float width) => u < width || u > 1f - width || v < width || v > 1f - width ? 1f : 0f;

    private static float Dots(float u, float v, float count, float radius)
    {
        float dx = Fract(u * count) - 0.5f, dy = Fract(v * count) - 0.5f;
        return dx * dx + dy * dy < radius * radius ? 1f : 0f;
    }

    private static float Max(float a, float b) => MathF.Max(a, b);
    private static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
