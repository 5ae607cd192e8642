using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The main screen: the play button with the settings, exit and scores buttons on a ring around it,
/// the logos, the score block, the daily entry and the save notice.
/// </summary>
public sealed class MainScreen : GuiScreen
{
    /// <summary>Today's layout, the same for every player: on the left, clear of the ring, the score block and the save notice.</summary>
    private readonly Button _daily = new();

    private readonly SaveNoticeView _saveNotice;
    private readonly MainScoreBlock _scoreBlock;

    public MainScreen(Menu menu, GuiMetrics metrics) : base(menu, metrics)
    {
        var b = btn;
        Widgets(b.gameLogo, b.siteLogo, b.play, b.settings, b.scores, b.exit, _daily);
        _saveNotice = new SaveNoticeView(menu, metrics);
        _scoreBlock = new MainScoreBlock(menu, metrics);
    }

    public override void Draw()
    {
        var mn = menu;
        if (mn.mainAlpha <= 0f) return;
        var b = btn;
        var gui = Engine.Gui;
        var matrix = gui.matrix;
        float k = m.k, w = m.w, cx = m.cx, cy = m.cy;
        var logosOffset = mn.logosOffset;

        var gameLogo = b.gameLogo;
        gameLogo.alpha = mn.mainAlpha * 0.4f;
        // Flush with the canvas's right edge: 4 units further right it ran out of the window.
        gameLogo.rect = U(w - 461f * k + logosOffset.X, cy + 182f * k + logosOffset.Y, 461f, 115f);
        gameLogo.maxScale = 1f;
        if (gameLogo.Clicked()) mn.menuBtn = ButtonCode.GameLogo;

        var siteLogo = b.siteLogo;
        siteLogo.alpha = mn.mainAlpha * mn.alpha08;
        siteLogo.rect = U(w - 278f * k + logosOffset.X, cy + 306f * k + logosOffset.Y, 256f, 42f);
        if (siteLogo.Clicked()) mn.menuBtn = ButtonCode.SiteLogo;

        // The score block stays put whatever the transitions write into its offset.
        mn.mainScoreOffset = Vector2.Zero;
        _scoreBlock.Draw();

        var play = b.play;
        play.alpha = mn.mainAlpha * mn.alpha08;
        play.rect = U(cx - 128f * k, cy - 128f * k, 256f, 256f);
        if (play.Clicked()) mn.menuBtn = ButtonCode.Play;
        if (play.Pressed()) mn.menuBtn = ButtonCode.PlayHeld;

        var pivot = new Vector2(cx, cy);
        var ring = mn.ringAnimOffset + mn.ringOffset;
        gui.RotateAroundPivot(-45f, pivot);
        var settings = b.settings;
        settings.alpha = mn.mainAlpha * mn.alpha06;
        settings.rect = U(cx + 74f * k + ring.X, cy - 19f * k - 76.5f * k + ring.Y, 153f, 153f);
        if (settings.Clicked()) mn.menuBtn = ButtonCode.Settings;

        gui.RotateAroundPivot(90f, pivot);
        var exitButton = b.exit;
        exitButton.alpha = mn.mainAlpha * mn.alpha06;
        exitButton.rect = U(cx + 74f * k + ring.X, cy + 19f * k - 75f * k + ring.Y, 150f, 150f);
        if (exitButton.Clicked()) mn.menuBtn = ButtonCode.Exit;
        gui.matrix = matrix;

        var scores = b.scores;
        scores.alpha = mn.mainAlpha * mn.alpha06;
        scores.rect = U(cx - 157f * k - 63f * k - ring.X, cy - 90f * k + ring.Y, 157f, 180f);
        if (scores.Clicked()) mn.menuBtn = ButtonCode.Scores;

        // On the left edge, above the save notice's lines; it slides out leftwards as the logos slide
        // out to the right.
        _daily.alpha = mn.mainAlpha * mn.alpha07;
        _daily.rect = U(62f * k - logosOffset.X, cy + 120f * k + logosOffset.Y, 219f, 82f);
        _daily.text = mn.Daily;
        _daily.btnType = ButtonType.Back;
        if (_daily.Clicked()) mn.menuBtn = ButtonCode.Daily;

        _saveNotice.Draw();
    }
}
