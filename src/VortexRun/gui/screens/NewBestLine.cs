using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>The main screen's line after a run that set a new best, below the best line.</summary>
public sealed class NewBestLine
{
    private readonly Menu _menu;
    private string _caption = "";

    private readonly GuiStyle _style = new("new best")
    {
        font = new FontFace("DejaVu Sans", 600),
        alignment = TextAnchor.LowerLeft,
    };

    public NewBestLine(Menu menu) => _menu = menu;

    /// <summary>In the accent colour, gently pulsing while the main screen is up.</summary>
    public void Draw(float k, float cy, Vector2 mso)
    {
        if (!_menu.menuNewBest) return;
        if (_caption.Length == 0) _caption = Menu.Caption("new_best");
        float pulse = 0.85f + 0.15f * MathF.Sin(Engine.Time.realTimeF * 4f);
        var style = _style;
        style.fontSize = (int)(34f * k);
        style.normal.textColor = GuiLook.Accent.WithAlpha(_menu.mainAlpha * pulse);
        Engine.Gui.Label(new Rect(121f * k + mso.X, cy - 92f * k + mso.Y, 1f, 1f), _caption, style);
    }
}
