namespace VortexRun.Simulation;

/// <summary>
/// The motor that carries the camera round the loop: its clip time and its speed, eased linearly from
/// one speed to another over a whole number of steps (1 s to the run speed at the start, 0.3 s after a
/// pause), or set at once.
/// </summary>
public sealed class RunMotor
{
    public const float RunSpeed = 5f;
    /// <summary>The menu's cruising speed after a run: every run's ramp starts from it, so the start depends on nothing but the record.</summary>
    public const float StartSpeed = 0.8f;
    public const int StartRampSteps = RunSimulation.StepRate;           // 1 s
    public const int ResumeRampSteps = RunSimulation.StepRate * 3 / 10; // 0.3 s

    /// <summary>Clip seconds; one lap is <see cref="RunRing.LapSeconds"/> at speed 1.</summary>
    public double time;
    /// <summary>The playback speed applied in the last step.</summary>
    public float speed;
    private float _rampFrom, _rampTo;
    private int _rampSteps, _rampDone;

    public RunMotor(double initialTime)
    {
        time = initialTime - RunMath.Floor(initialTime / RunRing.LapSeconds) * RunRing.LapSeconds;
        speed = StartSpeed;
        EaseTo(RunSpeed, StartRampSteps);
    }

    public void EaseTo(float target, int steps)
    {
        _rampFrom = speed;
        _rampTo = target;
        _rampSteps = steps;
        _rampDone = 0;
    }

    public void SetAt(float target)
    {
        speed = target;
        _rampFrom = _rampTo = target;
        _rampSteps = _rampDone = 0;
    }

    /// <summary>The ramp's next speed, then the clip moved on by it.</summary>
    public void Step()
    {
        if (_rampDone < _rampSteps)
        {
            _rampDone++;
            // The end value itself, not from + (to − from) × 1, which can miss it by a rounding step.
            speed = _rampDone >= _rampSteps ? _rampTo : _rampFrom + (_rampTo - _rampFrom) * ((float)_rampDone / _rampSteps);
        }
        time += (double)speed / RunSimulation.StepRate;
    }

    internal void Hash(ref StateHasher h)
    {
        h.Add(time);
        h.Add(speed);
        h.Add(_rampFrom);
        h.Add(_rampTo);
        h.Add(_rampSteps);
        h.Add(_rampDone);
    }
}
