/*
 * Draws the exit question from the alphas and slide offsets the menu holds, and reports a clicked
 * answer only as a code in menuBtn.
 */
namespace VortexRun;

/// <summary>Asks before the game is left from the main screen.</summary>
public sealed class ExitConfirm : ConfirmScreen
{
    public ExitConfirm(Menu menu, GuiMetrics metrics) : base(menu, metrics) { }

    public override void Draw()
    {
        var mn = menu;
        float exitAlpha = mn.exitAlpha;
        // At zero alpha nothing is drawn and neither answer is tested, so menuBtn keeps its value.
        if (exitAlpha <= 0f) return;
        var i = img;
        float k = m.k, w = m.w, cy = m.cy;

        var title = i.exit;
        title.alpha = exitAlpha * mn.alpha035;
        title.rect = U(w / 2f - 150f * k + mn.exitOffset.X, cy - 178f * k + mn.exitOffset.Y, 300f, 177f);
        BoxCaption(title, mn.exit, GameFont.Instance.exitStyle);

        var line = i.exitLine;
        line.alpha = exitAlpha * mn.alpha035;
        line.rect = U(w / 2f - 330f * k + mn.exitLineOffset.X, cy - 9f * k + mn.exitLineOffset.Y, 660f, 3f);
        line.Draw();

        BandEdges(mn.alpha014 * exitAlpha);

        // QuitConfirm uses the same two buttons, so alpha, place and caption are set again in each
        // call before the click is tested.
        float answerAlpha = exitAlpha * mn.alpha06;
        var yes = U(w / 2f - 381f * k + mn.yesOffset.X, cy + 15f * k + mn.yesOffset.Y, 204f, 120f);
        if (Answer(btn.yes, answerAlpha, yes, mn.yes)) mn.menuBtn = ButtonCode.ExitYes;
        var no = U(w / 2f + 165f * k + mn.noOffset.X, cy + 15f * k + mn.noOffset.Y, 204f, 120f);
        if (Answer(btn.no, answerAlpha, no, mn.no)) mn.menuBtn = ButtonCode.ExitNo;
    }
}
