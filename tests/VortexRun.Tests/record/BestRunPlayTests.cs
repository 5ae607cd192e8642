using VortexRun.Platform;
using VortexRun.Simulation;
using VortexRun.Tests.Menus;
using VortexRun.Tests.Simulation;

namespace VortexRun.Tests.Records;

/// <summary>The scores screen's watching and racing of the best run, on the whole game scene.</summary>
public sealed class BestRunPlayTests : IDisposable
{
    public void Dispose() => Engine.Log.Close();

    /// <summary>A best run of half a minute, kept as a new best would keep it.</summary>
    private static RunRecord KeepBest()
    {
        var best = SimulationPilot.Fly(new RunStart(42, RunStart.Tilt, 0.5f, 10f, 3.5), 120 * 30, null, 400);
        best.GameVersion = Globals.version;
        Globals.bestScore = best.Score;
        BestRun.Keep(best);
        return best;
    }

    private static void WaitFor(MenuScene s, Func<bool> done, double seconds)
    {
        for (double t = 0; t < seconds && !done(); t += 0.25) s.Wait(0.25);
        Assert.True(done(), "not within " + seconds + " s");
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 144.0)]
    [InlineData(1.0 / 30.0)]
    public void Watching_plays_the_best_run_back_exactly_at_any_frame_rate_and_takes_nothing_down(double frameSeconds)
    {
        var s = MenuScene.Start();
        var best = KeepBest();
        s.backend.frameSeconds = frameSeconds;
        s.Press(ButtonCode.Scores);
        s.Wait(1.5);

        s.Press(ButtonCode.WatchBestRun);
        Assert.Equal(State.game, Globals.gameState);
        Assert.True(Globals.bestRunPlay!.Watching);
        // The player's keys do not steer a run being watched.
        s.backend.KeyDown(Key.Left);
        WaitFor(s, () => Globals.gameState == State.menu, 40);
        s.backend.KeyUp(Key.Left);

        var replayed = RunReplay.Replay(best);
        Assert.Equal(replayed, Globals.bestRunPlay.playedBack);
        Assert.Equal(best.Score, Globals.score);
        s.Wait(1.5);
        Assert.Equal(1f, s.menu.mainAlpha);
        // Still the same best run: a watched run is no run of the player's.
        Assert.Same(best, BestRun.Record);
        Assert.Null(Globals.runRecording!.LastRun());
    }

    [Fact]
    public void The_back_key_leaves_a_run_being_watched_for_the_main_screen_unless_it_is_paused()
    {
        var s = MenuScene.Start();
        KeepBest();
        s.Press(ButtonCode.Scores);
        s.Wait(1.5);
        s.Press(ButtonCode.WatchBestRun);
        s.Wait(1);
        // Paused by the pause button, the pause menu answers the back key as in any run.
        s.menu.PauseGame(true);
        s.Wait(1);
        s.Escape();
        s.WaitCountIn();
        Assert.Equal(State.game, Globals.gameState);
        s.Wait(1);
        s.Escape();
        s.Wait(1.5);
        Assert.Equal(State.menu, Globals.gameState);
        Assert.Equal(1f, s.menu.mainAlpha);
        Assert.Equal(0f, s.menu.gameMenuAlpha);
        Assert.InRange(Globals.bestRunPlay!.playedBack!.Value.Steps, 120, 120 * 6);
    }

    [Fact]
    public void A_race_flies_the_best_runs_layout_beside_its_ghost_and_says_when_it_is_beaten()
    {
        var s = MenuScene.Start();
        var best = KeepBest();
        s.Press(ButtonCode.Scores);
        s.Wait(1.5);
        s.Press(ButtonCode.RaceBestRun);

        var driver = Globals.runDriver;
        var live = driver.Simulation!;
        Assert.Equal((best.Seed, best.InitialMotorTime), (live.Start.Seed, live.Start.InitialMotorTime));
        // Flown with the ghost's own inputs, the live run is the ghost: the first glow is where the
        // camera will be a tenth of a second on.
        driver.input = new RecordInput(best);
        var view = Engine.Scene.Find("Ghost")!.GetComponent<GhostView>()!;
        s.Wait(3);
        Assert.True(view.dots[0].ActiveSelf);
        var dot = view.dots[0].LocalPosition;
        var camera = Globals.player.Owner;
        s.Wait(GhostView.DotSpacing / 120.0 + 0.5 / 60.0 - 1.0 / 60.0);
        Assert.True(Vector3Distance(dot, camera.Position) < 0.5f, dot + " against " + camera.Position);

        Assert.False(Globals.bestRunPlay!.beaten);
        WaitFor(s, () => Globals.bestRunPlay.beaten, 40);
        Assert.True(live.Score > best.Score);
        s.Press(ButtonCode.None);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
