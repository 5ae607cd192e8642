using VortexRun.Simulation;

namespace VortexRun.Tests;

public class RunPilotTests
{
    private static (int Steps, ulong Hash) Fly(RunStart start, int maxSteps)
    {
        var sim = new RunSimulation(start);
        var pilot = new RunPilot();
        while (!sim.Crashed && sim.Step < maxSteps) sim.Advance(pilot.Input(sim));
        return (sim.Step, sim.StateHash);
    }

    [Fact]
    public void The_pilot_flies_ten_minutes_by_tilt_and_the_same_every_time()
    {
        var start = new RunStart(2, RunStart.Tilt, 0.5f, 0f, 0.0);
        var flown = Fly(start, 72_000);
        Assert.Equal(72_000, flown.Steps);
        Assert.Equal(flown, Fly(start, 72_000));
    }

    [Theory]
    [InlineData(RunStart.Tilt)]
    [InlineData(RunStart.Touch)]
    public void The_pilot_gets_past_the_first_obstacles_with_either_control(byte control)
    {
        for (ulong seed = 1; seed <= 6; seed++)
            Assert.True(Fly(new RunStart(seed, control, 0.5f, 0f, 0.0), 1200).Steps >= 1000, $"seed {seed}");
    }
}
