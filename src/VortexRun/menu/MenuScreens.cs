using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

// The GUI pass: every menu screen, laid out on the 1280-unit design canvas in each call. Nothing is
// kept between calls except the cached texts below; the widgets keep their own feedback state.
public sealed partial class Menu
{
    // Metrics of the current call: pixels per unit, the canvas's width, the window's height and the
    // canvas centre. The screens draw on the canvas (the GUI matrix shifts it to the window's middle);
    // what spans the window on purpose uses the window's own left edge and width below.
    private float _k, _w, _h, _cx, _cy;
    private float _windowLeft, _windowWidth;
    private Matrix3x2 _windowMatrix;

    // Score texts, formatted again only when their value changes.
    private readonly ScoreText _menuScoreText = new(), _bestScoreText = new();

    public override void OnGui()
    {
        var gui = Engine.Gui;
        _windowWidth = Engine.Screen.width;
        _h = Engine.Screen.height;
        _k = GuiCanvas.Scale(_windowWidth, _h);
        _w = GuiCanvas.DesignWidth * _k;
        _windowLeft = -GuiCanvas.Left(_windowWidth, _h);
        _cx = _w * 0.5f;
        _cy = _h * 0.5f;
        var matrix = gui.matrix;
        _windowMatrix = matrix;
        gui.matrix = Matrix3x2.CreateTranslation(-_windowLeft, 0f) * matrix;
        var canvas = gui.matrix;

        if (menuEnabled)
        {
            SetMenuClickable();
            var grad = img.screenGrad;
            grad.alpha = ScreenShadeAlpha;
            grad.rect = WindowBand(0f, _h);
            if (!shadeInBackdrop) grad.Draw();

            if (mainAlpha > 0f) DrawMainScreen(canvas);
            if (settingsAlpha > 0f) DrawSettingsScreen();
            if (scoreAlpha > 0f)
            {
                DrawScoresScreen();
                DrawUploadWindow();
            }
            DrawExitConfirm();
            DrawNameConfirm();
        }

        if (gameMenuEnabled)
        {
            DrawGameMenu();
            DrawQuitConfirm();
        }
        gui.matrix = matrix;
    }

    /// <summary>A band across the whole window, from y down by height (canvas pixels).</summary>
    private Rect WindowBand(float y, float height) => new(_windowLeft, y, _windowWidth, height);

    /// <summary>A rectangle in design units, placed at a pixel position.</summary>
    private Rect U(float x, float y, float width, float height) => new(x, y, width * _k, height * _k);

    private void SetMenuClickable()
    {
        var b = btn;
        bool c = clickable;
        b.gameLogo.clickable = c;
        b.siteLogo.clickable = c;
        b.play.clickable = c;
        b.settings.clickable = c;
        b.scores.clickable = c;
        b.exit.clickable = c;
        b.twitter.clickable = c;
        b.facebook.clickable = c;
        b.vkontakte.clickable = c;
        b.tilt.clickable = c;
        b.touch.clickable = c;
        b.soundOn.clickable = c;
        b.soundOff.clickable = c;
        b.musicOn.clickable = c;
        b.musicOff.clickable = c;
        b.graphicsHigh.clickable = c;
        b.graphicsLow.clickable = c;
        b.sensSlider.clickable = c;
        b.ok.clickable = c;
        b.cancel.clickable = c;
        b.defaultBtn.clickable = c;
        b.yes.clickable = c;
        b.no.clickable = c;
        b.today.clickable = c;
        b.month.clickable = c;
        b.allTime.clickable = c;
        b.send.clickable = c;
        b.sendDisabled.clickable = c;
        b.back.clickable = c;
        b.scoreList.clickable = c;
        img.scorePlayerName.clickable = c;
        b.okWhite.clickable = clickableUploadWindow;
        b.cancelWhite.clickable = clickableUploadWindow;
    }

    private void DrawMainScreen(Matrix3x2 matrix)
    {
        var b = btn;
        var i = img;
        var gui = Engine.Gui;
        float k = _k, w = _w, cx = _cx, cy = _cy;

        var gameLogo = b.gameLogo;
        gameLogo.alpha = mainAlpha * 0.4f;
        // Flush with the canvas's right edge: 4 units further right it ran out of the window.
        gameLogo.rect = U(w - 461f * k + logosOffset.X, cy + 182f * k + logosOffset.Y, 461f, 115f);
        gameLogo.maxScale = 1f;
        if (gameLogo.Clicked()) menuBtn = 1001;

        var siteLogo = b.siteLogo;
        siteLogo.alpha = mainAlpha * alpha08;
        siteLogo.rect = U(w - 278f * k + logosOffset.X, cy + 306f * k + logosOffset.Y, 256f, 42f);
        if (siteLogo.Clicked()) menuBtn = 1000;

        // The score block stays put whatever the transitions write into its offset.
        mainScoreOffset = Vector2.Zero;
        DrawMainScoreBlock(i, k, cy, mainScoreOffset);

        var play = b.play;
        play.alpha = mainAlpha * alpha08;
        play.rect = U(cx - 128f * k, cy - 128f * k, 256f, 256f);
        if (play.Clicked()) menuBtn = 1;
        if (play.Pressed()) menuBtn = 111;

        var pivot = new Vector2(cx, cy);
        var ring = ringAnimOffset + ringOffset;
        gui.RotateAroundPivot(-45f, pivot);
        var settings = b.settings;
        settings.alpha = mainAlpha * alpha06;
        settings.rect = U(cx + 74f * k + ring.X, cy - 19f * k - 76.5f * k + ring.Y, 153f, 153f);
        if (settings.Clicked()) menuBtn = 2;

        gui.RotateAroundPivot(90f, pivot);
        var exitButton = b.exit;
        exitButton.alpha = mainAlpha * alpha06;
        exitButton.rect = U(cx + 74f * k + ring.X, cy + 19f * k - 75f * k + ring.Y, 150f, 150f);
        if (exitButton.Clicked()) menuBtn = 4;
        gui.matrix = matrix;

        var scores = b.scores;
        scores.alpha = mainAlpha * alpha06;
        scores.rect = U(cx - 157f * k - 63f * k - ring.X, cy - 90f * k + ring.Y, 157f, 180f);
        if (scores.Clicked()) menuBtn = 3;

        DrawSaveNotice();
    }

    /// <summary>Best score before the first run (if any), last and best score after it.</summary>
    private void DrawMainScoreBlock(ImageCollection i, float k, float cy, Vector2 mso)
    {
        var caption = i.mainBest;
        if (Globals.gameCounter < 1)
        {
            if (Globals.bestScore <= 0) return;
            var box = i.bestScore;
            box.alpha = mainAlpha * alpha035;
            box.rect = U(160f * k + mso.X, cy - 220f * k + mso.Y, 127f, 19f);
            PlaceCaption(caption, box, best, 34f);
            caption.Draw();

            caption.alpha = mainAlpha * alpha05;
            caption.position = new Vector2(160f * k + 127f * k + 28f * k + mso.X, cy - 186f * k + mso.Y);
            caption.fontSize = 34f * k;
            caption.text = _bestScoreText.Of(Globals.bestScore);
            caption.Draw();
            return;
        }

        var scoreBox = i.score;
        scoreBox.alpha = mainAlpha * alpha05;
        scoreBox.rect = U(121f * k + mso.X, cy - 254f * k + mso.Y, 182f, 46f);
        var big = i.mainScore;
        RaiseLargeText(big);
        PlaceCaption(big, scoreBox, score, 74f);
        big.Draw();

        var bestBox = i.best;
        bestBox.alpha = mainAlpha * alpha035;
        bestBox.rect = U(121f * k + mso.X, cy - 170f * k + mso.Y, 60f, 19f);
        PlaceCaption(caption, bestBox, best, 34f);
        caption.Draw();

        big.alpha = mainAlpha * alpha06;
        big.text = _menuScoreText.Of(menuScore);
        big.fontSize = 74f * k;
        big.position = new Vector2(121f * k + 182f * k + 35f * k + mso.X, cy - 176f * k + mso.Y);

        caption.alpha = mainAlpha * alpha05;
        caption.position = new Vector2(121f * k + 60f * k + 28f * k + mso.X, cy - 136f * k + mso.Y);
        caption.fontSize = 34f * k;
        caption.text = _bestScoreText.Of(Globals.bestScore);

        // Long scores get a smaller face, raised so that it keeps clear of the best line.
        if (big.text.Length > 10)
        {
            big.fontSize = 60f * k;
            big.position.Y = cy - 218f * k + mso.Y;
            caption.position = new Vector2(121f * k + 60f * k + 25f * k + mso.X, cy - 177f * k + mso.Y);
        }
        big.Draw();
        caption.Draw();
        DrawNewBest(k, cy, mso);
    }

    /// <summary>
    /// The large captions stand a quarter of their design size above their anchors, so a long score's
    /// best line, which moves up beside the score caption, stays clear of it.
    /// </summary>
    private void RaiseLargeText(TextLable label) => label.style.contentOffset = new Vector2(0f, -18.5f * _k);

    /// <summary>A label takes its box's alpha and stands on the box's left edge, half a box below its bottom.</summary>
    private void PlaceCaption(TextLable label, Image box, string text, float designSize) =>
        PlaceCaption(label, box, text, designSize, new Vector2(box.rect.x, box.rect.y + 1.5f * box.rect.height));

    private void PlaceCaption(TextLable label, Image box, string text, float designSize, Vector2 anchor)
    {
        label.alpha = box.alpha;
        label.text = text;
        label.fontSize = designSize * _k;
        label.position = anchor;
    }

    /// <summary>A caption drawn straight with a style in a box, shown whenever the box is.</summary>
    private static void BoxCaption(Image box, string text, GuiStyle style)
    {
        if (box.alpha > 0f) Engine.Gui.Label(box.rect, text, style);
    }

    private static readonly GuiStyleState TextOnly = new();

    /// <summary>
    /// A caption in a button's style without the button's background: the upload window's status
    /// texts borrow the button styles, and drawn in their pills they looked like buttons to press.
    /// </summary>
    private static void BoxCaptionText(Image box, string text, GuiStyle style)
    {
        if (box.alpha <= 0f) return;
        TextOnly.textColor = style.normal.textColor;
        Engine.Gui.DrawStyle(box.rect, text, style, TextOnly);
    }

    /// <summary>The grouped decimal text of a score, made again only when the score changes.</summary>
    private sealed class ScoreText
    {
        private int _value;
        private string _text = "0";

        public string Of(int value)
        {
            if (value != _value)
            {
                _value = value;
                _text = Sys.NormalizeTextScore(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            return _text;
        }
    }
}
