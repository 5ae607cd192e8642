using VortexRun.Platform;

namespace VortexRun;

/// <summary>The pause menu's score line: how far this run has come, between the title and the buttons.</summary>
public sealed class PauseScoreLine
{
    private readonly Menu _menu;
    private readonly GuiMetrics _m;

    // The grouped digits of the score, written in place each call: nothing is allocated.
    private readonly char[] _digits = new char[20];

    private readonly GuiStyle _captionStyle = new("pause score caption")
    {
        font = new FontFace("DejaVu Sans", 400),
        alignment = TextAnchor.MiddleLeft,
    };

    private readonly GuiStyle _valueStyle = new("pause score value")
    {
        font = new FontFace("DejaVu Sans", 200),
        alignment = TextAnchor.MiddleLeft,
    };

    public PauseScoreLine(Menu menu, GuiMetrics metrics)
    {
        _menu = menu;
        _m = metrics;
    }

    /// <summary>Caption and value side by side, centred, sliding with the title.</summary>
    public void Draw()
    {
        var gui = Engine.Gui;
        var mn = _menu;
        float k = _m.k, cx = _m.cx, cy = _m.cy;
        int n = Sys.NormalizeTextScore(Globals.score, _digits);
        var value = new System.ReadOnlySpan<char>(_digits, 0, n);

        var captionStyle = _captionStyle;
        var valueStyle = _valueStyle;
        captionStyle.fontSize = (int)(34f * k);
        valueStyle.fontSize = (int)(58f * k);
        captionStyle.normal.textColor = GuiLook.InkSoft.WithAlpha(mn.gameMenuAlpha * 0.6f);
        valueStyle.normal.textColor = GuiLook.Ink.WithAlpha(mn.gameMenuAlpha * 0.85f);

        string score = mn.score;
        var pauseOffset = mn.pauseOffset;
        float captionWidth = gui.CalcSize(captionStyle, score).X;
        float gap = 18f * k;
        float total = captionWidth + gap + gui.CalcSize(valueStyle, value).X;
        float x = cx - total * 0.5f + pauseOffset.X;
        float y = cy - 84f * k + pauseOffset.Y, h = 70f * k;
        gui.Label(new Rect(x, y, captionWidth, h), score, captionStyle);
        gui.Label(new Rect(x + captionWidth + gap, y, total - captionWidth - gap, h), value, valueStyle);
    }
}
