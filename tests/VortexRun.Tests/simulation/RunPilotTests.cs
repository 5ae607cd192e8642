using VortexRun.Simulation;

namespace VortexRun.Tests;

/// <summary>The game's own pilot, on the bare simulation: it flies long runs with either control and the same wherever it flies.</summary>
public class RunPilotTests
{
    private static (int Steps, ulong Hash, sbyte[] Inputs) Fly(RunStart start, int maxSteps)
    {
        var sim = new RunSimulation(start);
        var pilot = new RunPilot();
        var inputs = new sbyte[maxSteps];
        while (!sim.Crashed && sim.Step < maxSteps)
        {
            inputs[sim.Step] = pilot.Input(sim);
            sim.Advance(inputs[sim.Step]);
        }
        return (sim.Step, sim.StateHash, inputs[..sim.Step]);
    }

    [Theory]
    [InlineData(RunStart.Tilt, 2UL)]
    [InlineData(RunStart.Touch, 2UL)]
    [InlineData(RunStart.Touch, 6UL)]
    public void The_pilot_flies_ten_minutes_and_a_fresh_pilot_beside_the_replay_gives_every_input_again(byte control, ulong seed)
    {
        var start = new RunStart(seed, control, 0.5f, 0f, 0.0);
        var flown = Fly(start, 72_000);
        Assert.Equal(72_000, flown.Steps);
        // As the leaderboard flies it beside a replay: another pilot, reading only the replayed state.
        var sim = new RunSimulation(start);
        var beside = new RunPilot();
        int agreed = 0;
        foreach (sbyte input in flown.Inputs)
        {
            if (beside.Input(sim) == input) agreed++;
            sim.Advance(input);
        }
        Assert.Equal(flown.Inputs.Length, agreed);
        Assert.Equal(flown.Hash, sim.StateHash);
    }

    [Theory]
    [InlineData(RunStart.Tilt, 0f)]
    [InlineData(RunStart.Tilt, 0.5f)]
    [InlineData(RunStart.Tilt, 1f)]
    [InlineData(RunStart.Touch, 0.25f)]
    [InlineData(RunStart.Touch, 0.5f)]
    [InlineData(RunStart.Touch, 1f)]
    public void Most_runs_last_two_minutes_with_either_control(byte control, float sensitivity)
    {
        // Layouts and the pilot both take part: a failure here means one of them leaves no way through.
        var seconds = new List<double>();
        for (ulong seed = 11; seed <= 18; seed++)
            seconds.Add(Fly(new RunStart(seed, control, sensitivity, 0f, 0.0), 120 * 120).Steps / 120.0);
        Assert.True(seconds.Count(s => s >= 120.0) >= 7, "seconds flown: " + string.Join(", ", seconds));
    }

    [Fact]
    public void A_pilot_handed_another_run_starts_afresh()
    {
        var pilot = new RunPilot();
        var first = new RunSimulation(new RunStart(3, RunStart.Touch, 0.5f, 0f, 0.0));
        while (first.Step < 3000) first.Advance(pilot.Input(first));
        var start = new RunStart(3, RunStart.Touch, 0.5f, 0f, 0.0);
        var again = new RunSimulation(start);
        var fresh = Fly(start, 3000).Inputs;
        for (int i = 0; i < fresh.Length; i++)
        {
            Assert.Equal(fresh[i], pilot.Input(again));
            again.Advance(fresh[i]);
        }
    }

    [Theory]
    [InlineData(RunStart.Tilt, 0f)]       // walls turning away from the upright view
    [InlineData(RunStart.Touch, 330f)]    // a spiral of walls, each covering the upright view
    public void Walls_across_the_view_are_flown_round_with_either_control(byte control, float wallRoll)
    {
        var sim = new RunSimulation(new RunStart(1234, control, 0.5f, 0f, 0.0));
        var pilot = new RunPilot();
        // Half walls (150° at the camera's radius) at four points ahead, nearer than the start-up
        // burst, each turned 30° further; hung as the generator would.
        int n = Math.Max(sim.Segment, 0);
        for (int j = 0; j < 4; j++) Assert.True(sim.Obstacles.Place(RunRing.Wrap(n + 3 + j), 2, wallRoll + 30f * j));
        float rollBefore = sim.Roll;
        while (!sim.Crashed && sim.Step < 3 * 120) sim.Advance(pilot.Input(sim));
        Assert.False(sim.Crashed);
        for (int j = 0; j < 4; j++) Assert.Equal(0, sim.Obstacles.TypeAt(RunRing.Wrap(n + 3 + j)));   // passed and removed
        Assert.NotEqual(rollBefore, sim.Roll);
    }

    [Fact]
    public void Nothing_ahead_holds_the_line()
    {
        // The start-up burst lies 12 and more points ahead for its first half second: beyond the pilot's view.
        var sim = new RunSimulation(new RunStart(1234, RunStart.Tilt, 0.5f, 40f, 0.0));
        var pilot = new RunPilot();
        for (int i = 0; i < 40; i++)
        {
            Assert.Equal(0, pilot.Input(sim));
            Assert.True(float.IsNaN(pilot.TargetRoll));
            sim.Advance(0);
        }
        Assert.Equal(40f, sim.Roll);
    }

    [Theory]
    [InlineData(RunStart.Tilt)]
    [InlineData(RunStart.Touch)]
    public void The_pilot_allocates_nothing_while_it_flies(byte control)
    {
        var sim = new RunSimulation(new RunStart(5, control, 0.5f, 0f, 0.0));
        var pilot = new RunPilot();
        while (sim.Step < 1200) sim.Advance(pilot.Input(sim));
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (sim.Step < 6000 && !sim.Crashed) sim.Advance(pilot.Input(sim));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
