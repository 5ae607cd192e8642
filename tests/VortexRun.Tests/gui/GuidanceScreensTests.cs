/*
 * Checks the guiding texts of the settings, pause and main screens by counting the glyph quads
 * drawn inside fixed screen rectangles. Expected counts are the letters of the English captions,
 * so the scenes start with an English locale; spaces add no quad. The settings and pause tests
 * hold a screen open and let it settle before measuring. The best-score test instead plays two
 * runs in one scene, the second depending on the best score the first leaves behind.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.Screens;

public class GuidanceScreensTests
{
    /// <summary>
    /// Takes p0 as the top left corner and p2 as the bottom right. A glyph must lie wholly inside,
    /// so one that straddles an edge is not counted.
    /// </summary>
    private static List<GuiQuad> GlyphsIn(HeadlessBackend backend, float x0, float y0, float x1, float y1) =>
        backend.lastGui.FindAll(q => q.texture != null && q.texture.name.StartsWith("glyphs")
            && q.p0.X >= x0 && q.p0.Y >= y0 && q.p2.X <= x1 && q.p2.Y <= y1);

    [Theory]
    // Glyphs of "Keys/stick" / "Mouse/touch", and of "Sound" or "Music" over "On" / "Off".
    [InlineData(0, 1, 1, 10, 7, 7)]
    [InlineData(1, 0, 1, 11, 8, 7)]
    [InlineData(0, 1, 0, 10, 7, 8)]
    [InlineData(1, 0, 0, 11, 8, 8)]
    public void Each_settings_icon_carries_its_caption_and_the_switches_their_state(int controlType, int sound, int music, int controlGlyphs, int soundGlyphs, int musicGlyphs)
    {
        var s = MenuScreenScene.Start(language: "en_US.UTF-8").Show("settings");
        Globals.controlType = controlType;
        Globals.sound = sound;
        Globals.music = music;
        s.Settle();

        // Under the control icon (74, 218, 180 × 180), the sound icon (485, 264, 128 × 128) and the music icon (661, 264).
        Assert.Equal(controlGlyphs, GlyphsIn(s.backend, 40f, 400f, 300f, 478f).Count);
        // x 637 is midway between the sound icon's right edge (485 + 128 = 613) and the music
        // icon's left edge (661), so each caption falls on its own side.
        Assert.Equal(soundGlyphs, GlyphsIn(s.backend, 440f, 400f, 637f, 478f).Count);
        Assert.Equal(musicGlyphs, GlyphsIn(s.backend, 637f, 400f, 840f, 478f).Count);

        // The captions fade with their screen.
        float full = GlyphsIn(s.backend, 40f, 400f, 300f, 478f)[0].color.a;
        // A single frame is enough to redraw at half alpha; the result is compared with the
        // settled value, whatever that was, rather than with a fixed number.
        s.menu.settingsAlpha = 0.5f;
        Engine.RunFrame();
        Assert.Equal(full * 0.5f, GlyphsIn(s.backend, 40f, 400f, 300f, 478f)[0].color.a, 3);
    }

    /// <summary>
    /// "Score" gives 5 glyphs: 1234567 adds 7 for 12, and 0 adds 1 for 6. The group separators draw
    /// none.
    /// </summary>
    [Theory]
    [InlineData(1234567, 12)]
    [InlineData(0, 6)]
    public void The_pause_menu_shows_the_runs_score_centred_between_the_title_and_the_buttons(int score, int glyphs)
    {
        var s = MenuScreenScene.Start(language: "en_US.UTF-8").Show("pause");
        Globals.score = score;
        s.Settle();

        // "Score" and the grouped digits, between the title (to y 245) and the resume button (from y 380).
        var line = GlyphsIn(s.backend, 0f, 250f, 1280f, 375f);
        // The exact count also ensures the line is not empty, on which Min and Max would throw.
        Assert.Equal(glyphs, line.Count);
        float left = line.Min(q => q.p0.X), right = line.Max(q => q.p2.X);
        // Ink, not advance, is measured here: the glyphs' side bearings leave a few pixels either way.
        Assert.InRange((left + right) / 2f, 634f, 646f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_that_beats_the_best_is_announced_on_the_main_screen_and_the_next_one_is_not(bool byCrash)
    {
        var s = MenuScene.Start(language: "en_US.UTF-8");
        Globals.bestScore = 1000;
        // A local function, so each call counts the latest repaint rather than a value captured
        // before the runs.
        int newBestGlyphs() => GlyphsIn(s.backend, 110f, 230f, 410f, 280f).Count;

        // Plays one run and returns to the menu, either by crashing or through the pause menu and
        // its quit question. The waits between presses let each menu come up before its button is
        // pressed.
        void Run(double seconds)
        {
            if (!byCrash) VortexRun.Tests.Simulation.PilotInput.FlyEveryRun();
            s.Press(ButtonCode.Play);
            s.Wait(seconds);
            if (byCrash)
            {
                s.Crash();
            }
            else
            {
                s.Escape();
                s.Wait(0.4);
                s.Press(ButtonCode.MainMenu);
                s.Wait(0.3);
                s.Press(ButtonCode.QuitYes);
            }
            Assert.Equal(State.menu, Globals.gameState);
            // Gives the main screen time to come back before its glyphs are counted.
            s.Wait(1.2);
        }

        Run(1.5);
        Assert.True(s.menu.menuNewBest);
        Assert.Equal(s.menu.menuScore, Globals.bestScore);
        Assert.Equal(8, newBestGlyphs()); // "New best!"

        // The best score now equals the first run's score, so this run, a third as long, falls
        // short of it and must clear the announcement.
        Run(0.5);
        Assert.False(s.menu.menuNewBest);
        Assert.Equal(0, newBestGlyphs());
    }
}
