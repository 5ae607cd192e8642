/*
 * Lays out and runs the settings widgets from the menu's current alphas and slide offsets, which
 * it reads afresh on each call and never changes. The constructor builds the two helpers, one for
 * the icon captions and one for the table-driven toggles, and registers the buttons; Draw then
 * positions a widget, runs it and reads its click. A click changes no setting here: it only leaves
 * a code in the menu's menuBtn. The sensitivity slider is the exception, writing its value
 * straight to Globals.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The settings screen: three column captions, control type, sound, music, graphics quality, the
/// sensitivity slider and the OK / default pair.
/// </summary>
public sealed class SettingsScreen : GuiScreen
{
    private static readonly Vector2 SensitivityRange = new(0f, 1f);
    private readonly SettingsIconCaptions _iconCaptions;
    private readonly SettingsToggles _toggles;

    public SettingsScreen(Menu menu, GuiMetrics metrics) : base(menu, metrics)
    {
        _iconCaptions = new SettingsIconCaptions(menu, metrics);
        _toggles = new SettingsToggles(menu, metrics);
        var b = btn;
        IMenuWidget[] own = [b.siteLogo, b.tilt, b.touch, b.soundOn, b.soundOff, b.musicOn, b.musicOff,
            b.graphicsHigh, b.graphicsLow, b.sensSlider, b.ok, b.defaultBtn];
        // The toggles' buttons exist only once SettingsToggles has been built, so this list has to
        // come after it.
        Widgets([.. own, .. _toggles.buttons]);
    }

    /// <summary>
    /// Positions are multiplied by k before they reach U, while widths and heights go in as plain
    /// design units. A later click in the same call would overwrite an earlier one's code, since
    /// they share menuBtn.
    /// </summary>
    public override void Draw()
    {
        var mn = menu;
        float settingsAlpha = mn.settingsAlpha;
        // At zero alpha no widget runs, so nothing can be clicked and the sensitivity keeps its
        // value.
        if (settingsAlpha <= 0f) return;
        var b = btn;
        var i = img;
        float k = m.k, w = m.w, cy = m.cy;
        var txtOffset = mn.txtOffset;

        var siteLogo = b.siteLogo;
        siteLogo.alpha = settingsAlpha * mn.alpha08;
        siteLogo.rect = U(27f * k + mn.siteLogoOffset.X, cy + 306f * k + mn.siteLogoOffset.Y, 256f, 42f);
        if (siteLogo.Clicked()) mn.menuBtn = ButtonCode.SiteLogo;

        // One text object serves the three column captions, so it must be drawn after each
        // placing, before the next moves it.
        var big = i.mainScore;
        RaiseLargeText(big);
        float captionAlpha = settingsAlpha * mn.alpha028;
        float captionY = cy - 278f * k + txtOffset.Y;
        var controls = i.controls;
        controls.alpha = captionAlpha;
        controls.rect = U(txtOffset.X, captionY, 323f, 81f);
        PlaceCaption(big, controls, mn.Controls, 74f, new Vector2(controls.rect.x + 0.2f * controls.rect.width, controls.rect.yMax));
        big.Draw();

        var audio = i.audio;
        audio.alpha = captionAlpha;
        audio.rect = U(w / 2f - 161.5f * k + txtOffset.X, captionY, 323f, 81f);
        PlaceCaption(big, audio, mn.Audio, 74f, new Vector2(audio.rect.x + 0.2f * audio.rect.width, audio.rect.yMax));
        big.Draw();

        var graphics = i.graphics;
        graphics.alpha = captionAlpha;
        // The box ends 35 units from the right edge. Its text point lies a tenth of the width left
        // of the box, at w - 358k - 32.3k before the slide, where the other two columns go a fifth
        // inward.
        graphics.rect = U(w - 323f * k - 35f * k + txtOffset.X, captionY, 323f, 81f);
        PlaceCaption(big, graphics, mn.Graphics, 74f, new Vector2(graphics.rect.x - 0.1f * graphics.rect.width, graphics.rect.yMax));
        big.Draw();

        float iconAlpha = settingsAlpha * mn.alpha08;
        var control = U(74f * k + mn.controlOffset.X, cy - 142f * k + mn.controlOffset.Y, 180f, 180f);
        // Both icons take the same place, and only the one matching the stored value is run. The
        // code sent therefore names the state being shown when clicked, not the one to change to.
        b.tilt.alpha = b.touch.alpha = iconAlpha;
        b.tilt.rect = b.touch.rect = control;
        if (Globals.controlType == 0) { if (b.tilt.Clicked()) mn.menuBtn = ButtonCode.Tilt; }
        else if (Globals.controlType == 1) { if (b.touch.Clicked()) mn.menuBtn = ButtonCode.Touch; }

        // Before the slide, sound spans w/2 - 155k to w/2 - 27k and music starts at w/2 + 21k,
        // leaving 48 units between them.
        var sound = U(w / 2f - 128f * k - 27f * k + mn.soundOffset.X, cy - 96f * k + mn.soundOffset.Y, 128f, 128f);
        b.soundOn.alpha = b.soundOff.alpha = iconAlpha;
        b.soundOn.rect = b.soundOff.rect = sound;
        if (Globals.sound == 1) { if (b.soundOn.Clicked()) mn.menuBtn = ButtonCode.SoundOn; }
        else if (Globals.sound == 0) { if (b.soundOff.Clicked()) mn.menuBtn = ButtonCode.SoundOff; }

        var music = U(w / 2f + 21f * k + mn.musicOffset.X, cy - 96f * k + mn.musicOffset.Y, 128f, 128f);
        b.musicOn.alpha = b.musicOff.alpha = iconAlpha;
        b.musicOn.rect = b.musicOff.rect = music;
        if (Globals.music == 1) { if (b.musicOn.Clicked()) mn.menuBtn = ButtonCode.MusicOn; }
        else if (Globals.music == 0) { if (b.musicOff.Clicked()) mn.menuBtn = ButtonCode.MusicOff; }
        // These rectangles already include the slide offsets, so the captions travel with their
        // icons.
        _iconCaptions.Draw(control, sound, music);

        var quality = U(w - 141f * k - 110f * k + mn.graphOffset.X, cy - 99f * k + mn.graphOffset.Y, 141f, 141f);
        var high = b.graphicsHigh;
        var low = b.graphicsLow;
        high.alpha = low.alpha = iconAlpha;
        high.rect = low.rect = quality;
        if (Globals.graphics == 1)
        {
            high.btnType = ButtonType.Back;
            high.text = mn.High;
            if (high.Clicked()) mn.menuBtn = ButtonCode.GraphicsHigh;
        }
        else if (Globals.graphics == 0)
        {
            low.btnType = ButtonType.Back;
            low.text = mn.Low;
            if (low.Clicked()) mn.menuBtn = ButtonCode.GraphicsLow;
        }
        // Centred on the quality button and 40 units below it, the toggles inherit its slide: at
        // rest their top is cy + (-99 + 141 + 40)k = cy + 82k.
        _toggles.Draw(quality.center.X, quality.yMax + 40f * k, settingsAlpha);

        var sens = i.sensivity;
        sens.alpha = settingsAlpha * mn.alpha05;
        sens.rect = U(42f * k + mn.sensOffset.X, cy + 120f * k + mn.sensOffset.Y, 154f, 39f);
        PlaceCaption(i.mainBest, sens, mn.Sensivity, 28f, new Vector2(sens.rect.x + 0.1f * sens.rect.width, sens.rect.yMax));
        i.mainBest.Draw();

        var slider = b.sensSlider;
        slider.alpha = settingsAlpha;
        slider.rect = U(60f * k + mn.sensOffset.X, cy + 127f * k + mn.sensOffset.Y, 384f, 128f);
        // Unlike the sizes given to U, the thumb size is scaled by hand.
        slider.thumbSize = 64f * k;
        // Stored on every drawn call, dragged or not, so whatever Update returns becomes the
        // setting at once, without waiting for OK.
        Globals.sensivity = slider.Update(Globals.sensivity, SensitivityRange);

        var confirmOffset = mn.confirmOffset;
        var ok = b.ok;
        ok.alpha = settingsAlpha * mn.alpha05;
        // OK starts 528 units from the right edge and is 219 wide, so it ends at 309, exactly
        // where the default button begins; changing one width means moving the other.
        ok.rect = U(w - 2f * 219f * k - 90f * k + confirmOffset.X, cy + 217f * k + confirmOffset.Y, 219f, 82f);
        ok.text = mn.OK;
        ok.btnType = ButtonType.OK;
        if (ok.Clicked()) mn.menuBtn = ButtonCode.SettingsOk;

        var reset = b.defaultBtn;
        reset.alpha = settingsAlpha * mn.alpha05;
        reset.rect = U(w - 219f * k - 90f * k + confirmOffset.X, cy + 217f * k + confirmOffset.Y, 219f, 82f);
        reset.text = mn.Default;
        reset.btnType = ButtonType.Default;
        if (reset.Clicked()) mn.menuBtn = ButtonCode.SettingsDefault;
    }
}
