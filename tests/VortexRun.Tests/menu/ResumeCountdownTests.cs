/*
 * Follows the 3-2-1 count that stands between resuming a paused run and flying on. The tests pause
 * a run with the back key, send the resume code and step single frames while Countdown.running
 * holds, reading the digit, the time scale, the music and the quads of the last repaint. Game time
 * must not move until the count has ended, and a pause or a crash must leave no count behind that
 * acts later. The last test measures the drawn figure itself at several window sizes.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

public class ResumeCountdownTests
{
    /// <summary>A run paused by the back key, with the game menu fully shown.</summary>
    private static MenuScene Paused()
    {
        // The first wait lets the menu screens go, since a pause is only wanted from a run in
        // flight; the second covers the game menu's fade-in, after which the resume code is
        // accepted.
        var s = MenuScene.Start();
        s.Press(ButtonCode.Play);
        s.Wait(0.5);
        s.Escape();
        s.Wait(0.4);
        return s;
    }

    /// <summary>Glyphs of the last repaint in the band across the middle of the screen where the figures stand.</summary>
    private static int GlyphsInCentre(MenuScene s) =>
        s.backend.lastGui.Count(q => q.texture != null && q.texture.name.StartsWith("glyphs") && q.p0.Y >= 200f && q.p2.Y <= 520f);

    [Fact]
    public void Resuming_counts_3_2_1_on_real_time_once_the_pause_screens_have_gone_while_game_time_stays_frozen()
    {
        var s = Paused();
        var countdown = s.menu.Countdown!;
        var theme = Globals.musicTheme;
        // Taken while the time scale is 0, so the comparisons in the loop can demand exact
        // equality.
        double gameTime = Engine.Time.time;
        var track = Globals.track;

        s.Press(ButtonCode.Resume);
        double t0 = s.Now;
        // One entry per digit, added when the digit is first seen, with a glyph count of 0 meaning
        // not yet counted.
        var figures = new List<(int digit, double at, int glyphs)>();
        while (countdown.running)
        {
            Assert.Equal(0f, Engine.Time.timeScale);
            Assert.Equal(gameTime, Engine.Time.time);
            Assert.Equal(0f, track.animSpeed);
            Assert.False(theme.isPlaying);
            if (countdown.digit != 0 && (figures.Count == 0 || figures[^1].digit != countdown.digit))
                figures.Add((countdown.digit, s.Now, 0));
            Engine.RunFrame();
            // Counted after one more frame, so that the repaint examined surely belongs to the
            // digit just recorded.
            if (figures.Count > 0 && figures[^1].glyphs == 0) figures[^1] = figures[^1] with { glyphs = GlyphsInCentre(s) };
        }

        Assert.Equal(new[] { 3, 2, 1 }, figures.Select(f => f.digit));
        Assert.All(figures, f => Assert.Equal(2, f.glyphs)); // the figure and its shadow
        // The pause screens need about 0.3 s to go, and the 3 appears only then; the upper bound
        // leaves room for a few frames.
        Assert.InRange(figures[0].at - t0, 0.3, 0.37);
        Assert.Equal(ResumeCountdown.StepSeconds, figures[1].at - figures[0].at, 0.02);
        Assert.Equal(ResumeCountdown.StepSeconds, figures[2].at - figures[1].at, 0.02);
        // The loop ends when running drops, so this is how long the 1 stood: a full step like the
        // others.
        Assert.InRange(s.Now - figures[2].at, ResumeCountdown.StepSeconds - 0.02, ResumeCountdown.StepSeconds + 0.02);

        Assert.Equal(1f, Engine.Time.timeScale);
        Assert.Equal(0, countdown.digit);
        // Time enough for the track to pick up speed from 0 to its full 5 and for the last figure
        // to leave the screen.
        s.Wait(0.4);
        Assert.Equal(0, GlyphsInCentre(s));
        Assert.True(Engine.Time.time > gameTime);
        Assert.Equal(5f, track.animSpeed, 5);
        Assert.True(theme.isPlaying);
    }

    /// <summary>
    /// The count is broken off once at each figure, so no step of it may be immune to the back key.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    public void The_back_key_during_the_count_pauses_again_without_a_blip_of_music(int figure)
    {
        var s = Paused();
        var menu = s.menu;
        var countdown = menu.Countdown!;
        var theme = Globals.musicTheme;
        double gameTime = Engine.Time.time;

        s.Press(ButtonCode.Resume);
        while (countdown.digit != figure) Engine.RunFrame();
        s.Escape();
        Assert.False(countdown.running);
        Assert.Equal(0, countdown.digit);
        Assert.True(menu.gameMenuEnabled);
        // Checked in each frame, because music that started and stopped again within a few frames
        // would escape a single check at the end.
        for (int i = 0; i < 30; i++)
        {
            Engine.RunFrame();
            Assert.False(theme.isPlaying);
            Assert.Equal(0f, Engine.Time.timeScale);
        }
        Assert.Equal(1f, menu.gameMenuAlpha);
        Assert.True(Globals.timer.hided);
        Assert.Equal(gameTime, Engine.Time.time);

        // A second resume counts from the top again.
        s.Press(ButtonCode.Resume);
        while (countdown.digit == 0) Engine.RunFrame();
        // The first digit after the broken count is 3 whatever figure it stopped at, so no
        // progress is carried over.
        Assert.Equal(3, countdown.digit);
        s.WaitCountIn();
        Assert.Equal(1f, Engine.Time.timeScale);
    }

    [Fact]
    public void A_crash_during_the_count_ends_the_run_and_the_count_starts_nothing_afterwards()
    {
        var s = Paused();
        var countdown = s.menu.Countdown!;
        s.Press(ButtonCode.Resume);
        while (countdown.digit != 2) Engine.RunFrame();

        s.Crash();

        Assert.Equal(State.menu, Globals.gameState);
        Assert.False(countdown.running);
        Assert.Equal(1f, Engine.Time.timeScale);
        // A count still alive would bring the track back to the 5 of a flying run; 0.8 is the
        // drift of the menu after a run has ended.
        s.Wait(2.5);
        Assert.Equal(0.8f, Globals.track.animSpeed, 5);
    }
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void Each_figure_is_bold_opaque_and_centred_on_the_window_over_a_dark_disc(int width, int height)
    {
        var s = Paused();
        s.backend.SetScreen(width, height);
        s.Press(ButtonCode.Resume);
        var countdown = s.menu.Countdown!;
        while (countdown.digit != 3) Engine.RunFrame();
        // The digit is set by now, and one more frame makes sure that lastGui holds a repaint
        // showing it.
        Engine.RunFrame();

        // Only glyphs whose middle lies within a quarter of the window height from the centre
        // count, at 720 high from 180 to 540, which leaves out captions nearer the edges.
        var glyphs = s.backend.lastGui.Where(q => q.texture != null && q.texture.name.StartsWith("glyphs")
            && MathF.Abs((q.p0.Y + q.p2.Y) / 2f - height / 2f) < height * 0.25f).ToList();
        Assert.Equal(2, glyphs.Count); // the shadow, then the figure
        var figure = glyphs[^1];
        Assert.Equal(ColorRGBA.White, figure.color);
        Assert.Contains(" 700 ", figure.texture!.name);
        var b = GuiClip.Bounds(figure.p0, figure.p1, figure.p2, figure.p3);
        // The scale of the 1280 × 720 layout is set by the tighter side: 2560 × 1080 gives min(2,
        // 1.5) = 1.5, and 1024 × 768 gives min(0.8, 1.07) = 0.8, so there the figure must be 120
        // to 192 pixels high.
        float k = MathF.Min(width / 1280f, height / 720f);
        Assert.InRange(b.height, 150f * k, 240f * k);
        // The ink of the figure, not its line box, is what the eye centres.
        Assert.Equal(width / 2f, b.x + b.width / 2f, 6f * k);
        Assert.Equal(height / 2f, b.y + b.height / 2f, 6f * k);

        int disc = s.backend.lastGui.FindIndex(q => q.radial && q.color.a > 0.3f
            && Vector2.Distance((q.p0 + q.p2) / 2f, new Vector2(width / 2f, height / 2f)) < 1f);
        // Quads are listed in drawing order, so the disc has to come before the shadow to lie
        // under both glyphs. FindIndex gives -1 when there is no disc, which the lower bound of 0
        // rejects.
        Assert.InRange(disc, 0, s.backend.lastGui.IndexOf(glyphs[0]) - 1);
    }
}
