using VortexRun.Platform;
using VortexRun.Simulation;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.Simulation;

/// <summary>
/// The same run whatever the display: one record flown in the whole game, headless, at several frame
/// rates, with frame jitter, sound on and off, either quality and any window size, passes through the
/// same state at every step as the bare simulation, to the same crash step and score.
/// </summary>
public class FrameRateTests
{
    /// <summary>The state hash after every step of a run, in step order.</summary>
    private sealed class StepHashes : IRunListener
    {
        public readonly List<ulong> hashes = new();
        public void RunStarted(RunSimulation simulation) => hashes.Clear();
        public void Stepped(RunSimulation simulation, sbyte input) => hashes.Add(simulation.StateHash);
        public void Paused(RunSimulation simulation) { }
        public void RunEnded(RunSimulation simulation) { }
    }

    private static readonly Lazy<(RunRecord record, List<ulong> hashes, RunOutcome outcome)> Reference = new(() =>
    {
        // Fifteen seconds to the crash: the burst, two sequences, the first colour stage, a pause.
        var record = SimulationPilot.Fly(new RunStart(1, RunStart.Tilt, 0.5f, 37f, 1234.5), 120 * 60, null, 600);
        var sim = new RunSimulation(record);
        var hashes = new List<ulong>();
        var source = new RecordInput(record);
        while (!sim.Crashed && sim.Step < record.InputCount)
        {
            sim.Advance(source.Next(sim));
            hashes.Add(sim.StateHash);
        }
        return (record, hashes, RunReplay.Replay(record));
    });

    [Theory]
    // frame rate (Hz), jitter (ms), sound, graphics, window
    [InlineData(60, 0, 1, 1, 1280, 720)]
    [InlineData(30, 0, 1, 1, 1280, 720)]
    [InlineData(144, 0, 1, 1, 1280, 720)]
    [InlineData(60, 1, 1, 1, 1280, 720)]
    [InlineData(144, 3, 0, 0, 3440, 1440)]
    [InlineData(60, 0, 0, 1, 1280, 720)]
    [InlineData(30, 2, 1, 0, 640, 480)]
    [InlineData(75, 0, 0, 0, 720, 1280)]
    public void A_record_flies_through_the_same_states_on_any_display(int hz, int jitterMs, int sound, int graphics, int width, int height)
    {
        var (record, expected, outcome) = Reference.Value;
        Assert.Equal(RunEnd.Crash, record.End);
        var s = MenuScene.Start(sound: sound, music: sound);
        s.backend.SetScreen(width, height);
        Globals.graphics = graphics;
        Sys.ChangeQuality();
        var hashes = new StepHashes();
        var driver = Globals.runDriver;
        driver.listeners.Add(hashes);
        driver.nextStart = RunStart.FromRecord(record);
        driver.nextInput = new RecordInput(record);
        s.Press(ButtonCode.Play);

        var jitter = new Random(hz * 31 + jitterMs);
        for (int frame = 0; frame < 200 * hz && Globals.gameState == State.game; frame++)
        {
            s.backend.frameSeconds = 1.0 / hz + (jitterMs == 0 ? 0 : (jitter.NextDouble() * 2 - 1) * jitterMs / 1000.0);
            Engine.RunFrame();
        }
        var sim = driver.Simulation!;
        Assert.Equal((outcome.CrashStep, outcome.Score), (sim.CrashStep, Globals.menu.menuScore));
        Assert.Equal(expected.Count, hashes.hashes.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(expected[i] == hashes.hashes[i], $"step {i + 1} differs at {hz} Hz");
    }

    /// <summary>A recorder taking down the live run, as the game's does.</summary>
    private sealed class Keeper : IRunListener
    {
        public readonly RunRecorder recorder = new();
        public void RunStarted(RunSimulation simulation) => recorder.Begin(simulation.Start, "test");
        public void Stepped(RunSimulation simulation, sbyte input) => recorder.Step(input);
        public void Paused(RunSimulation simulation) => recorder.Pause();
        public void RunEnded(RunSimulation simulation) { }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_attract_mode_s_runs_replay_from_their_inputs_to_the_same_end(int controlType)
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            Headless.Boot(seed * 7919);
            Engine.LoadScene(GameScene.Build);
            Globals.controlType = controlType;
            var keeper = new Keeper();
            Globals.runDriver.listeners.Add(keeper);
            Autoplay.Attach(menuSeconds: 0.1f, repeat: false);
            while (Globals.gameState != State.game) Engine.RunFrame();
            var sim = Globals.runDriver.Simulation!;
            // A pause and the count back in, two seconds in, for those that get that far.
            while (Globals.gameState == State.game && sim.Step < 240) Engine.RunFrame();
            if (Globals.gameState == State.game)
            {
                Globals.menu.PauseGame(true);
                Engine.RunSeconds(0.5);
                Globals.menu.PauseGame(false);
            }
            while (Globals.gameState == State.game && sim.Step < 120 * 12) Engine.RunFrame();
            var replay = RunReplay.Replay(keeper.recorder.Record);
            Assert.Equal((sim.Step, sim.CrashStep, sim.Score, sim.StateHash), (replay.Steps, replay.CrashStep, replay.Score, replay.StateHash));
        }
    }

    [Fact]
    public void A_run_at_five_frames_a_second_still_meets_the_obstacle_it_flies_into()
    {
        // Nobody steers: the run flies straight into the start-up burst, crossing several obstacles'
        // depth within single frames (a frame is capped at 12 steps, 2 units at run speed).
        var start = new RunStart(20240611, RunStart.Tilt, 0.5f, 0f, 0.0);
        var straight = new RunRecord
        {
            SimulationVersion = RunSimulation.SimulationVersion, Seed = start.Seed, ControlType = start.ControlType,
            Sensitivity = start.Sensitivity, Inputs = new sbyte[120 * 60], InputCount = 120 * 60,
        };
        var bare = RunReplay.Replay(straight);
        Assert.True(bare.CrashStep > 0);

        var s = MenuScene.Start(sound: 0, music: 0);
        s.backend.frameSeconds = 0.2;
        Globals.runDriver.nextStart = start;
        s.Press(ButtonCode.Play);
        for (int frame = 0; frame < 600 && Globals.gameState == State.game; frame++) Engine.RunFrame();
        Assert.Equal(State.menu, Globals.gameState);
        Assert.Equal(bare.CrashStep, Globals.runDriver.Simulation!.CrashStep);
        Assert.True(Engine.Log.Contains("GameOver"));
    }
}
