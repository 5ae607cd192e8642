/*
 * Lays out and draws the menu's overlay panels and turns a click on them into a code in menuBtn;
 * acting on that code is left to other code. Each method works its rects out afresh on each call,
 * adding the offsets, scales and opacities that Transition animates, so a panel moves simply by
 * being drawn again. Widgets and images such as yes, no, exitLine, siteLogo and whitePix serve
 * several panels, so a method must set place, opacity and caption before it draws them or asks
 * Clicked.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

// The upload window, the exit confirmation, the name panel with the keyboard, the pause menu and
// the quit confirmation.
public sealed partial class Menu
{
    /// <summary>Inside the scores screen: progress, success or failure of the score upload.</summary>
    private void DrawUploadWindow()
    {
        var b = btn;
        var i = img;
        var font = GameFont.Instance;
        float k = _k, cy = _cy;
        // The scale runs from 0 to 1 while the window shows and from 1 to 1.5 while it hides, so
        // it grows out of nothing and swells as it fades. Sizes and distances from the middle are
        // multiplied by it to keep the parts in proportion: at 0.5 the 608 by 352 window measures
        // 304 by 176 units.
        float sx = uploadingWindowScale.X, sy = uploadingWindowScale.Y;
        float ox = uploadingWindowOffset.X, oy = uploadingWindowOffset.Y;

        var window = i.uploadingWindow;
        float ww = 608f * sx * k, wh = 352f * sy * k;
        window.rect = new Rect(ox + _w / 2f - ww / 2f, oy + cy - wh / 2f, ww, wh);
        window.alpha = uploadingWindowAlpha * 0.96f;
        float wx = window.rect.x + ww / 2f, wy = window.rect.y + wh / 2f;

        float captionAlpha = uploadingWindowAlpha * 0.6f;
        PlaceUploadCaption(i.uploading, 261f, sx, sy, wx, wy, captionAlpha);
        PlaceUploadCaption(i.uploadingComp, 382f, sx, sy, wx, wy, captionAlpha);
        PlaceUploadCaption(i.uploadingFail, 296f, sx, sy, wx, wy, captionAlpha);

        // At full scale the indicator spans 9 to 73 units below the middle, which leaves 17 units
        // before the Cancel button that state 1 puts at 90.
        var spinner = i.sendIndicator;
        spinner.color = new ColorRGBA(1f, 1f, 1f, uploadingWindowAlpha);
        float sw = 64f * sx * k, sh = 64f * sy * k;
        spinner.rect = new Rect(ox + wx - sw / 2f, oy + cy + 9f * sy * k, sw, sh);

        // OK and Cancel share one spot because a state shows only one of them. At full scale it is
        // 80 percent of 219 by 82, so 175.2 by 65.6 units. Both rects are set again on each call,
        // so the lower place state 1 gives Cancel does not carry over into state 3.
        float bw = 219f * sx * k * 0.8f, bh = 82f * sy * k * 0.8f;
        var buttonRect = new Rect(ox + wx - bw / 2f, oy + cy + 16f * sy * k, bw, bh);
        var ok = b.okWhite;
        var cancel = b.cancelWhite;
        ok.alpha = cancel.alpha = uploadingWindowAlpha * alpha05;
        ok.rect = cancel.rect = buttonRect;

        // Any other state draws nothing. Unlock puts the state back to 0 only when the hide
        // transition has ended, so the window stays visible while it fades out.
        switch (Globals.uploadingScoreState)
        {
            case 1:
                window.Draw();
                BoxCaptionText(i.uploading, Uploading, font.backStyle);
                spinner.Draw(12f);
                // Below the indicator: gives the post up, as the back key does.
                cancel.rect = new Rect(buttonRect.x, oy + cy + 90f * sy * k, bw, bh);
                cancel.btnType = ButtonType.Back;
                cancel.text = Cancel;
                if (cancel.Clicked()) menuBtn = 323;
                break;
            case 2:
                window.Draw();
                BoxCaptionText(i.uploadingComp, UploadComplete, font.okStyle);
                ok.btnType = ButtonType.Back;
                ok.text = OK;
                if (ok.Clicked()) menuBtn = 321;
                break;
            case 3:
                window.Draw();
                BoxCaptionText(i.uploadingFail, UploadFailed, font.defaultStyle);
                cancel.btnType = ButtonType.Back;
                cancel.text = Cancel;
                if (cancel.Clicked()) menuBtn = 322;
                break;
        }
    }

    /// <summary>
    /// Centres the box on wx with its top 72 units above wy; being 48 high, it ends 24 units above
    /// the middle at full scale, clear of the indicator. It only places the box: the state switch
    /// decides which of the three is drawn.
    /// </summary>
    private void PlaceUploadCaption(Image box, float width, float sx, float sy, float wx, float wy, float alpha)
    {
        float bw = width * sx * _k, bh = 48f * sy * _k;
        box.rect = new Rect(wx - bw / 2f, wy - 72f * sy * _k, bw, bh);
        box.alpha = alpha;
    }

    private void DrawExitConfirm()
    {
        // Leaving here keeps invisible buttons from recording an answer, and leaves the shared
        // yes, no and exitLine as another panel set them.
        if (exitAlpha <= 0f) return;
        var b = btn;
        var i = img;
        float k = _k, w = _w, cy = _cy;

        var title = i.exit;
        title.alpha = exitAlpha * alpha035;
        title.rect = U(w / 2f - 150f * k + exitOffset.X, cy - 178f * k + exitOffset.Y, 300f, 177f);
        BoxCaption(title, exit, GameFont.Instance.exitStyle);

        var line = i.exitLine;
        line.alpha = exitAlpha * alpha035;
        line.rect = U(w / 2f - 330f * k + exitLineOffset.X, cy - 9f * k + exitLineOffset.Y, 660f, 3f);
        line.Draw();

        BandEdges(alpha014 * exitAlpha);

        // Yes slides in from the left and No from the right. The quit confirmation's transition
        // drives the same two offsets, so a change to them in Apply shows in both panels.
        var yesButton = b.yes;
        yesButton.alpha = exitAlpha * alpha06;
        yesButton.rect = U(w / 2f - 381f * k + yesOffset.X, cy + 15f * k + yesOffset.Y, 204f, 120f);
        yesButton.btnType = ButtonType.YesNo;
        yesButton.text = yes;
        if (yesButton.Clicked()) menuBtn = 41;

        var noButton = b.no;
        noButton.alpha = exitAlpha * alpha06;
        noButton.rect = U(w / 2f + 165f * k + noOffset.X, cy + 15f * k + noOffset.Y, 204f, 120f);
        noButton.btnType = ButtonType.YesNo;
        noButton.text = no;
        if (noButton.Clicked()) menuBtn = 42;
    }

    /// <summary>The two thin lines that frame a confirmation, across the whole screen.</summary>
    private void BandEdges(float alpha)
    {
        // One image is moved and drawn twice, so the first Draw must come before the second rect
        // is set. The lines cover 340 to 337 units above the middle and 337 to 340 below it; the
        // lower one subtracts its own thickness to keep the outer edges level.
        var pix = img.whitePix;
        pix.color = new ColorRGBA(1f, 1f, 1f, alpha);
        pix.rect = WindowBand(_cy - 340f * _k, 3f * _k);
        pix.Draw();
        pix.rect = WindowBand(_cy + 340f * _k - 3f * _k, 3f * _k);
        pix.Draw();
    }

    /// <summary>
    /// Separate from _scoresName because this panel has a different width to fill and keeps the end
    /// of a long name.
    /// </summary>
    private readonly FittedText _panelName = new(keepEnd: true);

    /// <summary>The panel above the keyboard while a name is asked for, then the keyboard itself.</summary>
    private void DrawNameConfirm()
    {
        var i = img;
        float k = _k, w = _w, cy = _cy;
        var nco = nameConfirmOffset;

        // The grey backdrop is drawn first so that the two rules, made from the same image, lie on
        // top of it.
        var pix = i.whitePix;
        pix.color = new ColorRGBA(0.2f, 0.2f, 0.2f, nameConfirmAlpha * 0.7f);
        // From the window's top edge, which a window taller than 16:9 has above the canvas.
        pix.rect = Slid(WindowBand(0f, cy), nco);
        pix.Draw();
        pix.color = new ColorRGBA(1f, 1f, 1f, nameConfirmAlpha * 0.1f);
        pix.rect = Slid(WindowBand(cy - 340f * k, 3f * k), nco);
        pix.Draw();
        pix.rect = Slid(WindowBand(cy - 41f * k, 3f * k), nco);
        pix.Draw();

        var box = i.nameConfirm;
        box.alpha = nameConfirmAlpha * 0.4f;
        box.rect = U(w / 2f - 206f * k + nco.X, cy - 300f * k + nco.Y, 412f, 39f);
        BoxCaption(box, Change, GameFont.Instance.changeNameStyle);

        // A name wider than the screen shows its end, where the typing happens; the name itself is kept.
        var field = i.scorePlayerName;
        // The size must be in the style before the text is shortened and measured, as both steps
        // use that style. The cast drops the fraction: with k at 1.1, 58 becomes 63.8 and the
        // style gets 63.
        field.fontSize = 58f * k;
        field.style.fontSize = (int)field.fontSize;
        string shown = _panelName.Of(Globals.playerName, field.style, w - 40f * k);
        // Measures the shortened text rather than the stored name, so that what is visible is
        // centred: 600 wide on a width of 1280, it starts at 640 - 300 = 340.
        float n = Engine.Gui.CalcSize(field.style, shown).X;
        field.alpha = nameConfirmAlpha * 0.7f;
        field.position = new Vector2(w / 2f - n / 2f + nco.X, cy - 140f * k + nco.Y);
        field.text = shown;
        // The click result is dropped because the name is already being edited; on the scores
        // screen the same label sets menuBtn to 39.
        field.Clicked();

        // The keyboard lays itself out in window pixels, with its panel across the whole window.
        var canvas = Engine.Gui.matrix;
        // The canvas matrix is put back right after the keyboard, or whatever is drawn next would
        // be laid out in window pixels. Run hands back the edited name, and since the label above
        // was filled before that, it shows a keystroke one pass later.
        Engine.Gui.matrix = _windowMatrix;
        Globals.playerName = keyboard.Run(Globals.playerName);
        Engine.Gui.matrix = canvas;
        if (keyboard.enterPressed) menuBtn = 999;
    }

    /// <summary>
    /// Moves a band by a transition's offset and keeps its size, as WindowBand takes only a height
    /// and a thickness.
    /// </summary>
    private static Rect Slid(Rect r, Vector2 offset) => new(r.x + offset.X, r.y + offset.Y, r.width, r.height);

    /// <summary>The pause menu of a run.</summary>
    private void DrawGameMenu()
    {
        var b = btn;
        var i = img;
        float k = _k, w = _w, cx = _cx, cy = _cy;
        // Yes and No get the lock here too, although DrawQuitConfirm draws them, because that
        // method does not set clickable itself.
        bool c = clickable;
        b.gameLogo.clickable = c;
        b.siteLogo.clickable = c;
        b.resume.clickable = c;
        b.mainMenu.clickable = c;
        b.yes.clickable = c;
        b.no.clickable = c;

        // The shade goes under everything else, so it is drawn first. Its opacity is faded by
        // GradientMenuFade, apart from gameMenuAlpha, and so can run at another speed than the
        // screen.
        var grad = i.screenGrad;
        grad.alpha = screenGrad2Alpha * alpha08;
        grad.rect = WindowBand(0f, _h);
        grad.Draw();

        var gameLogo = b.gameLogo;
        gameLogo.alpha = gameMenuAlpha * 0.2f;
        // On the canvas's bottom edge: 4 units lower it ran out of the window.
        gameLogo.rect = U(w - 368f * k + logosOffset.X, cy + 268f * k + logosOffset.Y, 368f, 92f);
        gameLogo.maxScale = 1f;
        if (gameLogo.Clicked()) menuBtn = 1001;

        var siteLogo = b.siteLogo;
        siteLogo.alpha = gameMenuAlpha * 0.5f;
        siteLogo.rect = U(27f * k + siteLogoOffset.X, cy + 306f * k + siteLogoOffset.Y, 256f, 42f);
        if (siteLogo.Clicked()) menuBtn = 1000;

        var title = i.pause;
        title.alpha = gameMenuAlpha * 0.3f;
        title.rect = U(cx - 197f * k + pauseOffset.X, cy - 220f * k + pauseOffset.Y, 394f, 115f);
        BoxCaption(title, pause, GameFont.Instance.exitStyle);
        DrawPauseScore();

        // Both buttons are centred by half their width, 95 of 190 here and 132 of 264 below.
        // Resume ends 86 units under the middle and the next button starts at 100, a gap of 14.
        var resumeButton = b.resume;
        resumeButton.alpha = gameMenuAlpha * alpha06;
        resumeButton.rect = U(cx - 95f * k + resumeOffset.X, cy + 20f * k + resumeOffset.Y, 190f, 66f);
        resumeButton.text = resume;
        resumeButton.btnType = ButtonType.Resume;
        if (resumeButton.Clicked()) menuBtn = 9000;

        var mainMenuButton = b.mainMenu;
        mainMenuButton.alpha = gameMenuAlpha * alpha06;
        mainMenuButton.rect = U(cx - 132f * k + mainMenuOffset.X, cy + 100f * k + mainMenuOffset.Y, 264f, 66f);
        mainMenuButton.text = main_menu;
        mainMenuButton.btnType = ButtonType.Resume;
        if (mainMenuButton.Clicked()) menuBtn = 9001;
    }

    /// <summary>Asks before a paused run is given up for the main menu.</summary>
    private void DrawQuitConfirm()
    {
        var b = btn;
        var i = img;
        float k = _k, w = _w, cy = _cy;

        var title = i.quitMainMenu;
        title.alpha = quitMenuAlpha * alpha05;
        title.rect = U(w / 2f - 448.5f * k + quitMenuOffset.X, cy - 200f * k + quitMenuOffset.Y, 897f, 96f);
        BoxCaption(title, quit, GameFont.Instance.exitStyle);

        // The rule stays at its height: only the sideways slide of its offset applies here.
        var line = i.exitLine;
        line.alpha = quitMenuAlpha * alpha02;
        line.rect = U(w / 2f - 330f * k + exitLineOffset.X, cy - 50f * k + 3f * k, 660f, 3f);
        line.Draw();

        BandEdges(alpha014 * quitMenuAlpha);

        // Each button starts 165 units from the centre line, and Yes also subtracts its own width,
        // so the pair is symmetric: -328.2 to -165 and 165 to 328.2. At 163.2 by 96 they are 80
        // percent of the exit confirmation's size.
        var yesButton = b.yes;
        yesButton.alpha = quitMenuAlpha * alpha06;
        yesButton.rect = U(w / 2f - 165f * k - 163.2f * k + yesOffset.X, cy + 65f * k + yesOffset.Y, 163.2f, 96f);
        yesButton.btnType = ButtonType.YesNo;
        yesButton.text = yes;
        if (yesButton.Clicked()) menuBtn = 9002;

        var noButton = b.no;
        noButton.alpha = quitMenuAlpha * alpha06;
        noButton.rect = U(w / 2f + 165f * k + noOffset.X, cy + 65f * k + noOffset.Y, 163.2f, 96f);
        noButton.btnType = ButtonType.YesNo;
        noButton.text = no;
        if (noButton.Clicked()) menuBtn = 9003;
    }
}
