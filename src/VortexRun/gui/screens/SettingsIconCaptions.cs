using VortexRun.Platform;

namespace VortexRun;

/// <summary>The settings icons' captions: what each icon is, and for the two switches whether it is on.</summary>
public sealed class SettingsIconCaptions
{
    private readonly Menu _menu;
    private readonly GuiMetrics _m;

    // Made once from the text table; the switches' name and state stand on two lines.
    private string? _tilt;
    private string _touch = "", _soundOn = "", _soundOff = "", _musicOn = "", _musicOff = "";

    private readonly GuiStyle _style = new("icon caption")
    {
        font = new FontFace("DejaVu Sans", 400),
        alignment = TextAnchor.UpperCenter,
    };

    public SettingsIconCaptions(Menu menu, GuiMetrics metrics)
    {
        _menu = menu;
        _m = metrics;
    }

    private void Make()
    {
        string on = Menu.Caption("on"), off = Menu.Caption("off"), sound = Menu.Caption("sound"), music = Menu.Caption("music");
        _tilt = Menu.Caption("tilt");
        _touch = Menu.Caption("touch");
        _soundOn = sound + "\n" + on;
        _soundOff = sound + "\n" + off;
        _musicOn = music + "\n" + on;
        _musicOff = music + "\n" + off;
    }

    /// <summary>The caption under each of the three icons, fading with the screen.</summary>
    public void Draw(Rect control, Rect sound, Rect music)
    {
        if (_tilt == null) Make();
        var style = _style;
        style.fontSize = (int)(28f * _m.k);
        style.normal.textColor = GuiLook.Ink.WithAlpha(_menu.settingsAlpha * _menu.alpha06);
        var gui = Engine.Gui;
        gui.Label(Below(control), Globals.controlType == 1 ? _touch : _tilt, style);
        gui.Label(Below(sound), Globals.sound == 1 ? _soundOn : _soundOff, style);
        gui.Label(Below(music), Globals.music == 1 ? _musicOn : _musicOff, style);
    }

    private Rect Below(Rect icon) => new(icon.x, icon.yMax + 8f * _m.k, icon.width, 72f * _m.k);
}
