namespace VortexRun.Simulation;

/// <summary>
/// One run, apart from any scene: fixed steps of 1/120 s, each taking one quantized input, on a
/// run-local step counter. Everything that decides the run reads the counter: the motor and its
/// ramps, the steering, the sequence generator, the obstacles, the colour stages, the crash test and
/// the score. Its random numbers come from its own <see cref="GRandom"/>, and it holds no static
/// state, so any number of runs can be simulated at once, on any threads. The game presents its
/// state and reacts to <see cref="Events"/>; a record replays it exactly (<see cref="RunReplay"/>).
/// </summary>
public sealed class RunSimulation
{
    /// <summary>Raised by every change that alters how a run goes: records of another version are not replayed.</summary>
    public const int SimulationVersion = 1;
    public const int StepRate = 120;
    public const double StepSeconds = 1.0 / StepRate;

    /// <summary>Score (ms) above which the first colour change comes; then 25 s, 50 s, 100 s and every 100 s.</summary>
    public const int FirstColorThreshold = 10000;
    /// <summary>The colour index wraps after this many entries.</summary>
    public const int ColorCount = 200;

    private readonly GRandom _random;
    private readonly RunSteering _steering;
    private readonly RunMotor _motor;
    private readonly RunObstacles _obstacles = new();
    private readonly RunGenerator _generator;
    private readonly RunEvents _events = new();

    public RunStart Start { get; }
    /// <summary>Steps simulated since the run began.</summary>
    public int Step { get; private set; }
    /// <summary>The ring segment the motor is in, −1..164.</summary>
    public int Segment { get; private set; }
    public bool Crashed { get; private set; }
    /// <summary>The step at which the run crashed; −1 while it flies.</summary>
    public int CrashStep { get; private set; } = -1;
    /// <summary>Paused: no step until the next <see cref="Advance"/> resumes it.</summary>
    public bool Paused { get; private set; }
    /// <summary>Score (ms) above which the next colour change comes.</summary>
    public int NextColorThreshold { get; private set; } = FirstColorThreshold;
    /// <summary>Index of the colour last changed to; 0 is the start-of-run red.</summary>
    public int ColorPoint { get; private set; }

    /// <summary>Roll and motor time before the last step, for drawing between the two.</summary>
    public float PreviousRoll { get; private set; }
    public double PreviousMotorTime { get; private set; }

    public RunSimulation(RunStart start)
    {
        start.Validate();
        Start = start;
        _random = new GRandom(unchecked((long)start.Seed));
        _steering = new RunSteering(start.ControlType, start.Sensitivity, start.InitialRoll);
        _motor = new RunMotor(start.InitialMotorTime);
        Segment = RunRing.SegmentAt(_motor.time);
        _generator = new RunGenerator(_random, _obstacles, Segment);
        PreviousRoll = _steering.roll;
        PreviousMotorTime = _motor.time;
    }

    /// <summary>A run as a record's header starts it.</summary>
    public RunSimulation(RunRecord header) : this(RunStart.FromRecord(header)) { }

    /// <summary>The score: the steps in milliseconds, rounded down.</summary>
    public int Score => ScoreOf(Step);

    /// <summary>Steps in milliseconds, rounded down; a run past 24 days keeps the largest score rather than wrapping to a negative one.</summary>
    public static int ScoreOf(int steps)
    {
        long ms = (long)steps * 1000 / StepRate;
        return ms > int.MaxValue ? int.MaxValue : (int)ms;
    }

    public float Roll => _steering.roll;
    public float RotationSpeed => _steering.rotationSpeed;
    public float LerpSpeed => _steering.lerpSpeed;
    public double MotorTime => _motor.time;
    public float Speed => _motor.speed;
    public RunGenerator Generator => _generator;
    public RunObstacles Obstacles => _obstacles;
    /// <summary>The events of the last step (or pause).</summary>
    public RunEvents Events => _events;

    /// <summary>The motor stops at once and the touch lets go; the step after it resumes. Ignored when paused or crashed.</summary>
    public void Pause()
    {
        if (Paused || Crashed) return;
        _events.Clear();
        Paused = true;
        _motor.SetAt(0f);
        _steering.Pause();
    }

    /// <summary>
    /// One step with its input: a paused run resumes first (the motor eases back to speed); a crashed
    /// run does not move. Returns false once crashed.
    /// </summary>
    public bool Advance(sbyte input)
    {
        _events.Clear();
        if (Crashed) return false;
        if (Paused)
        {
            Paused = false;
            _motor.EaseTo(RunMotor.RunSpeed, RunMotor.ResumeRampSteps);
            _events.Raise(RunEvent.Resumed);
        }
        Step++;
        float fromRoll = _steering.roll;
        double fromTime = _motor.time;
        PreviousRoll = fromRoll;
        PreviousMotorTime = fromTime;

        _steering.Step(input);
        _motor.Step();
        int previousSegment = Segment;
        Segment = RunRing.SegmentAt(_motor.time);
        double fromDistance = RunRing.DistanceAt(fromTime);
        double distance = RunRing.DistanceAt(_motor.time);

        _generator.Step(Step, Segment, _events);
        _obstacles.RemovePassed(previousSegment, Segment, _events);
        _obstacles.NearMisses(Segment, distance, _events);

        double moved = (_motor.time - fromTime) / RunRing.LapSeconds * RunRing.Length;
        if (_obstacles.Crashes(fromDistance, moved, fromRoll, _steering.lastTurn))
        {
            Crashed = true;
            CrashStep = Step;
            _events.Raise(RunEvent.Crash);
            return false;
        }

        if (Score > NextColorThreshold)
        {
            ColorPoint = (ColorPoint + 1) % ColorCount;
            NextColorThreshold = NextThreshold(NextColorThreshold);
            _events.Raise(RunEvent.ColorStage);
        }
        return true;
    }

    /// <summary>The threshold after the one just passed: 25 s, 50 s, 100 s, then every further 100 s.</summary>
    public static int NextThreshold(int current)
    {
        if (current < 25000) return 25000;
        if (current < 50000) return 50000;
        if (current < 100000) return 100000;
        return current + 100000;
    }

    /// <summary>64 bits over every bit of the state that decides the run from here on.</summary>
    public ulong StateHash
    {
        get
        {
            var h = StateHasher.Create();
            h.Add(SimulationVersion);
            h.Add(Step);
            h.Add(Segment);
            h.Add(Crashed);
            h.Add(CrashStep);
            h.Add(Paused);
            h.Add(NextColorThreshold);
            h.Add(ColorPoint);
            h.Add(_random.State);
            h.Add(_steering.roll);
            h.Add(_steering.rotationSpeed);
            h.Add(_steering.lerpSpeed);
            _motor.Hash(ref h);
            _generator.Hash(ref h);
            _obstacles.Hash(ref h);
            return h.Value;
        }
    }
}
