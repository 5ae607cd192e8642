using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// Flies the run: takes fixed steps of 1/120 s of game time from an accumulator (at most
/// <see cref="MaxStepsPerFrame"/> a frame; past that the game slows down rather than falling further
/// behind), each with one input from <see cref="input"/>, then hands the scene what happened (near
/// misses, obstacles placed and passed, a new sequence, a colour stage, the crash) and the state to
/// show, drawn between the last two steps. It runs first among the run's components, so everything
/// after it in the frame presents the state of this frame's steps.
/// </summary>
public sealed class RunDriver : SceneScript
{
    /// <summary>A tenth of a second, the longest frame the clock lets through.</summary>
    public const int MaxStepsPerFrame = 12;

    /// <summary>The player's controls, unless a record is being played back; this driver's own, since it holds its run's steady tilt.</summary>
    public readonly IRunInputSource liveInput = new LiveRunInput();

    public RunDriver() => input = defaultInput = liveInput;

    /// <summary>Where the current run's inputs come from.</summary>
    public IRunInputSource input;
    /// <summary>Where each run's inputs come from unless <see cref="nextInput"/> says otherwise.</summary>
    public IRunInputSource defaultInput;
    /// <summary>The start of the next run when set (a record to watch, a seed to race); used once.</summary>
    public RunStart? nextStart;
    /// <summary>The input source of the next run when set; used once, then <see cref="defaultInput"/> again.</summary>
    public IRunInputSource? nextInput;
    /// <summary>Told of every run's steps (the recorder, ghosts).</summary>
    public readonly List<IRunListener> listeners = new();

    /// <summary>The run being flown, or the last one after it ended; null before the first.</summary>
    public RunSimulation? Simulation { get; private set; }
    /// <summary>A run is being flown (started and not yet ended).</summary>
    public bool Flying { get; private set; }
    /// <summary>Runs started in this scene; the live seed moves on by one each run.</summary>
    public int runsStarted;
    /// <summary>Game time not yet stepped, in seconds (less than a step between frames).</summary>
    private double _accumulated;
    private CameraControl? _steering;

    /// <summary>Starts a run from what the menu left (roll, motor) and the settings, or from <see cref="nextStart"/>.</summary>
    public void BeginRun()
    {
        var start = nextStart ?? LiveStart();
        nextStart = null;
        input = nextInput ?? defaultInput;
        nextInput = null;
        Simulation = new RunSimulation(start);
        Flying = true;
        runsStarted++;
        _accumulated = 0;
        for (int i = 0; i < listeners.Count; i++) listeners[i].RunStarted(Simulation);
        Globals.levelGen.StartLevel();
        Present(0f);
    }

    private RunStart LiveStart()
    {
        // With --seed N the first run flies seed N, the next N + 1, and so on.
        ulong seed = unchecked((ulong)(uint)Engine.Config.randomSeed + (ulong)runsStarted);
        var pivot = Globals.player.Owner.Parent!;
        return new RunStart(seed, (byte)(Globals.controlType == RunStart.Touch ? RunStart.Touch : RunStart.Tilt), Globals.sensivity,
            pivot.LocalEulerAngles.Z, Globals.track.MotorState?.time ?? 0.0);
    }

    /// <summary>The pause of a run: the motor stops at once; the first step after it resumes.</summary>
    public void Pause()
    {
        var sim = Simulation;
        if (!Flying || sim == null || sim.Paused) return;
        sim.Pause();
        for (int i = 0; i < listeners.Count; i++) listeners[i].Paused(sim);
        // Where this frame showed it: the pause keeps the last two states and the time between them.
        Present((float)(_accumulated * RunSimulation.StepRate));
    }

    /// <summary>Ends the run in flight (a crash, or leaving it for the menu): the motor goes back to the track's own clock.</summary>
    public void EndRun()
    {
        if (!Flying) return;
        Flying = false;
        var sim = Simulation!;
        Globals.track.ReleaseMotor(sim.MotorTime, sim.Speed);
        for (int i = 0; i < listeners.Count; i++) listeners[i].RunEnded(sim);
    }

    public override void OnUpdate()
    {
        if (!Flying) return;
        if (Globals.gameState != State.game) { EndRun(); return; }
        var sim = Simulation!;
        _accumulated += Engine.Time.deltaTime;
        // A hair of slack, so that a 1/60 s frame is two steps and not one and then three.
        int steps = (int)(_accumulated * RunSimulation.StepRate + 1e-6);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulated = 0;
        }
        else
        {
            _accumulated -= (double)steps / RunSimulation.StepRate;
            if (_accumulated < 0) _accumulated = 0;
        }
        for (int i = 0; i < steps; i++)
        {
            sbyte next = input.Next(sim);
            sim.Advance(next);
            for (int l = 0; l < listeners.Count; l++) listeners[l].Stepped(sim, next);
            React(sim);
            if (sim.Crashed)
            {
                Present(1f);
                EndRun();
                Globals.player.GameOver();
                return;
            }
        }
        Present((float)(_accumulated / RunSimulation.StepSeconds));
    }

    /// <summary>Sounds, obstacles, looks and colours follow what the step did.</summary>
    private static void React(RunSimulation sim)
    {
        var e = sim.Events;
        if (e.Flags == RunEvent.None) return;
        var generator = Globals.levelGen;
        if (e.Has(RunEvent.SequenceChanged)) generator.PresentSequence(sim.Generator);
        for (int i = 0; i < e.PlacedCount; i++) generator.PresentObstacle(e.Placed(i), sim.Obstacles);
        for (int i = 0; i < e.RemovedCount; i++) generator.RemoveObstacle(e.Removed(i));
        for (int i = 0; i < e.NearMissCount; i++) generator.NearMiss(e.NearMiss(i), sim.Roll);
        if (e.Has(RunEvent.ColorStage)) Globals.gameColors.ChangeColor(sim.ColorPoint, sim.NextColorThreshold);
    }

    /// <summary>
    /// The camera and the motor drawn <paramref name="between"/> of the way from the state before the
    /// last step to the state after it (at most a step behind), the score and the ring segment as they are.
    /// </summary>
    private void Present(float between)
    {
        var sim = Simulation!;
        float from = sim.PreviousRoll, to = sim.Roll;
        float turn = to - from;
        if (turn > 180f) turn -= 360f;
        else if (turn < -180f) turn += 360f;
        float roll = MathUtil.Wrap360(from + turn * between);
        double motor = sim.PreviousMotorTime + (sim.MotorTime - sim.PreviousMotorTime) * between;
        Globals.track.PresentMotor(motor, sim.Speed);
        _steering ??= Globals.player.Owner.Parent!.GetComponent<CameraControl>();
        _steering?.Present(roll, sim.RotationSpeed, sim.LerpSpeed);
        Globals.score = sim.Score;
    }
}
