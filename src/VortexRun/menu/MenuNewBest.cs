using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

// The end of a run as the main screen shows it: the run's score, and a line when it set a new best.
public sealed partial class Menu
{
    /// <summary>The last run beat the best score it started with; the main screen says so.</summary>
    public bool menuNewBest;
    private string _newBestCaption = "";

    private readonly GuiStyle _newBestStyle = new("new best")
    {
        font = new FontFace("DejaVu Sans", 600),
        alignment = TextAnchor.LowerLeft,
    };

    /// <summary>Keeps the ending run's score for the main screen; called before the best score is saved.</summary>
    public void KeepRunScore()
    {
        menuScore = Globals.score;
        menuNewBest = Globals.score > Globals.bestScore;
    }

    /// <summary>Below the best line, in the accent colour, gently pulsing while the main screen is up.</summary>
    private void DrawNewBest(float k, float cy, Vector2 mso)
    {
        if (!menuNewBest) return;
        if (_newBestCaption.Length == 0) _newBestCaption = Caption("new_best");
        float pulse = 0.85f + 0.15f * MathF.Sin(Engine.Time.realTimeF * 4f);
        var style = _newBestStyle;
        style.fontSize = (int)(34f * k);
        style.normal.textColor = GuiLook.Accent.WithAlpha(mainAlpha * pulse);
        Engine.Gui.Label(new Rect(121f * k + mso.X, cy - 92f * k + mso.Y, 1f, 1f), _newBestCaption, style);
    }
}
