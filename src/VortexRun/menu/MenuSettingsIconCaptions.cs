using VortexRun.Platform;

namespace VortexRun;

// The settings icons' captions: what each icon is, and for the two switches whether it is on.
public sealed partial class Menu
{
    // Made once from the text table; the switches' name and state stand on two lines.
    private string? _tiltCaption;
    private string _touchCaption = "", _soundOnCaption = "", _soundOffCaption = "", _musicOnCaption = "", _musicOffCaption = "";

    private readonly GuiStyle _iconCaptionStyle = new("icon caption")
    {
        font = new FontFace("DejaVu Sans", 400),
        alignment = TextAnchor.UpperCenter,
    };

    private void MakeIconCaptions()
    {
        string on = Caption("on"), off = Caption("off"), sound = Caption("sound"), music = Caption("music");
        _tiltCaption = Caption("tilt");
        _touchCaption = Caption("touch");
        _soundOnCaption = sound + "\n" + on;
        _soundOffCaption = sound + "\n" + off;
        _musicOnCaption = music + "\n" + on;
        _musicOffCaption = music + "\n" + off;
    }

    /// <summary>The caption under each of the three icons, fading with the screen.</summary>
    private void DrawIconCaptions(Rect control, Rect sound, Rect music)
    {
        if (_tiltCaption == null) MakeIconCaptions();
        var style = _iconCaptionStyle;
        style.fontSize = (int)(28f * _k);
        style.normal.textColor = GuiLook.Ink.WithAlpha(settingsAlpha * alpha06);
        var gui = Engine.Gui;
        gui.Label(Below(control), Globals.controlType == 1 ? _touchCaption : _tiltCaption, style);
        gui.Label(Below(sound), Globals.sound == 1 ? _soundOnCaption : _soundOffCaption, style);
        gui.Label(Below(music), Globals.music == 1 ? _musicOnCaption : _musicOffCaption, style);
    }

    private Rect Below(Rect icon) => new(icon.x, icon.yMax + 8f * _k, icon.width, 72f * _k);
}
