using System.Numerics;
using VortexRun.Platform;
using VortexRun.Simulation;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.Hud;

public class ScoreMomentsTests
{
    private static ScoreMoments Moments => Engine.Scene.Find(SetupGame.GameControllerPath)!.GetComponent<ScoreMoments>()!;

    /// <summary>A run that no obstacle can end, begun with a best score to beat.</summary>
    private static MenuScene Running(int best, int width = 1280, int height = 720)
    {
        var s = MenuScene.Start(shippedTexts: true);
        if (width != 1280 || height != 720) s.backend.SetScreen(width, height);
        Globals.bestScore = best;
        // A seed the test pilot flies for a minute and a half.
        Globals.runDriver.nextStart = new RunStart(2, RunStart.Touch, 0.5f, 10f, 3.5);
        VortexRun.Tests.Simulation.PilotInput.FlyEveryRun();
        s.Press(ButtonCode.Play);
        s.Wait(0.3);
        return s;
    }

    /// <summary>Flies the run on, between two frames, until its score reads <paramref name="score"/> or just over.</summary>
    private static void ScoreAt(int score)
    {
        var sim = Globals.runDriver.Simulation!;
        while (sim.Score < score && sim.Advance(VortexRun.Tests.Simulation.SimulationPilot.Input(sim))) { }
        Assert.False(sim.Crashed);
    }

    /// <summary>Glyphs of the last repaint in the accent colour of the marks (their shadows left out), with their bounds.</summary>
    private static List<Rect> MarkGlyphs(MenuScene s) =>
        s.backend.lastGui.Where(q => q.texture != null && q.texture.name.StartsWith("glyphs") && q.texture.name.Contains(" 700 ")
                && q.color.r == GuiLook.Accent.r && q.color.b == GuiLook.Accent.b && q.color.a > 0.05f)
            .Select(q => GuiClip.Bounds(q.p0, q.p1, q.p2, q.p3)).ToList();

    [Fact]
    public void Each_ten_thousand_and_the_best_passed_make_a_short_mark_high_above_the_way_ahead()
    {
        var s = Running(best: 25000);
        var moments = Moments;
        ScoreAt(9900);
        s.Wait(0.05);
        Assert.Empty(MarkGlyphs(s));

        s.Wait(0.2);
        Assert.Equal(10000, moments.shownMilestone);
        Assert.Equal(5, MarkGlyphs(s).Count); // "10 000"
        foreach (var g in MarkGlyphs(s)) Assert.True(g.yMax < 720f * 0.4f, $"{g} reaches down towards the way ahead");
        s.Wait(ScoreMoments.ShowSeconds);
        Assert.Empty(MarkGlyphs(s));

        // A jump past two steps marks the last one only, once.
        ScoreAt(24800);
        s.Wait(0.1);
        Assert.Equal(20000, moments.shownMilestone);
        Assert.Equal(30000, moments.nextMilestone);
        int figure = MarkGlyphs(s).Count;
        Assert.Equal(5, figure);

        // Past the best: its line comes below the figure's.
        s.Wait(0.2);
        Assert.True(moments.bestPassed);
        var both = MarkGlyphs(s);
        Assert.True(both.Count > figure + 5, "the best line is drawn too");
        Assert.All(both, g => Assert.True(g.yMax < 720f * 0.45f));
        s.Wait(ScoreMoments.ShowSeconds);
        Assert.Empty(MarkGlyphs(s));
    }

    [Fact]
    public void A_first_run_has_no_best_to_pass_and_a_new_run_does_not_mark_the_last_run_s_score()
    {
        var s = Running(best: 0);
        ScoreAt(12000);
        s.Wait(0.1);
        Assert.Equal(10000, Moments.shownMilestone);
        Assert.True(Moments.bestPassed);
        s.Wait(ScoreMoments.ShowSeconds);

        // The crash ends the run at 12 000 and more; the next run starts with the score still at it.
        ScoreAt(31000);
        Engine.RunFrame();
        s.Crash();
        Assert.Equal(State.menu, Globals.gameState);
        Assert.Empty(MarkGlyphs(s));
        Assert.True(Globals.score >= 31000);
        s.Wait(1.0);
        s.Press(ButtonCode.Play);
        for (int i = 0; i < 20; i++)
        {
            Engine.RunFrame();
            Assert.Empty(MarkGlyphs(s));
        }
        Assert.Equal(0, Moments.shownMilestone);
        Assert.Equal(Globals.bestScore, Moments.bestToBeat);
        Assert.False(Moments.bestPassed);
    }

    [Fact]
    public void The_marks_go_at_a_pause_and_the_best_line_reads_in_the_player_s_language()
    {
        var s = Running(best: 3000);
        ScoreAt(3100);
        s.Wait(0.1);
        Assert.NotEmpty(MarkGlyphs(s));
        s.Escape();
        Assert.Empty(MarkGlyphs(s));
        Assert.Equal("Past your best!", GTXTStorageLoc.Instance.Get(ScoreMoments.BestId));
    }

    [Theory]
    [InlineData(-0.01f, 0f)]
    [InlineData(0.06f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.3f, 0.5f)]
    [InlineData(1.6f, 0f)]
    public void A_mark_fades_in_quickly_holds_and_fades_out(float age, float alpha)
    {
        Assert.Equal(alpha, ScoreMoments.Envelope(age), 3);
    }
}
