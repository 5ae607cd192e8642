using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The player's own craft at the foot of the view during a run: it banks into a turn and slides
/// the way the view rolls, as fast as it rolls, so a held key shows at once what it does; level and
/// centred when flying straight. Below the tube's way ahead and the controls hint, never over them.
/// It reads only the camera pivot's roll, whatever turns it.
/// </summary>
public sealed class SteeringCue : SceneScript
{
    /// <summary>The roll rate (degrees per second) at which the craft is banked all the way: touch at mid sensitivity.</summary>
    public const float FullBankRate = 450f;
    public const float MaxBank = 24f;
    /// <summary>How far the craft slides sideways at full bank, in design units.</summary>
    public const float MaxSlide = 44f;
    /// <summary>The craft's centre above the window's bottom edge, in design units.</summary>
    public const float Lift = 44f;
    /// <summary>The rate follows the roll with this time constant, seconds: quick, but no jitter.</summary>
    public const float Smoothing = 0.06f;
    public const float FadeSeconds = 0.3f;

    /// <summary>The roll rate now, degrees per second of game time, smoothed; positive turns left.</summary>
    public float rate;
    /// <summary>Opacity now, 0..1.</summary>
    public float alpha;
    /// <summary>The craft's picture, <see cref="ShipArt.Width"/> × <see cref="ShipArt.Height"/> units; set by the content.</summary>
    public Texture? craft;

    private SceneObject? _pivot;
    private float _lastRoll;

    private static readonly ColorRGBA EngineGlow = GuiLook.Accent.WithAlpha(0.8f);

    public override void OnFirstFrame()
    {
        _pivot = Engine.Scene.Find(SetupGame.MainCameraPath)?.Parent;
        _lastRoll = Roll();
    }

    private float Roll() => _pivot?.LocalEulerAngles.Z ?? 0f;

    public override void OnUpdate()
    {
        var time = Engine.Time;
        float roll = Roll();
        float turned = MathUtil.Wrap360(roll - _lastRoll + 180f) - 180f;
        _lastRoll = roll;
        float dt = time.deltaTime;
        float raw = dt > 0f ? turned / dt : 0f;
        float wall = time.unscaledDeltaTime;
        rate += (raw - rate) * MathUtil.Clamp01(wall / (Smoothing + wall));

        if (!RunPhase.Flying)
        {
            // Gone with the crash or the pause, so it never stands in front of the burst or the menu.
            alpha = 0f;
            rate = 0f;
            return;
        }
        alpha = MathF.Min(1f, alpha + wall / FadeSeconds);
    }

    /// <summary>-1 (full right) .. 1 (full left).</summary>
    public float Bank => Math.Clamp(rate / FullBankRate, -1f, 1f);

    public override void OnGui()
    {
        if (alpha <= 0f || craft == null) return;
        var gui = Engine.Gui;
        float k = GuiCanvas.k;
        float bank = Bank;
        var centre = new Vector2(Engine.Screen.width * 0.5f - bank * MaxSlide * k, Engine.Screen.height - Lift * k);
        float w = ShipArt.Width * k, h = ShipArt.Height * k;
        var rect = new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);

        var saved = gui.matrix;
        var savedColor = gui.color;
        // A left turn dips the left wing: counter-clockwise on the screen.
        gui.RotateAroundPivot(-bank * MaxBank, centre);
        gui.color = savedColor.WithAlpha(savedColor.a * alpha);
        gui.DrawTexture(rect, craft);
        // The engines flicker a little, and burn brighter on the side that pushes the turn.
        float flicker = 0.85f + 0.15f * MathF.Sin(Engine.Time.realTimeF * 37f);
        DrawEngine(gui, rect, ShipArt.LeftEngine, k, flicker * (1f - 0.4f * bank));
        DrawEngine(gui, rect, ShipArt.RightEngine, k, flicker * (1f + 0.4f * bank));
        gui.color = savedColor;
        gui.matrix = saved;
    }

    private void DrawEngine(Gui gui, Rect ship, Vector2 at, float k, float strength)
    {
        float r = 9f * k * strength;
        var c = new Vector2(ship.x + at.X * k, ship.y + at.Y * k);
        var glow = EngineGlow.WithAlpha(EngineGlow.a * alpha * MathUtil.Clamp01(strength));
        gui.DrawRadialGradient(new Rect(c.X - r, c.Y - r * 0.7f, r * 2f, r * 2f), glow, glow.WithAlpha(0f));
    }
}
