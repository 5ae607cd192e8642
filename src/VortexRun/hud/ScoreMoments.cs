using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Short marks at a run's score moments: the figure of each 10 000 passed, and a line when the
/// score passes the best the player had when the run began. They stand for a moment under the
/// score display at the top of the view, above the tube's way ahead, and go at a crash or a pause.
/// </summary>
public sealed class ScoreMoments : SceneScript
{
    public const int Step = 10000;
    public const string BestId = "run_best";
    public const float ShowSeconds = 1.6f, FadeInSeconds = 0.12f, FadeOutSeconds = 0.6f;
    /// <summary>The marks' middle, as a share of the window's height from its top: under the score display.</summary>
    public const float Height = 0.26f;
    public const float FigureSize = 56f, CaptionSize = 40f;
    /// <summary>How far a mark rises into place as it appears, in design units.</summary>
    public const float Rise = 14f;

    /// <summary>The next score that makes a mark, and the last one that did (0 for none yet).</summary>
    public int nextMilestone = Step, shownMilestone;
    /// <summary>The best score when the run began; the best mark comes once, when the score passes it.</summary>
    public int bestToBeat;
    public bool bestPassed = true;
    /// <summary>Real time of each mark, or a time long past.</summary>
    public double milestoneAt = double.NegativeInfinity, bestAt = double.NegativeInfinity;

    private string _bestCaption = "";
    private readonly char[] _figure = new char[24];
    private int _figureLength;
    private int _lastState;
    private bool _scoreStale;
    private bool _warm;

    private readonly GuiStyle _style = new("score moment")
    {
        font = new FontFace("DejaVu Sans", 700),
        alignment = TextAnchor.MiddleCenter,
    };

    public override void OnFirstFrame()
    {
        _bestCaption = GTXTStorageLoc.Instance.Get(BestId);
        _lastState = Globals.gameState;
    }

    public override void OnUpdate()
    {
        int state = Globals.gameState;
        if (state == State.game && _lastState != State.game) Begin();
        _lastState = state;
        if (state != State.game)
        {
            milestoneAt = bestAt = double.NegativeInfinity;
            return;
        }
        // In the frame a run starts the score still holds the last run's, until the timer counts.
        if (_scoreStale)
        {
            _scoreStale = false;
            return;
        }
        int score = Globals.score;
        double now = Engine.Time.realtimeSinceStartup;
        if (score >= nextMilestone)
        {
            shownMilestone = score / Step * Step;
            nextMilestone = shownMilestone + Step;
            _figureLength = Sys.NormalizeTextScore(shownMilestone, _figure);
            milestoneAt = now;
        }
        if (!bestPassed && score > bestToBeat)
        {
            bestPassed = true;
            bestAt = now;
        }
    }

    private void Begin()
    {
        nextMilestone = Step;
        shownMilestone = 0;
        bestToBeat = Globals.bestScore;
        // A first run has no best to pass.
        bestPassed = bestToBeat <= 0;
        milestoneAt = bestAt = double.NegativeInfinity;
        _scoreStale = true;
        _warm = true;
    }

    private const string Digits = "0123456789";
    /// <summary>Below a 255th: nothing shows, but the glyphs and the drawing path are made.</summary>
    private const float Unseen = 0.002f;

    /// <summary>A mark's opacity at an age in seconds: a quick fade in, a hold, a slower fade out.</summary>
    public static float Envelope(float age)
    {
        if (!(age >= 0f) || age >= ShowSeconds) return 0f;
        if (age < FadeInSeconds) return age / FadeInSeconds;
        return MathUtil.Clamp01((ShowSeconds - age) / FadeOutSeconds);
    }

    public override void OnGui()
    {
        if (!RunPhase.Flying) return;
        double now = Engine.Time.realtimeSinceStartup;
        float k = GuiCanvas.k, w = Engine.Screen.width;
        float y = Engine.Screen.height * Height;
        if (_warm && Engine.Gui.IsRepaint)
        {
            // Once as a run starts, so the first mark's frame makes no glyphs and allocates nothing.
            _warm = false;
            DrawMark(Digits, FigureSize, y, Unseen, 1f, k, w);
            DrawMark(_bestCaption, CaptionSize, y, Unseen, 1f, k, w);
        }
        float milestone = Envelope((float)(now - milestoneAt));
        float best = Envelope((float)(now - bestAt));
        if (milestone <= 0f && best <= 0f) return;
        if (milestone > 0f)
        {
            DrawMark(_figure.AsSpan(0, _figureLength), FigureSize, y, milestone, (float)(now - milestoneAt), k, w);
            y += FigureSize * k;
        }
        if (best > 0f) DrawMark(_bestCaption, CaptionSize, y, best, (float)(now - bestAt), k, w);
    }

    private void DrawMark(ReadOnlySpan<char> text, float size, float y, float alpha, float age, float k, float w)
    {
        var gui = Engine.Gui;
        float rise = Rise * k * (1f - MathUtil.Clamp01(age / FadeInSeconds));
        _style.fontSize = (int)(size * k);
        var box = new Rect(0f, y + rise - size * k, w, 2f * size * k);
        _style.normal.textColor = new ColorRGBA(0f, 0f, 0f, 0.55f * alpha);
        gui.Label(new Rect(box.x + 3f * k, box.y + 4f * k, box.width, box.height), text, _style);
        _style.normal.textColor = GuiLook.Accent.WithAlpha(alpha);
        gui.Label(box, text, _style);
    }
}
