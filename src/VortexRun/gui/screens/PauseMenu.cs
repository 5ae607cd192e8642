/*
 * Draws the pause menu over a shade that covers the whole window, and reports clicks as codes in
 * menuBtn. The shade goes first so that the rest lies on top of it. Title, logos and buttons fade
 * with gameMenuAlpha, while their separate offsets let them slide apart from each other.
 */
using VortexRun.Platform;

namespace VortexRun;

/// <summary>The pause menu of a run, over its own shade: the run's score, resume, main menu and the logos.</summary>
public sealed class PauseMenu : GuiScreen
{
    private readonly PauseScoreLine _scoreLine;

    public PauseMenu(Menu menu, GuiMetrics metrics) : base(menu, metrics)
    {
        var b = btn;
        // The logos are the same widgets the main screen lists, so their clickable, rect and alpha
        // hold whatever was set last.
        Widgets(b.gameLogo, b.siteLogo, b.resume, b.mainMenu);
        _scoreLine = new PauseScoreLine(menu, metrics);
    }

    public override void Draw()
    {
        var mn = menu;
        var b = btn;
        var i = img;
        float k = m.k, w = m.w, cx = m.cx, cy = m.cy;
        float alpha = mn.gameMenuAlpha;

        var grad = i.screenGrad;
        // The shade has an alpha of its own, so it can fade at another pace than the menu.
        grad.alpha = mn.screenGrad2Alpha * mn.alpha08;
        grad.rect = m.WindowBand(0f, m.h);
        grad.Draw();

        var logosOffset = mn.logosOffset;
        var gameLogo = b.gameLogo;
        gameLogo.alpha = alpha * 0.2f;
        // On the canvas's bottom edge: 4 units lower it ran out of the window.
        gameLogo.rect = U(w - 368f * k + logosOffset.X, cy + 268f * k + logosOffset.Y, 368f, 92f);
        gameLogo.maxScale = 1f;
        if (gameLogo.Clicked()) mn.menuBtn = ButtonCode.GameLogo;

        var siteLogo = b.siteLogo;
        siteLogo.alpha = alpha * 0.5f;
        siteLogo.rect = U(27f * k + mn.siteLogoOffset.X, cy + 306f * k + mn.siteLogoOffset.Y, 256f, 42f);
        if (siteLogo.Clicked()) mn.menuBtn = ButtonCode.SiteLogo;

        var title = i.pause;
        title.alpha = alpha * 0.3f;
        title.rect = U(cx - 197f * k + mn.pauseOffset.X, cy - 220f * k + mn.pauseOffset.Y, 394f, 115f);
        BoxCaption(title, mn.pause, GameFont.Instance.exitStyle);
        // Takes its place from pauseOffset too, so it slides with the title; it fills the space
        // from 84 to 14 units above the centre.
        _scoreLine.Draw();

        var resumeButton = b.resume;
        resumeButton.alpha = alpha * mn.alpha06;
        resumeButton.rect = U(cx - 95f * k + mn.resumeOffset.X, cy + 20f * k + mn.resumeOffset.Y, 190f, 66f);
        resumeButton.text = mn.resume;
        resumeButton.btnType = ButtonType.Resume;
        if (resumeButton.Clicked()) mn.menuBtn = ButtonCode.Resume;

        var mainMenuButton = b.mainMenu;
        mainMenuButton.alpha = alpha * mn.alpha06;
        mainMenuButton.rect = U(cx - 132f * k + mn.mainMenuOffset.X, cy + 100f * k + mn.mainMenuOffset.Y, 264f, 66f);
        mainMenuButton.text = mn.main_menu;
        // Both buttons use the Resume type; only text, width and place differ. Each is centred by
        // starting half its width left of cx, here 132 of 264.
        mainMenuButton.btnType = ButtonType.Resume;
        if (mainMenuButton.Clicked()) mn.menuBtn = ButtonCode.MainMenu;
    }
}
