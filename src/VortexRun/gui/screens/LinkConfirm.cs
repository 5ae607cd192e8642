using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Asks before a logo opens the store page in the browser: a click on a logo by chance must not send
/// the player out of the game. Drawn over whatever screen the logo was on, the menu's or the pause
/// menu; while it is up only its own two answers take input.
/// </summary>
public sealed class LinkConfirm : ConfirmScreen
{
    private readonly Button _yes = new(), _no = new() { focusKind = FocusKind.Preferred };
    private readonly GuiStyle _addressStyle = new("link address")
    {
        font = new FontFace("DejaVu Sans", 400),
        alignment = TextAnchor.MiddleCenter,
    };

    public LinkConfirm(Menu menu, GuiMetrics metrics) : base(menu, metrics, ownAnswers: true) => Widgets(_yes, _no);

    protected override bool Clickable => menu.clickableLink;

    public override void Draw()
    {
        var mn = menu;
        float alpha = mn.linkAlpha;
        if (alpha <= 0f) return;
        float k = m.k, w = m.w, cy = m.cy;
        var gui = Engine.Gui;

        // A dark band over the screen the logo was on, so the question stands alone.
        var pix = img.whitePix;
        pix.color = new ColorRGBA(0.02f, 0.03f, 0.06f, 0.9f * alpha);
        pix.rect = m.WindowBand(cy - 340f * k, 680f * k);
        pix.Draw();
        BandEdges(mn.alpha014 * alpha);

        var title = GameFont.Instance.exitStyle;
        var saved = gui.color;
        gui.color = saved.WithAlpha(alpha);
        gui.Label(U(w / 2f - 500f * k, cy - 190f * k, 1000f, 110f), mn.OpenLink, title);
        _addressStyle.fontSize = (int)(30f * k);
        _addressStyle.normal.textColor = GuiLook.InkSoft;
        gui.Label(U(w / 2f - 500f * k, cy - 70f * k, 1000f, 50f), BuildSettings.StorePageUrl, _addressStyle);
        gui.color = saved;

        float answerAlpha = alpha * mn.alpha06;
        if (Answer(_yes, answerAlpha, U(w / 2f - 165f * k - 204f * k, cy + 40f * k, 204f, 120f), mn.yes)) mn.menuBtn = ButtonCode.LinkYes;
        if (Answer(_no, answerAlpha, U(w / 2f + 165f * k, cy + 40f * k, 204f, 120f), mn.no)) mn.menuBtn = ButtonCode.LinkNo;
    }
}
