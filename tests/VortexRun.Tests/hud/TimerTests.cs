/*
 * Tests the score display: its fades, caption, place in the view, and the figure it takes from the
 * simulation. BootTimer loads a quiet game scene with a chosen frame length, and StartRun puts a
 * run in motion. Show and Hide are routines that run on real time and share the hided flag and the
 * meshes' alphas, so several tests overlap them and check which one wins. Expected alphas are
 * fractions of the full ones, and expected scores come from simulation steps at 120 a second.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.World;

namespace VortexRun.Tests.Hud;

public class TimerTests
{
    /// <summary>
    /// The frame length decides how finely RunSeconds cuts time, so tests that look into the middle
    /// of a fade choose one that divides it evenly.
    /// </summary>
    private static Timer BootTimer(double frameSeconds = 1.0 / 60.0)
    {
        GameScenes.BootQuiet(frameSeconds);
        return Globals.timer;
    }

    /// <summary>
    /// The figure, its clone, the caption and its clone, in the same order as the alphas listed in
    /// the tests.
    /// </summary>
    private static TextMesh[] Meshes(Timer t) => new[] { t.tm, t.tmClone, t.tmScore, t.tmScoreClone };

    /// <summary>How a run starts: the clock reset, the simulation flying and the display fading in.</summary>
    private static void StartRun(Timer t)
    {
        Globals.gameState = State.game;
        t.ResetTimer();
        Globals.runDriver.BeginRun();
        Globals.menu.StartRoutine(t.Show(0.15f));
    }

    [Fact]
    public void The_display_starts_hidden_with_the_full_alphas_set()
    {
        var t = BootTimer();
        Assert.True(t.hided);
        // The colour fields hold the alphas a fade in aims for, while the meshes themselves still
        // stand at 0.
        Assert.Equal(new[] { 200 / 255f, 42 / 255f, 109 / 255f, 37 / 255f },
            new[] { t.tmColor.a, t.tmCloneColor.a, t.tmScoreColor.a, t.tmScoreCloneColor.a });
        foreach (var m in Meshes(t)) Assert.Equal(0f, m.color.a);
    }

    [Theory]
    [InlineData("en_US.UTF-8", "SCORE")]
    [InlineData("zh_CN.UTF-8", "得分")]
    [InlineData("zh_TW.UTF-8", "得分")]
    public void The_caption_above_the_score_is_the_text_table_s_in_the_player_s_language(string language, string caption)
    {
        // Boots by hand because the system language has to be set before the scene is built. The
        // reset comes first so that nothing from an earlier test stays in the globals.
        Globals.Reset();
        Engine.Boot(new HeadlessBackend(), new EngineConfig
        {
            randomSeed = 1, echoLog = false, systemLanguage = language,
            resources = new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "resources")),
        });
        Engine.LoadScene(GameScene.Build);
        Engine.RunFrame();
        Assert.Equal(caption, Globals.timer.tmScore.text);
        Assert.Equal(caption, Globals.timer.tmScoreClone.text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 480)]
    [InlineData(2560, 1080)]
    public void The_text_meshes_ride_in_front_of_the_camera_inside_the_view(int width, int height)
    {
        var t = BootTimer();
        var camObject = Engine.Scene.Find("Track/Motor/CameraPivot/Main Camera")!;
        var cam = camObject.GetComponent<Camera>()!;
        // Half the height of the view at a distance of 1, so a height divided by its depth can be
        // compared with it directly.
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float aspect = width / (float)height;
        foreach (var m in Meshes(t))
        {
            Assert.Same(camObject, m.Owner.Parent!.Parent);
            // In the camera's own space Z is the distance ahead, which must lie clear of the near
            // plane and within 2 units.
            Vector3 p = camObject.InverseTransformPoint(m.Owner.Position);
            Assert.InRange(p.Z, cam.nearClip * 1.5f, 2f);
            float top = (p.Y + m.characterSize * 0.6f) / p.Z;
            Assert.True(top < tanHalf, $"{m.Owner.Name} reaches above the view");
            Assert.True(p.Y > 0f, $"{m.Owner.Name} is not in the upper half");
            // An estimate of how far the text reaches sideways, its offset included. It has to
            // stay within half of the view's half width, which is tightest at 640 × 480 with an
            // aspect of 1.33.
            float halfWidth = m.length * m.characterSize * 0.4f + MathF.Abs(p.X);
            Assert.True(halfWidth / p.Z < tanHalf * aspect * 0.5f, $"{m.Owner.Name} is too wide");
        }
    }

    [Fact]
    public void The_score_is_the_run_s_steps_in_milliseconds_shown_grouped_on_both_number_meshes()
    {
        var t = BootTimer();
        // Time that passes before the run; the score of exactly 2500 below shows that it is not
        // counted.
        Engine.RunSeconds(0.7);
        // A value left over as if from an earlier run, which the start has to bring back to 10000.
        Globals.gameColors.nextChangeDistance = 25000f;
        StartRun(t);
        Assert.Equal(10000f, Globals.gameColors.nextChangeDistance);

        // 2.5 s are 300 steps at 120 a second, and 300 * 1000 / 120 = 2500.
        Engine.RunSeconds(2.5);
        Assert.Equal(2500, Globals.score);
        Assert.Equal("2 500", t.tm.text);
        Assert.Equal("2 500", t.tmClone.text);
    }

    [Theory]
    [InlineData(0.7, 1.0 / 60.0)]
    [InlineData(100_000.0, 1.0 / 144.0)]     // a day into the session, where a float second is 8 ms coarse
    [InlineData(2_000_000.0, 0.001)]
    public void The_score_counts_the_run_s_steps_however_long_the_session_has_run_and_whatever_the_frame(double sessionSeconds, double frame)
    {
        var t = BootTimer(frameSeconds: frame);
        // Sets the clock directly to a long session. At 2,000,000 s neighbouring floats are 0.125
        // s apart, so a score taken from float times would be far off.
        Engine.Time.time = sessionSeconds;
        StartRun(t);
        Engine.RunSeconds(0.5);
        int steps = Globals.runDriver.Simulation!.Step;
        // Half a second is 60 steps; one more or less is allowed because the frames need not end
        // on a step.
        Assert.InRange(steps, 59, 61);
        // Integer division drops the fraction: 59 steps give 491, 60 give 500 and 61 give 508.
        Assert.Equal(steps * 1000 / 120, Globals.score);
    }

    [Fact]
    public void Show_fades_every_mesh_in_on_real_time()
    {
        var t = BootTimer(frameSeconds: 0.025);
        // Game time stands still, so only a fade on real time can get anywhere.
        Engine.Time.timeScale = 0f;
        Globals.menu.StartRoutine(t.Show(0.15f));
        // The flag changes as soon as the routine is started, before any frame has run.
        Assert.False(t.hided);

        // Three frames make 0.075 s, half of the 0.15 s fade, so each alpha is at half its full
        // value: 200 to 100, 42 to 21, 109 to 54.5, 37 to 18.5.
        Engine.RunSeconds(0.075);
        Assert.Equal(100 / 255f, t.tm.color.a, 5);
        Assert.Equal(21 / 255f, t.tmClone.color.a, 5);
        Assert.Equal(54.5f / 255f, t.tmScore.color.a, 5);
        Assert.Equal(18.5f / 255f, t.tmScoreClone.color.a, 5);
        Assert.Equal(1f, t.tm.color.r);

        Engine.RunSeconds(0.1);
        // Compared without a tolerance: a finished fade has to land on the full alpha exactly.
        Assert.Equal(200 / 255f, t.tm.color.a);
        Assert.Equal(37 / 255f, t.tmScoreClone.color.a);

        // Shown already: another Show ends at once and changes nothing.
        var again = Globals.menu.StartRoutine(t.Show(0.2f));
        Assert.True(again.IsDone);
        Assert.Equal(200 / 255f, t.tm.color.a);
    }

    [Fact]
    public void A_Show_while_a_Hide_is_fading_ends_at_once_and_the_Hide_completes()
    {
        var t = BootTimer(frameSeconds: 0.025);
        Globals.menu.StartRoutine(t.Show(0.15f));
        Engine.RunSeconds(0.2);

        Globals.menu.StartRoutine(t.Hide(0.2f));
        Engine.RunSeconds(0.1);
        // The flag turns true only when the Hide has finished. Halfway through it, the display
        // still counts as shown, so a Show asked for now has nothing to do.
        Assert.False(t.hided);
        Assert.Equal(100 / 255f, t.tm.color.a, 5);

        var show = Globals.menu.StartRoutine(t.Show(0.2f));
        Assert.True(show.IsDone);
        // With the 0.1 s before, this makes 0.25 s, past the end of the 0.2 s Hide.
        Engine.RunSeconds(0.15);
        Assert.True(t.hided);
        foreach (var m in Meshes(t)) Assert.Equal(0f, m.color.a);
    }

    [Fact]
    public void A_Hide_started_while_a_Show_is_fading_takes_over_and_the_display_stays_hidden()
    {
        // A crash during a pause: the resume step fades the hidden display in, the crash fades it out.
        var t = BootTimer(frameSeconds: 0.025);
        Globals.menu.StartRoutine(t.Show(0.2f));
        // Started on another object than the Show, so the two routines are alive side by side and
        // must settle between themselves which one sets the alphas.
        Globals.player.StartRoutine(t.Hide(0.1f));
        Engine.RunSeconds(0.05);
        // 0.05 s is half of the Hide, giving 100 of 200; the Show would stand at a quarter of its
        // time, which is 50. So the Hide is in control, and it counts down from the full alpha.
        Assert.Equal(100 / 255f, t.tm.color.a, 5);

        // Runs past the 0.2 s of the Show as well, so a Show that was still at work would have
        // left the display visible.
        Engine.RunSeconds(0.3);
        Assert.True(t.hided);
        foreach (var m in Meshes(t)) Assert.Equal(0f, m.color.a);

        // The next run still fades in.
        Globals.menu.StartRoutine(t.Show(0.15f));
        Engine.RunSeconds(0.2);
        Assert.Equal(200 / 255f, t.tm.color.a);
    }

    [Fact]
    public void While_the_display_is_hidden_the_score_stays_at_its_last_value()
    {
        var t = BootTimer(frameSeconds: 0.025);
        StartRun(t);
        Engine.RunSeconds(1);
        int before = Globals.score;
        // One second of flight, with 50 ms of room either way for where the frames fall.
        Assert.InRange(before, 950, 1050);

        // A pause: time stands still and the display fades out on real time.
        Engine.Time.timeScale = 0f;
        // The fade goes on in real time while the simulation gets no steps, so the score must be
        // the same before and after it.
        Globals.menu.StartRoutine(t.Hide(0.2f));
        Engine.RunSeconds(0.3);
        Assert.True(t.hided);
        int frozen = Globals.score;
        string shown = t.tm.text;

        Assert.Equal(before, frozen);
        // Time moving again behind a hidden display (the crash's and the quit's fade) moves the run,
        // but the figures shown stay as they were.
        Engine.Time.timeScale = 1f;
        Engine.RunSeconds(0.5);
        Assert.True(Globals.score > frozen);
        Assert.Equal(shown, t.tm.text);
    }
}
