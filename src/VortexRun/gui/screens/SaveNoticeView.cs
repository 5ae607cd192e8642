using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The main screen's three lines that say this session's progress is not being saved, and why: a
/// data folder that cannot be written would otherwise let a player lose a best score without a word.
/// </summary>
public sealed class SaveNoticeView
{
    private readonly Menu _menu;
    private readonly GuiMetrics _m;
    private readonly FittedText _title = new(), _reason = new(), _folder = new(keepEnd: true);

    public SaveNoticeView(Menu menu, GuiMetrics metrics)
    {
        _menu = menu;
        _m = metrics;
    }

    /// <summary>In the main screen's free lower left corner, clear of the logos on the right.</summary>
    public void Draw()
    {
        var mn = _menu;
        string? reason = mn.SaveNoticeReason();
        if (reason == null) return;
        float k = _m.k, cy = _m.cy;
        // The game logo begins 457 units from the right edge.
        float room = _m.w - 40f * k - 480f * k;
        var label = mn.saveNotice;
        label.alpha = mn.mainAlpha * mn.alpha08;

        Line(label, _title, mn.SaveOff, 30f, cy + 262f * k, room);
        Line(label, _reason, reason, 24f, cy + 298f * k, room);
        Line(label, _folder, ((IPreferenceSaving)Engine.Prefs).folder, 22f, cy + 330f * k, room);
    }

    private void Line(TextLable label, FittedText fit, string text, float designSize, float y, float room)
    {
        float k = _m.k;
        label.fontSize = designSize * k;
        label.style.fontSize = (int)label.fontSize;
        label.text = fit.Of(text, label.style, room);
        label.position = new Vector2(40f * k, y);
        label.Draw();
    }
}
