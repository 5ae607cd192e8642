using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun.Tests.Demo;

public class AutoplayTests
{
    private static HeadlessBackend Boot()
    {
        var backend = Headless.Boot();
        Engine.LoadScene(GameScene.Build);
        return backend;
    }

    /// <summary>A wall right in front of the camera: the crash ray meets it at once.</summary>
    [Fact]
    public void Play_is_pressed_once_the_main_screen_has_been_up_for_the_pause()
    {
        Boot();
        var demo = Autoplay.Attach(menuSeconds: 2f);
        Engine.RunSeconds(2.0);                  // the fade-in takes 0.25 s, so 2 s of a fully shown screen are not over
        Assert.Equal(State.menu, Globals.gameState);
        Assert.Equal(0, demo.runsStarted);
        Engine.RunSeconds(0.5);
        Assert.Equal(State.game, Globals.gameState);
        Assert.Equal(1, demo.runsStarted);
        // The controller took the code as from the play button: the run began and the code was cleared.
        Assert.Equal(0, Globals.menu.menuBtn);
        Assert.True(Globals.menu.mainAlpha < 1f);
    }

    [Theory]
    [InlineData(true, 2, State.game)]
    [InlineData(false, 1, State.menu)]
    public void After_a_crash_the_next_run_starts_after_the_pause_unless_it_was_the_only_one(bool repeat, int runs, int stateAfter)
    {
        Boot();
        var demo = Autoplay.Attach(menuSeconds: 1f, repeat: repeat);
        Engine.RunSeconds(2.0);                        // well past the run start's own menu switch-off
        Assert.Equal(State.game, Globals.gameState);
        VortexRun.Tests.Menus.MenuScene.CrashTheRun();   // a wall too close to turn from
        Assert.Equal(State.menu, Globals.gameState);   // the crash sequence ran
        Assert.Equal(1, Globals.gameCounter);
        Engine.RunSeconds(0.9);
        Assert.Equal(1, demo.runsStarted);             // the pause is not over yet
        Engine.RunSeconds(1.0);
        Assert.Equal(runs, demo.runsStarted);
        Assert.Equal(stateAfter, Globals.gameState);
    }

    [Fact]
    public void Nothing_is_pressed_while_another_screen_is_up()
    {
        Boot();
        var demo = Autoplay.Attach(menuSeconds: 0.5f);
        Engine.RunSeconds(0.1);
        Globals.menu.menuBtn = ButtonCode.Settings;
        Engine.RunFrame();
        Engine.RunSeconds(3.0);
        Assert.Equal(0, demo.runsStarted);
        Assert.Equal(State.menu, Globals.gameState);
    }

    /// <summary>Takes down the inputs of the runs the driver flies.</summary>
    private sealed class Inputs : IRunListener
    {
        public readonly List<sbyte> taken = new();
        public RunStart start;
        public void RunStarted(RunSimulation simulation) { taken.Clear(); start = simulation.Start; }
        public void Stepped(RunSimulation simulation, sbyte input) => taken.Add(input);
        public void Paused(RunSimulation simulation) { }
        public void RunEnded(RunSimulation simulation) { }
    }

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.5f)]
    [InlineData(1, 1f)]
    public void The_attract_run_is_the_game_s_own_pilot_s_step_for_step_and_lasts(int controlType, float sensitivity)
    {
        Boot();
        Globals.controlType = controlType;
        Globals.sensivity = sensitivity;
        var inputs = new Inputs();
        Globals.runDriver.listeners.Add(inputs);
        Autoplay.Attach(menuSeconds: 0.1f, repeat: false);
        while (Globals.gameState != State.game) Engine.RunFrame();
        Engine.RunSeconds(40.0);
        Assert.Equal(State.game, Globals.gameState);
        Assert.Equal((byte)controlType, inputs.start.ControlType);
        // What the leaderboard does with a posted run: a fresh pilot beside the replay, on its state alone.
        var sim = new RunSimulation(inputs.start);
        var pilot = new RunPilot();
        int agreed = 0;
        foreach (sbyte input in inputs.taken)
        {
            if (pilot.Input(sim) == input) agreed++;
            sim.Advance(input);
        }
        Assert.True(inputs.taken.Count > 40 * 100);
        Assert.Equal(inputs.taken.Count, agreed);
        Assert.Equal(Globals.runDriver.Simulation!.StateHash, sim.StateHash);
    }
}
