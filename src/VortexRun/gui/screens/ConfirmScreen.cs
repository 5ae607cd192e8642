using VortexRun.Platform;

namespace VortexRun;

/// <summary>A yes / no question in a band across the screen: the exit and the quit confirmations.</summary>
public abstract class ConfirmScreen : GuiScreen
{
    protected ConfirmScreen(Menu menu, GuiMetrics metrics) : base(menu, metrics) =>
        Widgets(btn.yes, btn.no);

    /// <summary>For a confirmation with answers of its own, which it lists in its constructor instead.</summary>
    protected ConfirmScreen(Menu menu, GuiMetrics metrics, bool ownAnswers) : base(menu, metrics) { }

    /// <summary>The two thin lines that frame a confirmation, across the whole screen.</summary>
    protected void BandEdges(float alpha) =>
        Rules(new ColorRGBA(1f, 1f, 1f, alpha), m.cy - 340f * m.k, m.cy + 340f * m.k - 3f * m.k);

    /// <summary>One of the two answers; true when it was clicked.</summary>
    protected static bool Answer(Button button, float alpha, Rect rect, string caption)
    {
        button.alpha = alpha;
        button.rect = rect;
        button.btnType = ButtonType.YesNo;
        button.text = caption;
        return button.Clicked();
    }
}
