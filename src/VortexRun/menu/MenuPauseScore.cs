using VortexRun.Platform;

namespace VortexRun;

// The pause menu's score line: how far this run has come, between the title and the buttons.
public sealed partial class Menu
{
    // The grouped digits of the score, written in place each call: nothing is allocated.
    private readonly char[] _pauseScoreDigits = new char[20];

    private readonly GuiStyle _pauseCaptionStyle = new("pause score caption")
    {
        font = new FontFace("DejaVu Sans", 400),
        alignment = TextAnchor.MiddleLeft,
    };

    private readonly GuiStyle _pauseValueStyle = new("pause score value")
    {
        font = new FontFace("DejaVu Sans", 200),
        alignment = TextAnchor.MiddleLeft,
    };

    /// <summary>Caption and value side by side, centred, sliding with the title.</summary>
    private void DrawPauseScore()
    {
        var gui = Engine.Gui;
        float k = _k, cx = _cx, cy = _cy;
        int n = Sys.NormalizeTextScore(Globals.score, _pauseScoreDigits);
        var value = new System.ReadOnlySpan<char>(_pauseScoreDigits, 0, n);

        var captionStyle = _pauseCaptionStyle;
        var valueStyle = _pauseValueStyle;
        captionStyle.fontSize = (int)(34f * k);
        valueStyle.fontSize = (int)(58f * k);
        captionStyle.normal.textColor = GuiLook.InkSoft.WithAlpha(gameMenuAlpha * 0.6f);
        valueStyle.normal.textColor = GuiLook.Ink.WithAlpha(gameMenuAlpha * 0.85f);

        float captionWidth = gui.CalcSize(captionStyle, score).X;
        float gap = 18f * k;
        float total = captionWidth + gap + gui.CalcSize(valueStyle, value).X;
        float x = cx - total * 0.5f + pauseOffset.X;
        float y = cy - 84f * k + pauseOffset.Y, h = 70f * k;
        gui.Label(new Rect(x, y, captionWidth, h), score, captionStyle);
        gui.Label(new Rect(x + captionWidth + gap, y, total - captionWidth - gap, h), value, valueStyle);
    }
}
