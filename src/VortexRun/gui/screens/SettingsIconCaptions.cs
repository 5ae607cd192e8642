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
        var control = SettingsTable.ControlType.valueCaptionIds;
        _tilt = Menu.Caption(control[0]);
        _touch = Menu.Caption(control[1]);
        (_soundOff, _soundOn) = SwitchCaptions(SettingsTable.Sound);
        (_musicOff, _musicOn) = SwitchCaptions(SettingsTable.Music);
    }

    /// <summary>A switch's name over its state, for the off and the on value.</summary>
    private static (string off, string on) SwitchCaptions(SettingRow row)
    {
        string name = Menu.Caption(row.captionId);
        return (name + "\n" + Menu.Caption(row.valueCaptionIds[0]), name + "\n" + Menu.Caption(row.valueCaptionIds[1]));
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
