/*
 * Holds a colour as four floats that are blended, multiplied and compared component by component,
 * with alpha treated like the other three.
 */
namespace VortexRun.Platform;

/// <summary>An RGBA colour with float components in 0..1.</summary>
public struct ColorRGBA : IEquatable<ColorRGBA>
{
    public float r, g, b, a;

    /// <summary>
    /// Stores the components as given, without clamping, so keeping them in 0..1 is up to the
    /// caller.
    /// </summary>
    public ColorRGBA(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly ColorRGBA White = new(1, 1, 1, 1);
    public static readonly ColorRGBA Black = new(0, 0, 0, 1);
    public static readonly ColorRGBA Clear = new(0, 0, 0, 0);
    public static readonly ColorRGBA Red = new(1, 0, 0, 1);

    public ColorRGBA WithAlpha(float alpha) => new(r, g, b, alpha);

    public static ColorRGBA Lerp(ColorRGBA x, ColorRGBA y, float t)
    {
        // Keeps the blend between x and y: red 0.2 to 0.6 at t = 0.25 gives 0.3, and t = 1.5
        // counts as 1.
        t = MathUtil.Clamp01(t);
        return new ColorRGBA(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static ColorRGBA operator *(ColorRGBA x, ColorRGBA y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Exact float comparison with no tolerance, so colours that print alike can still differ.
    /// </summary>
    public bool Equals(ColorRGBA o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is ColorRGBA c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(ColorRGBA x, ColorRGBA y) => x.Equals(y);
    public static bool operator !=(ColorRGBA x, ColorRGBA y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
