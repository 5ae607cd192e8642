using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The first runs' reminder of how to steer, worded for the control type in use, at the foot of the
/// screen. It fades out once the player steers, and from then on stays away for that control type:
/// the fact is kept per type in the preferences, so a player who switches to the other type is shown
/// how that one works too.
/// </summary>
public sealed class ControlsHint : SceneScript
{
    /// <summary>Preference of the control types the player has steered with: bit 1 tilt, bit 2 touch.</summary>
    public const string KeyLearned = "ControlsLearned";
    public const float FadeSeconds = 0.4f;
    /// <summary>Below this sideways tilt (in g) nothing steers: the stick's own dead zone is 0.15.</summary>
    public const float TiltThreshold = 0.1f;
    /// <summary>The band's top below the canvas's middle, in design units: above the steering craft.</summary>
    public const float BandTop = 220f;

    public string tiltText = "", touchText = "";
    /// <summary>Opacity of the hint now, 0..1, eased on real time.</summary>
    public float alpha;
    /// <summary>The stored bits, read once when the scene starts.</summary>
    public int learned;

    private readonly GuiStyle _style = new("controls hint")
    {
        font = new FontFace("DejaVu Sans", 400),
        alignment = TextAnchor.MiddleCenter,
    };

    public static int Bit(int controlType) => 1 << controlType;

    public override void OnFirstFrame()
    {
        tiltText = GTXTStorageLoc.Instance.Get("hint_tilt");
        touchText = GTXTStorageLoc.Instance.Get("hint_touch");
        learned = Engine.Prefs.GetInt(KeyLearned);
    }

    /// <summary>Shown in a run (also during the count back in) until the player has steered with this control type.</summary>
    public bool Wanted()
    {
        if (!RunPhase.Flying) return false;
        // The attract mode's pilot is no player to teach, and its steering must not count as theirs.
        if (Engine.InputProviders.Count > 0) return false;
        // Nor is a record being watched: its inputs steer, not the player's.
        if (Globals.bestRunPlay is { Watching: true }) return false;
        return (learned & Bit(Globals.controlType)) == 0;
    }

    public override void OnUpdate()
    {
        // At a crash or a pause the hint goes at once: it must not stand over the menu that comes up.
        if (!RunPhase.Flying)
        {
            alpha = 0f;
            return;
        }
        bool wanted = Wanted();
        // Only while game time runs does input turn the view, so only then has the player steered.
        if (wanted && Engine.Time.timeScale > 0f && Steering())
        {
            learned |= Bit(Globals.controlType);
            Engine.Prefs.SetInt(KeyLearned, learned);
            wanted = false;
        }
        float step = Engine.Time.unscaledDeltaTime / FadeSeconds;
        alpha = wanted ? MathF.Min(1f, alpha + step) : MathF.Max(0f, alpha - step);
    }

    /// <summary>Either mode steers with the keys or stick and with a held mouse button, so either teaches it.</summary>
    private static bool Steering()
    {
        var input = Engine.Input;
        float tilt = MathF.Abs(input.acceleration.X);
        return input.GetMouseButton(0) || (Globals.controlType == 1 ? tilt >= LiveRunInput.TouchFromTilt : tilt > TiltThreshold);
    }

    /// <summary>The text for the control type in use.</summary>
    public string Text => Globals.controlType == 1 ? touchText : tiltText;

    public override void OnGui()
    {
        if (alpha <= 0f) return;
        var gui = Engine.Gui;
        float w = Engine.Screen.width, cy = GuiCanvas.cy, k = GuiCanvas.k;
        _style.fontSize = (int)(30f * k);
        string text = Text;
        float width = gui.CalcSize(_style, text).X + 60f * k;
        var band = new Rect((w - width) * 0.5f, cy + BandTop * k, width, 64f * k);
        gui.DrawRect(band, GuiLook.Glass.WithAlpha(GuiLook.Glass.a * alpha));
        _style.normal.textColor = GuiLook.Ink.WithAlpha(GuiLook.Ink.a * alpha);
        gui.Label(band, text, _style);
    }
}
