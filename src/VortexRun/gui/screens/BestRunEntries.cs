using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The scores screen's two entries for the kept best run, under the send button: watch it played
/// back, and race its ghost on its own layout. Shown only while there is a best run to offer
/// (<see cref="BestRun.Record"/>), so a profile without one keeps the screen as it was.
/// </summary>
public sealed class BestRunEntries
{
    public readonly Button watch = new();
    public readonly Button race = new();
    private readonly string _watchCaption = Menu.Caption("watch_best");
    private readonly string _raceCaption = Menu.Caption("race_best");

    /// <summary>
    /// Places the entries right-aligned with the send button above them, and draws them. Narrow enough
    /// that the arrows go back up from Back to Race, Watch and Send in turn (each within the focus's
    /// 45° of the one below).
    /// </summary>
    public void Draw(Menu menu, float alpha, GuiMetrics m)
    {
        if (BestRun.Record == null) return;
        const float Width = 380f, Height = 74f;
        float k = m.k;
        float x = m.w - (Width + 62f) * k;
        if (Entry(watch, new Rect(x, m.cy + 20f * k, Width * k, Height * k), alpha, _watchCaption)) menu.menuBtn = ButtonCode.WatchBestRun;
        if (Entry(race, new Rect(x, m.cy + 110f * k, Width * k, Height * k), alpha, _raceCaption)) menu.menuBtn = ButtonCode.RaceBestRun;
    }

    private static bool Entry(Button b, Rect rect, float alpha, string caption)
    {
        b.alpha = alpha;
        b.rect = rect;
        b.text = caption;
        b.btnType = ButtonType.Back;
        return b.Clicked();
    }
}
