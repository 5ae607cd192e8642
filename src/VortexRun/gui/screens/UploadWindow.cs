using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Inside the scores screen: progress, success or failure of the score upload. Its buttons keep a
/// lock of their own, since the menu stays locked while the window is up.
/// </summary>
public sealed class UploadWindow : GuiScreen
{
    private static readonly GuiStyleState TextOnly = new();
    /// <summary>The line under the caption that says what the server made of the run, smaller than the caption.</summary>
    private readonly GuiStyle _answerStyle = new("upload answer") { alignment = TextAnchor.MiddleCenter };

    public UploadWindow(Menu menu, GuiMetrics metrics) : base(menu, metrics) =>
        Widgets(btn.okWhite, btn.cancelWhite);

    protected override bool Clickable => menu.clickableUploadWindow;

    public override void Draw()
    {
        var mn = menu;
        if (mn.scoreAlpha <= 0f) return;
        var b = btn;
        var i = img;
        var font = GameFont.Instance;
        float k = m.k, cy = m.cy;
        float alpha = mn.uploadingWindowAlpha;
        float sx = mn.uploadingWindowScale.X, sy = mn.uploadingWindowScale.Y;
        float ox = mn.uploadingWindowOffset.X, oy = mn.uploadingWindowOffset.Y;

        var window = i.uploadingWindow;
        float ww = 608f * sx * k, wh = 352f * sy * k;
        window.rect = new Rect(ox + m.w / 2f - ww / 2f, oy + cy - wh / 2f, ww, wh);
        window.alpha = alpha * 0.96f;
        float wx = window.rect.x + ww / 2f, wy = window.rect.y + wh / 2f;

        float captionAlpha = alpha * 0.6f;
        PlaceCaption(i.uploading, 261f, sx, sy, wx, wy, captionAlpha);
        PlaceCaption(i.uploadingComp, 382f, sx, sy, wx, wy, captionAlpha);
        PlaceCaption(i.uploadingFail, 296f, sx, sy, wx, wy, captionAlpha);

        var spinner = i.sendIndicator;
        spinner.color = new ColorRGBA(1f, 1f, 1f, alpha);
        float sw = 64f * sx * k, sh = 64f * sy * k;
        spinner.rect = new Rect(ox + wx - sw / 2f, oy + cy + 9f * sy * k, sw, sh);

        float bw = 219f * sx * k * 0.8f, bh = 82f * sy * k * 0.8f;
        var buttonRect = new Rect(ox + wx - bw / 2f, oy + cy + 16f * sy * k, bw, bh);
        var ok = b.okWhite;
        var cancel = b.cancelWhite;
        ok.alpha = cancel.alpha = alpha * mn.alpha05;
        ok.rect = cancel.rect = buttonRect;

        switch (Globals.uploadingScoreState)
        {
            case 1:
                window.Draw();
                CaptionText(i.uploading, mn.Uploading, font.backStyle);
                spinner.Draw(12f);
                // Below the indicator: gives the post up, as the back key does.
                cancel.rect = new Rect(buttonRect.x, oy + cy + 90f * sy * k, bw, bh);
                cancel.btnType = ButtonType.Back;
                cancel.text = mn.Cancel;
                if (cancel.Clicked()) mn.menuBtn = ButtonCode.UploadAbandon;
                break;
            case 2:
                window.Draw();
                CaptionText(i.uploadingComp, mn.UploadComplete, font.okStyle);
                AnswerLine(i.uploadingComp, font.okStyle);
                ok.btnType = ButtonType.Back;
                ok.text = mn.OK;
                if (ok.Clicked()) mn.menuBtn = ButtonCode.UploadOk;
                break;
            case 3:
                window.Draw();
                CaptionText(i.uploadingFail, mn.UploadFailed, font.defaultStyle);
                AnswerLine(i.uploadingFail, font.defaultStyle);
                // Nothing is left to cancel: the button closes the answer.
                cancel.btnType = ButtonType.Back;
                cancel.text = mn.Close;
                if (cancel.Clicked()) mn.menuBtn = ButtonCode.UploadCancel;
                break;
        }
    }

    /// <summary>Why a post failed, or that a sent run ranks on no board, just under the caption.</summary>
    private void AnswerLine(Image caption, GuiStyle like)
    {
        string line = menu.uploadAnswerLines[(int)Globals.uploadAnswer];
        if (line.Length == 0 || caption.alpha <= 0f) return;
        var style = _answerStyle;
        style.font = like.font;
        style.fontStyle = like.fontStyle;
        style.fontSize = Math.Max(1, (int)MathF.Floor(like.fontSize * 0.55f));
        style.normal.textColor = like.normal.textColor;
        var r = caption.rect;
        // Nearer the caption than the button, so it reads as the caption's second line.
        var below = new Rect(r.x - r.width * 0.25f, r.yMax - r.height * 0.15f, r.width * 1.5f, r.height * 0.6f);
        Engine.Gui.DrawStyle(below, line, style, style.normal);
    }

    private void PlaceCaption(Image box, float width, float sx, float sy, float wx, float wy, float alpha)
    {
        float k = m.k;
        float bw = width * sx * k, bh = 48f * sy * k;
        box.rect = new Rect(wx - bw / 2f, wy - 72f * sy * k, bw, bh);
        box.alpha = alpha;
    }

    /// <summary>
    /// A caption in a button's style without the button's background: the status texts borrow the
    /// button styles, and drawn in their pills they looked like buttons to press.
    /// </summary>
    private static void CaptionText(Image box, string text, GuiStyle style)
    {
        if (box.alpha <= 0f) return;
        TextOnly.textColor = style.normal.textColor;
        Engine.Gui.DrawStyle(box.rect, text, style, TextOnly);
    }
}
