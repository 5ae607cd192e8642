using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The player's craft as the steering cue draws it at the foot of the view: a small delta seen from
/// behind, nose up the tube, in the menus' glass and ink with a cyan rim. Painted once per process.
/// </summary>
public static class ShipArt
{
    /// <summary>Design size of the craft, in units; the texture has two pixels a unit.</summary>
    public const float Width = 140f, Height = 56f;
    private const float Px = 2f;

    /// <summary>Where the two engines glow, in units from the texture's top left.</summary>
    public static readonly Vector2 LeftEngine = new(56f, 47f), RightEngine = new(84f, 47f);

    private static readonly Lazy<Texture> _texture = new(Paint);
    public static Texture Texture => _texture.Value;

    private static Texture Paint()
    {
        using var p = new TexturePainter(Width, Height, Px);
        Span<Vector2> hull = stackalloc Vector2[]
        {
            new(70f, 5f), new(133f, 47f), new(93f, 40f), new(70f, 51f), new(47f, 40f), new(7f, 47f),
        };
        p.blur = 4f;
        p.StrokePolyline(hull, true, 5f, GuiLook.Accent.WithAlpha(0.55f), 3f);
        p.blur = 0f;
        p.FillPolygon(hull, new ColorRGBA(0.05f, 0.08f, 0.14f, 0.85f), 3f);
        p.StrokePolyline(hull, true, 2.2f, GuiLook.Accent, 3f);
        // A ridge from the nose to the tail, so a bank reads as a turn of a body, not of a flat sign.
        p.Line(new Vector2(70f, 11f), new Vector2(70f, 47f), 1.8f, GuiLook.Ink.WithAlpha(0.6f));
        return p.ToTexture("ship", GuiLook.Accent);
    }
}
