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
    private float _stepProgress;

    private readonly GuiStyle _style = new("countdown")
    {
        font = new FontFace("DejaVu Sans", 400),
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
        _stepProgress = (float)(t - step);
    }

    public override void OnGui()
    {
        if (digit <= 0) return;
        float k = GuiCanvas.k;
        _style.fontSize = (int)(240f * k);
        // Each figure lands bright and dims as its moment passes; a soft dark copy behind keeps it
        // readable over the bright sky.
        float a = 0.95f - 0.55f * _stepProgress;
        var box = new Rect(0f, GuiCanvas.cy - 160f * k, Engine.Screen.width, 320f * k);
        var shadow = new Rect(box.x + 4f * k, box.y + 5f * k, box.width, box.height);
        _style.normal.textColor = new ColorRGBA(0f, 0f, 0f, 0.35f * a);
        Engine.Gui.Label(shadow, Figures[digit], _style);
        _style.normal.textColor = new ColorRGBA(1f, 1f, 1f, a);
        Engine.Gui.Label(box, Figures[digit], _style);
    }
}
