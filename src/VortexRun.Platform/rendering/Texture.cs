namespace VortexRun.Platform;

public enum TextureFilter { Point, Bilinear, Trilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// A texture made by our own code: RGBA8 pixels, row 0 at the top. The backend uploads it on first use
/// and again after <see cref="MarkDirty"/>.
/// </summary>
public sealed class Texture
{
    public readonly string name;
    public readonly int width;
    public readonly int height;
    /// <summary>RGBA, 4 bytes per pixel, rows top to bottom.</summary>
    public readonly byte[] pixels;
    public TextureFilter filter = TextureFilter.Bilinear;
    public TextureWrap wrap = TextureWrap.Clamp;
    public bool mipmaps;
    /// <summary>Backend handle.</summary>
    internal object? backendHandle;
    public int version { get; private set; }

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size");
    }

    public void MarkDirty() => version++;

    public void SetPixel(int x, int y, ColorRGBA c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    public ColorRGBA GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new ColorRGBA(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Texture({name} {width}x{height})";
}
