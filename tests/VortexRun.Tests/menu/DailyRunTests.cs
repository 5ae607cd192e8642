using VortexRun.Simulation;

namespace VortexRun.Tests.Menus;

public class DailyRunTests
{
    [Fact]
    public void The_daily_entry_flies_todays_seed_from_the_days_fixed_start_and_play_then_flies_a_run_of_its_own()
    {
        var s = MenuScene.Start();
        Globals.controlType = RunStart.Touch;
        Globals.sensivity = 0.25f;
        s.Wait(1.3); // the menu's drift has taken the motor on along the loop
        var before = DateOnly.FromDateTime(DateTime.UtcNow);
        s.Press(ButtonCode.Daily);
        var after = DateOnly.FromDateTime(DateTime.UtcNow);

        Assert.Equal(State.game, Globals.gameState);
        var daily = Globals.runDriver.Simulation!.Start;
        Assert.Contains(daily.Seed, new[] { DailySeed.For(before), DailySeed.For(after) });
        // Whatever the menu left, every player's daily run starts upright at the loop's start.
        Assert.Equal((0f, 0.0), (daily.InitialRoll, daily.InitialMotorTime));
        Assert.Equal((RunStart.Touch, 0.25f), (daily.ControlType, daily.Sensitivity));

        s.Crash();
        s.Wait(1.5);
        s.Press(ButtonCode.Play);
        var next = Globals.runDriver.Simulation!.Start;
        Assert.NotEqual(daily.Seed, next.Seed);
        Assert.NotEqual(0.0, next.InitialMotorTime);
    }
}
