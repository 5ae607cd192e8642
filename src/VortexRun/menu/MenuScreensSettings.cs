/*
 * Draws the settings screen and reports clicks through menuBtn, with rects rebuilt on each call
 * from the offsets and settingsAlpha that the Settings transition animates. The icons only show
 * the values in Globals and record which one was hit, so a setting changes when that code is
 * handled elsewhere. The sensitivity slider is the exception: it writes its value straight back to
 * Globals.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

// The settings screen: three column captions, control type, sound, music, graphics quality, the
// sensitivity slider and the OK / default pair.
public sealed partial class Menu
{
    /// <summary>
    /// The bounds handed to the slider along with the stored sensitivity.
    /// </summary>
    private static readonly Vector2 SensitivityRange = new(0f, 1f);

    private void DrawSettingsScreen()
    {
        var b = btn;
        var i = img;
        float k = _k, w = _w, cy = _cy;

        // The pause menu places this same widget, so its opacity and rect are set again here; both
        // screens report code 1000.
        var siteLogo = b.siteLogo;
        siteLogo.alpha = settingsAlpha * alpha08;
        siteLogo.rect = U(27f * k + siteLogoOffset.X, cy + 306f * k + siteLogoOffset.Y, 256f, 42f);
        if (siteLogo.Clicked()) menuBtn = 1000;

        // One label serves all three column captions, so each must be drawn before the next
        // PlaceCaption moves it. The boxes are not drawn here; their rects give the captions their
        // place.
        var big = i.mainScore;
        RaiseLargeText(big);
        float captionAlpha = settingsAlpha * alpha028;
        float captionY = cy - 278f * k + txtOffset.Y;
        var controls = i.controls;
        controls.alpha = captionAlpha;
        controls.rect = U(txtOffset.X, captionY, 323f, 81f);
        PlaceCaption(big, controls, Controls, 74f, new Vector2(controls.rect.x + 0.2f * controls.rect.width, controls.rect.yMax));
        big.Draw();

        var audio = i.audio;
        audio.alpha = captionAlpha;
        audio.rect = U(w / 2f - 161.5f * k + txtOffset.X, captionY, 323f, 81f);
        PlaceCaption(big, audio, Audio, 74f, new Vector2(audio.rect.x + 0.2f * audio.rect.width, audio.rect.yMax));
        big.Draw();

        var graphics = i.graphics;
        graphics.alpha = captionAlpha;
        graphics.rect = U(w - 323f * k - 35f * k + txtOffset.X, captionY, 323f, 81f);
        // The factor is negative here, so this caption starts a tenth of the box's width to its
        // left, 32.3 of 323 units, while the other two start a fifth of the width inside theirs.
        PlaceCaption(big, graphics, Graphics, 74f, new Vector2(graphics.rect.x - 0.1f * graphics.rect.width, graphics.rect.yMax));
        big.Draw();

        float iconAlpha = settingsAlpha * alpha08;
        var control = U(74f * k + controlOffset.X, cy - 142f * k + controlOffset.Y, 180f, 180f);
        // Both icons of a pair get the same rect and opacity, and the stored value picks the one
        // that is shown and can be clicked. The code therefore names the state being left: 23
        // means tilt was showing. A value other than 0 or 1 shows neither icon.
        b.tilt.alpha = b.touch.alpha = iconAlpha;
        b.tilt.rect = b.touch.rect = control;
        if (Globals.controlType == 0) { if (b.tilt.Clicked()) menuBtn = 23; }
        else if (Globals.controlType == 1) { if (b.touch.Clicked()) menuBtn = 24; }

        var sound = U(w / 2f - 128f * k - 27f * k + soundOffset.X, cy - 96f * k + soundOffset.Y, 128f, 128f);
        b.soundOn.alpha = b.soundOff.alpha = iconAlpha;
        b.soundOn.rect = b.soundOff.rect = sound;
        if (Globals.sound == 1) { if (b.soundOn.Clicked()) menuBtn = 25; }
        else if (Globals.sound == 0) { if (b.soundOff.Clicked()) menuBtn = 26; }

        var music = U(w / 2f + 21f * k + musicOffset.X, cy - 96f * k + musicOffset.Y, 128f, 128f);
        b.musicOn.alpha = b.musicOff.alpha = iconAlpha;
        b.musicOn.rect = b.musicOff.rect = music;
        if (Globals.music == 1) { if (b.musicOn.Clicked()) menuBtn = 27; }
        else if (Globals.music == 0) { if (b.musicOff.Clicked()) menuBtn = 28; }
        // The rects already contain the slide offsets, so the captions travel with their icons.
        DrawIconCaptions(control, sound, music);

        var quality = U(w - 141f * k - 110f * k + graphOffset.X, cy - 99f * k + graphOffset.Y, 141f, 141f);
        var high = b.graphicsHigh;
        var low = b.graphicsLow;
        high.alpha = low.alpha = iconAlpha;
        high.rect = low.rect = quality;
        if (Globals.graphics == 1)
        {
            // High and Low are written on the buttons themselves, which is why this icon is not
            // passed to DrawIconCaptions.
            high.btnType = ButtonType.Back;
            high.text = High;
            if (high.Clicked()) menuBtn = 29;
        }
        else if (Globals.graphics == 0)
        {
            low.btnType = ButtonType.Back;
            low.text = Low;
            if (low.Clicked()) menuBtn = 2010;
        }

        var sens = i.sensivity;
        sens.alpha = settingsAlpha * alpha05;
        sens.rect = U(42f * k + sensOffset.X, cy + 120f * k + sensOffset.Y, 154f, 39f);
        PlaceCaption(i.mainBest, sens, Sensivity, 28f, new Vector2(sens.rect.x + 0.1f * sens.rect.width, sens.rect.yMax));
        i.mainBest.Draw();

        var slider = b.sensSlider;
        slider.alpha = settingsAlpha;
        slider.rect = U(60f * k + sensOffset.X, cy + 127f * k + sensOffset.Y, 384f, 128f);
        slider.thumbSize = 64f * k;
        // Stored on each pass, without waiting for OK.
        Globals.sensivity = slider.Update(Globals.sensivity, SensitivityRange);

        var ok = b.ok;
        ok.alpha = settingsAlpha * alpha05;
        // Two button widths and a margin of 90 units put OK at w - 528 to w - 309, where Default
        // begins, so the two touch.
        ok.rect = U(w - 2f * 219f * k - 90f * k + confirmOffset.X, cy + 217f * k + confirmOffset.Y, 219f, 82f);
        ok.text = OK;
        ok.btnType = ButtonType.OK;
        if (ok.Clicked()) menuBtn = 21;

        var reset = b.defaultBtn;
        reset.alpha = settingsAlpha * alpha05;
        reset.rect = U(w - 219f * k - 90f * k + confirmOffset.X, cy + 217f * k + confirmOffset.Y, 219f, 82f);
        reset.text = Default;
        reset.btnType = ButtonType.Default;
        if (reset.Clicked()) menuBtn = 22;
    }
}
