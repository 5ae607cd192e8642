using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.Demo;

/// <summary>The demo pilot on the real game scene: it flies through what it sees, with the player's own controls.</summary>
public class DemoPilotTests
{
    private static Autoplay BootRun(int seed, int controlType, float sensitivity, double after = 1.0)
    {
        Headless.Boot(seed);
        Engine.LoadScene(GameScene.Build);
        Globals.controlType = controlType;
        Globals.sensivity = sensitivity;
        var demo = Autoplay.Attach(menuSeconds: 0.1f, repeat: false);
        while (Globals.gameState != State.game) Engine.RunFrame();
        Engine.RunSeconds(after);
        Assert.Equal(State.game, Globals.gameState);
        return demo;
    }

    private static SceneObject Pivot => Engine.Scene.Find("Track/Motor/CameraPivot")!;

    /// <summary>Game seconds flown until the crash, at most <paramref name="limit"/>.</summary>
    private static double Fly(double limit)
    {
        double start = Engine.Time.time;
        while (Globals.gameState == State.game && Engine.Time.time - start < limit) Engine.RunFrame();
        return Engine.Time.time - start;
    }

    [Fact]
    public void On_the_default_settings_most_runs_last_a_minute()
    {
        // Layouts and the pilot both take part: a failure here means one of them leaves no way through.
        int survived = 0;
        var times = new List<double>();
        foreach (int seed in new[] { 7919, 15838, 23757, 31676 })
        {
            BootRun(seed, controlType: 0, sensitivity: 0.5f);
            double t = Fly(60.0);
            times.Add(t);
            if (t >= 60.0) survived++;
        }
        Assert.True(survived >= 3, "game seconds flown: " + string.Join(", ", times));
    }

    [Theory]
    [InlineData(17, 1, null)]   // random blocks: a full-rate hold cut the corner into the block being passed
    [InlineData(37, 1, null)]   // a wave of bars faster than half the touch rate
    [InlineData(18, 0, 0f)]     // the slowest tilt: the wave needs more than the comfortable share of the rate
    [InlineData(37, 0, 0f)]
    public void Layouts_that_once_caught_the_pilot_out_are_flown_for_a_minute(int seed, int controlType, float? sensitivity)
    {
        var flight = AutoplaySurvey.Fly(seed, controlType, sensitivity, limit: 60.0);
        Assert.False(flight.crashed, flight.ToString());
    }

    [Theory]
    [InlineData(0, 0f)]      // walls turning away from the upright view
    [InlineData(1, 330f)]    // a spiral of walls, each covering the upright view
    public void Walls_ahead_of_the_view_are_flown_round_with_either_control(int controlType, float wallRoll)
    {
        BootRun(1234, controlType, 0.5f, after: 0.0);
        var sim = Globals.runDriver.Simulation!;
        // Half walls (150° at the camera's radius) across the view at four points ahead, nearer than
        // the start-up burst, then 30° turned further each, hung in the run as the generator would.
        int n = Math.Max(sim.Segment, 0);
        var walls = new int[4];
        for (int j = 0; j < 4; j++)
        {
            walls[j] = Track.Wrap(n + 3 + j);
            Assert.True(sim.Obstacles.Place(walls[j], 2, wallRoll + 30f * j));
            Globals.levelGen.PresentObstacle(walls[j], sim.Obstacles);
        }
        float rollBefore = Pivot.LocalEulerAngles.Z;
        bool touched = false, tilted = false;
        double start = Engine.Time.time;
        while (Globals.gameState == State.game && Engine.Time.time - start < 3.0)
        {
            Engine.RunFrame();
            touched |= Engine.Input.mouseHeld;
            tilted |= Engine.Input.acceleration.X != 0f;
        }
        Assert.Equal(State.game, Globals.gameState);        // through all four, and the burst behind them
        foreach (int k in walls) Assert.Equal(0, sim.Obstacles.TypeAt(k));   // passed and removed
        // It steered through the control the settings select, and only that one.
        Assert.Equal(controlType == 1, touched);
        Assert.Equal(controlType == 0, tilted);
        Assert.NotEqual(rollBefore, Pivot.LocalEulerAngles.Z);
    }

    [Fact]
    public void Nothing_ahead_holds_the_line()
    {
        // The start-up burst lies 12 and more points ahead for its first half second: beyond the pilot's view.
        BootRun(1234, 0, 0.5f, after: 0.0);
        float roll = Pivot.LocalEulerAngles.Z;
        Engine.RunSeconds(0.4);
        Assert.Equal(roll, Pivot.LocalEulerAngles.Z);
        Assert.True(float.IsNaN(((Autoplay)Engine.InputProviders[0]).pilot.targetRoll));
    }

    [Fact]
    public void The_pilot_allocates_nothing_while_it_flies()
    {
        var demo = BootRun(1234, 0, 0.5f);
        Engine.RunSeconds(3.0);
        var input = Engine.Input;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) demo.pilot.Steer(input, Engine.Screen);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static int UnusedCountObstacles(Track track)
    {
        int c = 0;
        foreach (var p in track.points) c += p.ChildCount;
        return c;
    }
}
