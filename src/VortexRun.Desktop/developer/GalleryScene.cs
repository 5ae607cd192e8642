/*
 * Builds a scene from a camera, the game font and one script that lays out the whole screen by
 * hand. OnStartup gives the widget objects their textures, styles and sample text; OnGui then
 * places them on each call and draws or polls them, later items over earlier ones. R and P turn
 * design units into GUI pixels, so sizes that bypass them, such as font sizes and the slider
 * thumb, are multiplied by GuiCanvas.k. State that must outlast a call, such as the pressed tab,
 * the slider value and shift, lives in fields.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// A development screen (launch with --gallery) that shows every menu widget with its textures and
/// faces on the design canvas, all of them live: press, drag and scroll them to check the look.
/// </summary>
public static class GalleryScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateRoot("Gallery Camera");
        cam.AddComponent(new Camera { backgroundColor = new ColorRGBA(0.05f, 0.06f, 0.09f, 1f) });
        // The gallery's OnGui reads its label styles from GameFont.Instance, so the scene needs
        // the font as well as the script.
        GuiContent.AddGameFont(scene);
        scene.CreateRoot("Gallery").AddComponent(new WidgetGallery());
    }
}

/// <summary>Draws the gallery. Positions are design units (1280 × 720) anchored like the menus.</summary>
public sealed class WidgetGallery : SceneScript
{
    /// <summary>The icon buttons in gallery order, with the turn the main screen gives each (only the ring's two).</summary>
    private static TexturePair[] Icons(GuiTextures t) =>
        [t.settings, t.scores, t.exit, t.tilt, t.touch, t.soundOn, t.soundOff, t.musicOn, t.musicOff];
    /// <summary>
    /// Its length sizes _icons and _activeLooks, so it must match Icons: a longer icon list would
    /// overrun them in OnStartup, a shorter one would leave null buttons for OnGui.
    /// </summary>
    private static readonly float[] IconTurns = { -45f, 0f, 45f, 0f, 0f, 0f, 0f, 0f, 0f };
    private static readonly string[] Captions = { "OK", "Default", "Back", "Send", "Yes", "Resume" };
    /// <summary>
    /// Paired with Captions by index; a new caption needs its type at the same place.
    /// </summary>
    private static readonly ButtonType[] CaptionTypes = { ButtonType.OK, ButtonType.Default, ButtonType.Back, ButtonType.Send, ButtonType.YesNo, ButtonType.Resume };
    private static readonly string[] TabCaptions = { "Today", "Month", "All time" };
    private static readonly string[] KeyLabels = { "Q", "W", "E", "R" };

    private readonly ButtonPlay _play = new();
    private readonly Button[] _icons = new Button[IconTurns.Length];
    private readonly Image[] _activeLooks = new Image[IconTurns.Length];
    private readonly Button[] _captions = new Button[Captions.Length];
    private readonly Switcher[] _tabs = new Switcher[3];
    private readonly Slider _slider = new();
    private readonly Indicator _spinner = new();
    private readonly Image _panel = new(), _header = new(), _border = new(), _backdrop = new();
    private readonly Button _gameLogo = new() { maxScale = 1f }, _siteLogo = new();
    /// <summary>
    /// One object paints all three colour bands; Band sets its rectangle and colour anew before
    /// each draw.
    /// </summary>
    private readonly Pixel _band = new();
    private readonly ScrollingList _list = new() { lines = 6 };
    private readonly TextLable _chinese = new(), _score = new(), _caption = new();
    private readonly PlayerNameField _name = new();
    private readonly GuiStyle _keyStyle = GuiLook.KeyStyle();
    private float _sensitivity = 0.5f;
    private bool _shift;

    public override void OnStartup()
    {
        var t = GuiLook.Textures;
        _play.texNormal = t.play.normal;
        _play.texActive = t.play.active;
        var icons = Icons(t);
        for (int i = 0; i < icons.Length; i++)
        {
            _icons[i] = new Button { texNormal = icons[i].normal, texActive = icons[i].active };
            // The pressed texture also gets a plain image of its own, so both looks can be
            // compared without holding the button.
            _activeLooks[i] = new Image { texture = icons[i].active };
        }
        for (int i = 0; i < Captions.Length; i++) _captions[i] = new Button { btnType = CaptionTypes[i], text = Captions[i] };
        // Only the first tab starts pressed; OnGui keeps it to one from there.
        for (int i = 0; i < 3; i++) _tabs[i] = new Switcher { btnType = ButtonType.Today, text = TabCaptions[i], isPressed = i == 0 };
        _slider.texBackground = t.sliderTrack;
        _slider.texThumbNormal = t.sliderThumb;
        _slider.texThumbActive = t.sliderThumbActive;
        _spinner.texture = t.spinner;
        _panel.texture = t.panel;
        _header.texture = t.scoreHeader;
        _border.texture = t.scoreListBorder;
        _backdrop.texture = t.screenGrad;
        _band.texture = t.whitePix;
        _gameLogo.texNormal = t.gameLogo.normal;
        _gameLogo.texActive = t.gameLogo.active;
        _siteLogo.texNormal = t.siteLogo.normal;
        _siteLogo.texActive = t.siteLogo.active;

        _list.bgTexture = t.scoreListBg;
        _list.style = GuiLook.ScoreListStyle();
        var rows = new System.Text.StringBuilder();
        string[] names = { "Alice", "Bob", "Chen Wei", "Dana", "Emil", "Fatima", "Gus", "Hana", "Ivo", "Jun" };
        // A hundred rows of rank, name and score, with a tab before the score. Names repeat every
        // ten rows, so row 11 is Alice again, and scores fall by 7919 a row, from 987654 to
        // 203673, so they stay positive and in order.
        for (int i = 0; i < 100; i++)
        {
            // Separates rows rather than ending them, so the text has no empty last line.
            if (i > 0) rows.Append('\n');
            rows.Append(i + 1).Append('.').Append(names[i % names.Length]).Append('\t')
                .Append(Sys.NormalizeTextScore((987654 - i * 7919).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        _list.players = rows.ToString();
        _list.dataIsLoaded = true;

        _chinese.style = GuiLook.MainBestStyle();
        _chinese.text = "设置 排行榜 开始";
        _score.style = GuiLook.MainScoreStyle();
        _score.text = "123 456";
        _caption.style = GuiLook.MainBestStyle();
        _caption.text = "best";
        _name.style = GuiLook.PlayerNameStyle();
        _name.text = "Pilot";
    }

    public override void OnGui()
    {
        float k = GuiCanvas.k;
        var gui = Engine.Gui;
        var f = GameFont.Instance;

        // Warm and cool bands stand in for the tube, so the glass shows what it is laid over.
        Band(0, 0, 430, 720, new ColorRGBA(0.55f, 0.14f, 0.1f, 1f));
        // The bands meet edge to edge: 430 + 430 + 420 = 1280, the canvas width.
        Band(430, 0, 430, 720, new ColorRGBA(0.08f, 0.3f, 0.42f, 1f));
        Band(860, 0, 420, 720, new ColorRGBA(0.28f, 0.12f, 0.42f, 1f));
        // Given in screen pixels, not through R, so it covers the whole window whatever the canvas
        // offset.
        _backdrop.rect = new Rect(0, 0, Engine.Screen.width, Engine.Screen.height);
        _backdrop.alpha = 0.8f;
        _backdrop.Draw();

        _play.rect = R(20, 20, 180, 180);
        _play.alpha = 0.8f;
        _play.Clicked();
        for (int i = 0; i < _icons.Length; i++)
        {
            // The ring buttons are shown turned as on the main screen, where their icons stand upright.
            var saved = gui.matrix;
            var r = R(222 + i * 106, 22, 96, 96);
            // Turning about the button's own centre keeps it in its slot. The matrix is put back
            // after the click check, or the turn would carry over to everything drawn next.
            if (IconTurns[i] != 0f) gui.RotateAroundPivot(IconTurns[i], r.center);
            _icons[i].rect = r;
            _icons[i].alpha = 0.8f;
            _icons[i].Clicked();
            gui.matrix = saved;
            // Centred under its button: 222 + 48 and 238 + 32 both give 270 for the first icon.
            _activeLooks[i].rect = R(238 + i * 106, 132, 64, 64);
            _activeLooks[i].Draw();
        }

        for (int i = 0; i < _captions.Length; i++)
        {
            _captions[i].rect = R(20 + i * 160, 224, 150, 56);
            _captions[i].alpha = 0.8f;
            _captions[i].Clicked();
        }
        // Fills the seventh slot of the caption row (20 + 6 × 160 = 980) as a label, so it shows
        // the style but takes no click.
        gui.Label(R(980, 224, 150, 56), "Send", f.noSendStyle);

        for (int i = 0; i < _tabs.Length; i++)
        {
            _tabs[i].rect = R(40 + i * 200, 308, 170, 44);
            _tabs[i].alpha = 0.8f;
            // Works as a radio group: a click presses that tab and releases the others. Tabs
            // earlier in the row were already drawn in this call, so they show the change on the
            // next one.
            if (_tabs[i].Clicked())
                for (int j = 0; j < _tabs.Length; j++) _tabs[j].isPressed = j == i;
        }
        _slider.rect = R(660, 290, 300, 80);
        _slider.thumbSize = 48 * k;
        // The returned value is fed back in on the next call; without the field the thumb could
        // not keep its place. The vector carries the limits 0 and 1.
        _sensitivity = _slider.Update(_sensitivity, new Vector2(0, 1));
        _panel.rect = R(1000, 290, 240, 100);
        _panel.alpha = 0.96f;
        _panel.Draw();
        _spinner.rect = R(1096, 334, 48, 48);
        _spinner.Draw(12f);
        gui.Label(R(1020, 292, 200, 44), "Uploading", f.backStyle);

        _header.rect = R(20, 400, 560, 56);
        _header.alpha = 0.6f;
        _header.Draw();
        gui.Label(R(20, 400 - 0.15f * 28, 560, 28), "TOP 100", f.todayStyle);
        _list.rect = R(20, 458, 560, 250);
        _list.alpha = 0.4f;
        _list.textAlpha = 0.9f;
        _list.Update();
        _border.alpha = 0.6f;
        // One image serves as both side borders by moving between draws. They sit flush against
        // the list's edges at 20 and 580 and end with it at 708.
        _border.rect = R(17, 400, 3, 308);
        _border.Draw();
        _border.rect = R(580, 400, 3, 308);
        _border.Draw();

        _gameLogo.rect = R(610, 404, 346, 86);
        _gameLogo.alpha = 0.6f;
        _gameLogo.Clicked();
        _siteLogo.rect = R(990, 480, 256, 42);
        _siteLogo.alpha = 0.8f;
        _siteLogo.Clicked();

        _caption.position = P(614, 550);
        _caption.fontSize = 34 * k;
        _caption.alpha = 0.6f;
        _caption.Draw();
        _score.position = P(610, 700);
        _score.fontSize = 60 * k;
        _score.alpha = 0.9f;
        _score.Draw();
        _chinese.position = P(700, 550);
        _chinese.fontSize = 40 * k;
        _chinese.alpha = 0.9f;
        _chinese.Draw();
        _name.position = P(1000, 462);
        _name.fontSize = 44 * k;
        // Set again on each call, so the sample name returns whatever the field did to its text.
        _name.text = "Pilot";
        _name.alpha = 0.7f;
        _name.Clicked();

        Keys(k);
    }

    /// <summary>A strip of on-screen keyboard keys, with the special keys' icons.</summary>
    private void Keys(float k)
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        const float top = 560f;
        var t = GuiLook.Textures;
        gui.DrawTexture(R(880, top, 400, 160), t.keyboardBackground);
        gui.DrawTexture(R(880, top, 400, 2), t.keyboardBorder);
        // Follows the canvas scale on each call and is cut to whole pixels: at k = 0.7, 22.4
        // becomes 22.
        _keyStyle.fontSize = (int)(32 * k);
        for (int i = 0; i < KeyLabels.Length; i++) gui.Button(R(886 + i * 72, top + 8, 72, 70), KeyLabels[i], _keyStyle);
        Key(R(1174, top + 8, 100, 70), t.keyBackspace, false);
        // The toggle is drawn without a caption and its result kept for the next call; the icon
        // goes on top afterwards, in the colour of the new state.
        _shift = gui.Toggle(R(886, top + 82, 110, 74), _shift, "", _keyStyle);
        Icon(R(886, top + 82, 110, 74), t.keyShift, 0.25f, _shift);
        Key(R(1000, top + 82, 160, 74), t.keySpace, false);
        Key(R(1164, top + 82, 110, 74), t.keyEnter, false);
        gui.color = saved;
    }

    private void Key(Rect r, Texture icon, bool on)
    {
        Engine.Gui.Button(r, "", _keyStyle);
        Icon(r, icon, 0.5f, on);
    }

    /// <summary>
    /// Draws a square icon 0.6 of the key's height, centred vertically, with its middle at the
    /// share across of the width. On a 100 × 70 pixel key with across 0.5 it is 42 wide and starts
    /// 29 from the left and 14 from the top.
    /// </summary>
    private void Icon(Rect r, Texture icon, float across, bool on)
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        float s = 0.6f * r.height;
        // Tints the icon with the key style's own text colour, so it matches the lettered keys and
        // follows the latched state.
        gui.color = on ? _keyStyle.onNormal.textColor : _keyStyle.normal.textColor;
        gui.DrawTexture(new Rect(r.x + r.width * across - s * 0.5f, r.y + (r.height - s) * 0.5f, s, s), icon);
        gui.color = saved;
    }

    private void Band(float x, float y, float w, float h, ColorRGBA c)
    {
        _band.rect = R(x, y, w, h);
        _band.color = c;
        _band.Draw();
    }

    /// <summary>A design rectangle (top-left origin of the 1280 × 720 canvas) in GUI pixels.</summary>
    private static Rect R(float x, float y, float w, float h)
    {
        float k = GuiCanvas.k;
        // x counts from the canvas's left edge, y from its middle, so design y 360 lands on
        // GuiCanvas.cy. With k = 1.5, left = 0 and cy = 540, R(20, 20, 180, 180) starts at (30,
        // 30) and is 270 square.
        return new Rect(GuiCanvas.left + x * k, GuiCanvas.cy + (y - 360f) * k, w * k, h * k);
    }

    /// <summary>
    /// The same mapping as R for a single point; change both together or text drifts from the
    /// boxes.
    /// </summary>
    private static Vector2 P(float x, float y) => new(GuiCanvas.left + x * GuiCanvas.k, GuiCanvas.cy + (y - 360f) * GuiCanvas.k);
}
