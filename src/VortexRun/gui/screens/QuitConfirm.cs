namespace VortexRun;

/// <summary>Asks before a paused run is given up for the main menu.</summary>
public sealed class QuitConfirm : ConfirmScreen
{
    public QuitConfirm(Menu menu, GuiMetrics metrics) : base(menu, metrics) { }

    public override void Draw()
    {
        var mn = menu;
        float quitAlpha = mn.quitMenuAlpha;
        var i = img;
        float k = m.k, w = m.w, cy = m.cy;

        var title = i.quitMainMenu;
        title.alpha = quitAlpha * mn.alpha05;
        title.rect = U(w / 2f - 448.5f * k + mn.quitMenuOffset.X, cy - 200f * k + mn.quitMenuOffset.Y, 897f, 96f);
        BoxCaption(title, mn.quit, GameFont.Instance.exitStyle);

        // The rule stays at its height: only the sideways slide of its offset applies here.
        var line = i.exitLine;
        line.alpha = quitAlpha * mn.alpha02;
        line.rect = U(w / 2f - 330f * k + mn.exitLineOffset.X, cy - 50f * k + 3f * k, 660f, 3f);
        line.Draw();

        BandEdges(mn.alpha014 * quitAlpha);

        float answerAlpha = quitAlpha * mn.alpha06;
        var yes = U(w / 2f - 165f * k - 163.2f * k + mn.yesOffset.X, cy + 65f * k + mn.yesOffset.Y, 163.2f, 96f);
        if (Answer(btn.yes, answerAlpha, yes, mn.yes)) mn.menuBtn = ButtonCode.QuitYes;
        var no = U(w / 2f + 165f * k + mn.noOffset.X, cy + 65f * k + mn.noOffset.Y, 163.2f, 96f);
        if (Answer(btn.no, answerAlpha, no, mn.no)) mn.menuBtn = ButtonCode.QuitNo;
    }
}
