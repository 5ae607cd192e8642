/*
 * Tests the 3-2-1 count between resuming a paused run and the moment the run moves again. Each
 * test starts from Paused, presses Resume and steps frames while it watches the countdown's digit
 * and running flag. The count has to run on real time while time scale, game clock, track and
 * music stand still, and a second pause or a crash must cancel it for good.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Menus;

public class ResumeCountdownTests
{
    /// <summary>A run paused by the back key, with the game menu fully shown.</summary>
    private static MenuScene Paused()
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Play);
        s.Wait(0.5);
        s.Escape();
        // Long enough for the game menu to fade in and unlock, without which Resume could not be
        // pressed.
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
        double gameTime = Engine.Time.time;
        var track = Globals.track;

        s.Press(ButtonCode.Resume);
        double t0 = s.Now;
        var figures = new List<(int digit, double at, int glyphs)>();
        while (countdown.running)
        {
            Assert.Equal(0f, Engine.Time.timeScale);
            Assert.Equal(gameTime, Engine.Time.time);
            Assert.Equal(0f, track.animSpeed);
            Assert.False(theme.isPlaying);
            // Notes a figure when it first appears. Its glyph count starts at 0, which marks it as
            // not yet drawn.
            if (countdown.digit != 0 && (figures.Count == 0 || figures[^1].digit != countdown.digit))
                figures.Add((countdown.digit, s.Now, 0));
            Engine.RunFrame();
            // The digit changes inside a frame, so the glyphs are counted after the following one,
            // whose repaint is sure to show it.
            if (figures.Count > 0 && figures[^1].glyphs == 0) figures[^1] = figures[^1] with { glyphs = GlyphsInCentre(s) };
        }

        Assert.Equal(new[] { 3, 2, 1 }, figures.Select(f => f.digit));
        Assert.All(figures, f => Assert.Equal(2, f.glyphs)); // the figure and its shadow
        // The count waits for the pause screens to fade out, hence the first figure about 0.3 s
        // after the press.
        Assert.InRange(figures[0].at - t0, 0.3, 0.37);
        Assert.Equal(ResumeCountdown.StepSeconds, figures[1].at - figures[0].at, 0.02);
        Assert.Equal(ResumeCountdown.StepSeconds, figures[2].at - figures[1].at, 0.02);
        // The last figure stands for a full step as well, so the run starts one step after the 1
        // appears.
        Assert.InRange(s.Now - figures[2].at, ResumeCountdown.StepSeconds - 0.02, ResumeCountdown.StepSeconds + 0.02);

        Assert.Equal(1f, Engine.Time.timeScale);
        Assert.Equal(0, countdown.digit);
        s.Wait(0.4);
        Assert.Equal(0, GlyphsInCentre(s));
        Assert.True(Engine.Time.time > gameTime);
        Assert.Equal(5f, track.animSpeed, 5);
        Assert.True(theme.isPlaying);
    }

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
        // Thirty frames catch music or time that starts for a moment and stops again, and they
        // also give the game menu time to fade back in.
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
        // The crash itself has to lift the freeze, since the count that would have done so is
        // cancelled.
        Assert.Equal(1f, Engine.Time.timeScale);
        s.Wait(2.5);
        // A count that was still alive would set the track off towards its running speed of 5; 0.8
        // is the speed it settles at once a run is over.
        Assert.Equal(0.8f, Globals.track.animSpeed, 5);
    }
}
