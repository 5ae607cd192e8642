using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Where the keyboard's parts lie on a screen of W × H pixels, before the slide offset: everything is
/// sized by k, the menu canvas's scale (the smaller of W / 1280 and H / 720, so 16:9 windows give
/// H / 720), keys are a tenth of the canvas's width wide and centred with it, and the whole block
/// sits 2k above the bottom edge. The panel behind the keys spans the whole window.
/// </summary>
public readonly struct KeyboardGeometry
{
    public const float DesignHeight = 720f;
    public const int Row1Keys = 10, Row2Keys = 10, Row3Keys = 9, Row4Keys = 10;
    /// <summary>Where each row starts in a layout text; the space bar is its last character.</summary>
    public const int Row1Start = 0, Row2Start = 10, Row3Start = 20, Row4Start = 29, SpaceIndex = 39;

    /// <summary>Window size, scale, key width and height, and the left edge of the keys' block.</summary>
    public readonly float W, H, k, kw, kh, left;

    public KeyboardGeometry(float width, float height)
    {
        W = width;
        H = height;
        k = GuiCanvas.Scale(width, height);
        kw = GuiCanvas.DesignWidth * k / 10f;
        kh = 70f * k;
        left = GuiCanvas.Left(width, height);
    }

    public static KeyboardGeometry OfScreen() => new(Engine.Screen.width, Engine.Screen.height);

    /// <summary>Height of Shift, Space and Enter.</summary>
    public float BottomRowHeight => 90f * k;

    private float Right => left + 10f * kw;

    // The panel's top edge grows with k² (8k²), so it stands 8k² − 2k above row 1.
    public Rect Background => new(0f, H - 370f * k - 8f * k * k, W, 370f * k + 8f * k * k);
    public Rect Border => new(0f, H - 370f * k - 8f * k * k, W, 2f * k);
    public Rect Row1(int i) => new(left + 0.8f * kw * i, H - 372f * k, 0.8f * kw, kh);
    public Rect Backspace => new(Right - 2f * kw, H - 372f * k, 2f * kw, kh);
    public Rect Row2(int i) => new(left + kw * i, H - 302f * k, kw, kh);
    public Rect Row3(int i) => new(left + kw * (i + 0.5f), H - 232f * k, kw, kh);
    public Rect Row4(int i) => new(left + kw * i, H - 162f * k, kw, kh);
    public Rect Shift => new(left, H - 92f * k, 2f * kw, BottomRowHeight);
    public Rect Space => new(left + 2.5f * kw, H - 92f * k, 5f * kw, BottomRowHeight);
    public Rect Enter => new(Right - 2f * kw, H - 92f * k, 2f * kw, BottomRowHeight);

    /// <summary>Label size of every key: 32k, truncated.</summary>
    public int FontSize => (int)(32f * k);

    /// <summary>The largest share of its key's height a special key's icon takes.</summary>
    public const float MaxIconShare = 0.9f;

    /// <summary>
    /// The square icon of a special key: side 0.6 × k × the key's height (at most
    /// <see cref="MaxIconShare"/> of it), centred vertically, and horizontally at a quarter of the
    /// key's width (Shift) or at its middle.
    /// </summary>
    public Rect IconRect(Rect key, bool atQuarter)
    {
        // The icon grows with the square of the scale; from k = 1.5 on that would take it past its
        // key's edges (168 pixels in a 140-pixel key at 2560 × 1440), so it stops at 0.9 of the key.
        float s = MathF.Min(0.6f * k, MaxIconShare) * key.height;
        float cx = key.x + key.width * (atQuarter ? 0.25f : 0.5f);
        return new Rect(cx - s * 0.5f, key.y + (key.height - s) * 0.5f, s, s);
    }

    public static Rect Offset(Rect r, System.Numerics.Vector2 offset) => new(r.x + offset.X, r.y + offset.Y, r.width, r.height);
}
