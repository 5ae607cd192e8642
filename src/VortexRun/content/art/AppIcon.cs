using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The application icon for desktops and launchers: the game logo's mark (the tube seen from inside,
/// rings closing in on a vanishing point) on a tile of the menus' dark glass, painted at any size
/// from 16 to 1024 pixels. Small sizes keep fewer rings and thicker strokes, so the rings stay apart.
/// </summary>
public static class AppIcon
{
    public const int MinSize = 16, MaxSize = 1024;

    /// <summary>Design units across the canvas; the painter scales them to the requested pixels.</summary>
    private const float Units = 128f;

    /// <summary>Thinnest stroke in pixels: below about one pixel a ring breaks into dots.</summary>
    private const float MinStrokePx = 1.25f;

    /// <summary>
    /// Paints the icon into a file: "png" at <paramref name="size"/> pixels a side, or the Windows
    /// "ico" or macOS "icns" container of every size its system asks for; 0 on success, 5 when the
    /// file cannot be written.
    /// </summary>
    public static int Write(string format, int size, string path)
    {
        try
        {
            byte[] file = format switch
            {
                "ico" => IconContainers.Ico(Array.ConvertAll(IconContainers.IcoSizes, s => (s, Png(s)))),
                "icns" => IconContainers.Icns(Array.ConvertAll(IconContainers.IcnsEntries, e => (e.type, Png(e.size)))),
                _ => Png(size),
            };
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, file);
            File.Move(tmp, path, overwrite: true);
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Cannot write the icon " + path + ": " + ex.Message);
            return 5;
        }
    }

    /// <summary>The sizes set on the game's window: the title bar's and the task switcher's, at 100 % to 200 % scale.</summary>
    public static readonly int[] WindowSizes = { 16, 24, 32, 48, 64, 128 };

    /// <summary>The icon at each of <see cref="WindowSizes"/>, for the window.</summary>
    public static Texture[] WindowIcons() => Array.ConvertAll(WindowSizes, s =>
    {
        using var p = Paint(s);
        return p.ToTexture("app-icon-" + s, new ColorRGBA(0.07f, 0.1f, 0.16f, 0f), mipmaps: false);
    });

    /// <summary>The icon at <paramref name="size"/> pixels a side as the bytes of a PNG file.</summary>
    public static byte[] Png(int size)
    {
        using var p = Paint(size);
        return p.EncodePng();
    }

    /// <summary>The icon on a canvas of <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static TexturePainter Paint(int size)
    {
        if (size < MinSize || size > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), size, "icon sizes run from 16 to 1024 pixels");
        float scale = size / Units;
        var p = new TexturePainter(Units, Units, scale);
        float Stroke(float units) => MathF.Max(units, MinStrokePx / scale);

        var tile = new Rect(6f, 6f, Units - 12f, Units - 12f);
        p.FillRoundRect(tile, 26f, new ColorRGBA(0.07f, 0.1f, 0.16f, 1f), new ColorRGBA(0.015f, 0.025f, 0.05f, 1f));
        if (size >= 48) p.StrokeRoundRect(tile, 26f, Stroke(1.6f), GuiLook.Ink.WithAlpha(0.3f));

        // The logo's four rings, outermost first; at small sizes only every other one is kept.
        var centre = new Vector2(Units * 0.5f - 4f, Units * 0.5f + 2f);
        int step = size >= 40 ? 1 : 2;
        for (int i = 0; i < 4; i += step)
        {
            float r = 46f - i * 11f;
            var c = centre + new Vector2(i * 2.75f, -i * 1.65f);
            bool innermost = i == 3 || (step == 2 && i == 2);
            var ink = innermost ? GuiLook.Accent : GuiLook.Ink.WithAlpha(1f - i * 0.15f);
            p.StrokeArc(c, r, -60f + i * 40f, 290f, Stroke(i == 0 ? 6f : 5f), ink);
        }
        // At 16 pixels the vanishing point would fill the accent ring's hole.
        if (size >= 24) p.FillCircle(centre + new Vector2(11f, -6.6f), MathF.Max(4.5f, 0.9f / scale), GuiLook.Accent);
        return p;
    }
}
