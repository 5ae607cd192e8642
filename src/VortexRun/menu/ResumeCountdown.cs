using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The count back into a paused run: once the pause screens have gone, 3, 2, 1 in large figures on
/// real time while game time stays frozen, then the menu lets time move again. Without it a resume
/// drops the player straight into an obstacle a hand's breadth away.
/// </summary>
public sealed class ResumeCountdown : SceneScript
{
    public const int From = 3;
    public const float StepSeconds = 0.7f;
    private static readonly string[] Figures = { "", "1", "2", "3" };

    /// <summary>A resume is under way: waiting for the pause screens to go, or counting.</summary>
    public bool running;
    /// <summary>The figure shown now, 3 down to 1; 0 while nothing is shown.</summary>
    public int digit;
    private bool _waiting;
    private double _start;

    private readonly GuiStyle _style = new("countdown")
    {
        font = new FontFace("DejaVu Sans", 700),
        alignment = TextAnchor.MiddleCenter,
    };

    public void Begin()
    {
        running = true;
        _waiting = true;
        digit = 0;
    }

    /// <summary>Stops the count without letting time move; true if one was under way.</summary>
    public bool Cancel()
    {
        bool was = running;
        running = false;
        digit = 0;
        return was;
    }

    public override void OnUpdate()
    {
        if (!running) return;
        var menu = Globals.menu;
        double now = Engine.Time.realtimeSinceStartup;
        if (_waiting)
        {
            // The pause screens are still drawn; the count starts on the frame after they go.
            if (menu.gameMenuEnabled) return;
            _waiting = false;
            _start = now;
        }
        double t = (now - _start) / StepSeconds;
        int step = (int)t;
        if (step >= From)
        {
            Cancel();
            menu.ResumeTime();
            return;
        }
        digit = From - step;
    }

    /// <summary>Design size of the figures, and of the dark disc they stand on.</summary>
    public const float FigureSize = 240f;
    public const float DiscSize = 420f;
    private static readonly ColorRGBA DiscColor = new(0f, 0f, 0f, 0.5f);
    private static readonly ColorRGBA ShadowColor = new(0f, 0f, 0f, 0.6f);

    public override void OnGui()
    {
        if (digit <= 0) return;
        var gui = Engine.Gui;
        float k = GuiCanvas.k, w = Engine.Screen.width, cy = GuiCanvas.cy;
        // Bold, opaque white on a soft dark disc, so the figure reads over the bright sky and the
        // tube's red alike; it sits on the window's centre, the way the run will go on.
        float disc = DiscSize * k;
        gui.DrawRadialGradient(new Rect(w * 0.5f - disc * 0.5f, cy - disc * 0.5f, disc, disc), DiscColor, DiscColor.WithAlpha(0f));
        _style.fontSize = (int)(FigureSize * k);
        var box = new Rect(0f, cy - 160f * k, w, 320f * k);
        var shadow = new Rect(box.x + 5f * k, box.y + 6f * k, box.width, box.height);
        _style.normal.textColor = ShadowColor;
        gui.Label(shadow, Figures[digit], _style);
        _style.normal.textColor = ColorRGBA.White;
        gui.Label(box, Figures[digit], _style);
    }
}
