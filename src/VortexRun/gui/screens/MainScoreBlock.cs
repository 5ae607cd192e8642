using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The main screen's score block, top left: after a run the last score, and the best score below
/// it. Each row is a caption and its figure on one baseline, the figure a measured gap after the
/// caption, so no caption of any language runs into its figure; the best row stands in the same
/// place before the first run as after one.
/// </summary>
public sealed class MainScoreBlock
{
    /// <summary>The rows' left edge and baselines, in design units from the canvas's left and middle.</summary>
    public const float Left = 121f;
    public const float ScoreBaseline = -185f;
    public const float BestBaseline = -140f;
    public const float ScoreSize = 74f;
    /// <summary>A score of more than ten characters takes a smaller face, so it keeps clear of the ring buttons.</summary>
    public const float LongScoreSize = 60f;
    public const float BestSize = 34f;
    /// <summary>Between a caption and its figure: this share of the caption's face size.</summary>
    public const float Gap = 0.4f;

    private readonly Menu _menu;
    private readonly GuiMetrics _m;
    private readonly ScoreText _lastText = new(), _bestText = new();
    private readonly NewBestLine _newBest;

    public MainScoreBlock(Menu menu, GuiMetrics metrics)
    {
        _menu = menu;
        _m = metrics;
        _newBest = new NewBestLine(menu);
    }

    public void Draw()
    {
        var mn = _menu;
        var i = mn.img;
        bool afterRun = Globals.gameCounter >= 1;
        if (!afterRun && Globals.bestScore <= 0) return;
        float k = _m.k, cy = _m.cy, a = mn.mainAlpha;

        if (afterRun)
        {
            var big = i.mainScore;
            // Shared with the settings screen, which raises its large captions the same way.
            big.style.contentOffset = new Vector2(0f, -18.5f * k);
            string last = _lastText.Of(mn.menuScore);
            float size = last.Length > 10 ? LongScoreSize : ScoreSize;
            Row(big, mn.score, ScoreSize, a * mn.alpha05, last, size, a * mn.alpha06, cy + ScoreBaseline * k);
        }
        Row(i.mainBest, mn.best, BestSize, a * mn.alpha035, _bestText.Of(Globals.bestScore), BestSize, a * mn.alpha05,
            cy + BestBaseline * k);
        if (afterRun) _newBest.Draw(k, cy, Vector2.Zero);
    }

    /// <summary>A caption and its figure, drawn with one label record; the figure starts a gap after the caption's end.</summary>
    private void Row(TextLable label, string caption, float captionSize, float captionAlpha, string figure, float figureSize,
        float figureAlpha, float baseline)
    {
        float k = _m.k, x = Left * k;
        label.text = caption;
        label.fontSize = captionSize * k;
        label.alpha = captionAlpha;
        label.position = new Vector2(x, baseline);
        label.Draw();
        float width = Gui.MeasureText(label.style, caption).X;

        label.text = figure;
        label.fontSize = figureSize * k;
        label.alpha = figureAlpha;
        label.position = new Vector2(x + width + Gap * captionSize * k, baseline);
        label.Draw();
    }
}
