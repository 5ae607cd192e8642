using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Generated textures of the flight world. The tube's texture keeps its albedo in RGB and the part
/// lit by the light colour in alpha; obstacle light textures are white where they glow.
/// </summary>
public static class WorldTextures
{
    /// <summary>Tube panels: dark plates with seams, a glowing ring band across the path and thin light rails along it.</summary>
    public static Texture Tube(int size = 256)
    {
        var tex = new Texture("Tube", size, size) { wrap = TextureWrap.Repeat, filter = TextureFilter.Trilinear, mipmaps = true };
        var noise = new Random(17);
        var px = tex.pixels;
        for (int y = 0; y < size; y++)
        {
            // y runs along the tube, x around it.
            float v = y / (float)size;
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size;
                float albedo = 0.55f + (float)noise.NextDouble() * 0.08f;
                float glow = 0f;
                float du = Fract(u * 4f), dv = Fract(v * 2f);
                // Panel seams.
                if (du < 0.02f || du > 0.98f || dv < 0.015f || dv > 0.985f) albedo = 0.18f;
                // Inner panel bevel.
                else if (du < 0.05f || du > 0.95f || dv < 0.04f || dv > 0.96f) albedo += 0.18f;
                // The main ring band across the path and a thinner one half a tile on.
                float band = Band(v, 0.25f, 0.018f) + 0.6f * Band(v, 0.75f, 0.007f);
                // Light rails along the path between panels.
                float rail = 0.8f * Band(Fract(u * 4f), 0.5f, 0.01f);
                // A few studs per panel.
                float sx = Fract(u * 16f) - 0.5f, sy = Fract(v * 8f) - 0.5f;
                float stud = sx * sx + sy * sy < 0.006f ? 0.35f : 0f;
                glow = MathF.Min(1f, band + rail + stud);
                int i = (y * size + x) * 4;
                byte a = ToByte(albedo);
                px[i] = a;
                px[i + 1] = a;
                px[i + 2] = ToByte(albedo * 1.05f);
                px[i + 3] = ToByte(glow);
            }
        }
        return tex;
    }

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
