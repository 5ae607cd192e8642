namespace VortexRun.Simulation;

/// <summary>
/// How far the pilot can turn, and how it turns, with the run's control at its sensitivity. Tilt turns
/// at once in proportion to the input; a touch turns at one rate, eased in from nothing each time it is
/// pressed, and stops the moment it is let go. The reach a plan counts on is a share of the control's
/// full rate over the steps between two stations, with the steering's own rates.
/// </summary>
internal sealed class PilotTurning
{
    /// <summary>Steps the reach table covers: past the farthest station the plan looks at.</summary>
    public const int MaxSteps = 320;
    /// <summary>
    /// Share of the control's full rate a plan counts on: room for the steering's own slack, and for a
    /// touch its easing in, which costs about five steps from a standstill and nothing when it is
    /// already held the way the plan goes on (the touch's own choice, <see cref="PilotTouch"/>, flies
    /// the easing exactly for the obstacle at hand).
    /// </summary>
    private const float TiltShare = 0.8f, TouchShare = 0.75f;
    /// <summary>Tilt arrives this many steps before the station it turns for.</summary>
    private const int TiltEarlySteps = 3;
    /// <summary>A touch is not pressed for less than this (degrees): a press turns at least a few tenths, and the view would rock about its goal.</summary>
    private const float TouchDeadband = 2f;
    /// <summary>Tilt is not given for less than this (degrees): the smallest tilt turns a few hundredths, and the view would rock about its goal.</summary>
    private const float TiltDeadband = 0.25f;

    private readonly int[] _reachBins = new int[MaxSteps + 1];
    private readonly int[] _fullBins = new int[MaxSteps + 1];
    private byte _control;
    private float _touchRate;

    /// <summary>A held touch's full rate with the run's sensitivity, degrees per 1/60 s.</summary>
    public float TouchRate => _touchRate;
    /// <summary>Degrees a full tilt (1 g) turns in a step, signed as the steering turns it.</summary>
    private float _tiltTurn;

    public void For(RunStart start)
    {
        _control = start.ControlType;
        _touchRate = RunSteering.TouchRate(start.Sensitivity);
        _tiltTurn = RunSteering.TiltPerG(start.Sensitivity) / RunSteering.StepsPerRateUnit;
        float touchTurn = _touchRate / RunSteering.StepsPerRateUnit;
        for (int n = 0; n <= MaxSteps; n++)
        {
            float reach = _control == RunStart.Touch ? n * touchTurn : n * -_tiltTurn;
            _fullBins[n] = (int)(reach / PilotSight.BinDegrees);
            _reachBins[n] = (int)(reach * (_control == RunStart.Touch ? TouchShare : TiltShare) / PilotSight.BinDegrees);
        }
    }

    /// <summary>Bins the plan counts on turning in <paramref name="steps"/> steps; <paramref name="full"/>: all the control can.</summary>
    public int ReachBins(int steps, bool full = false) => (full ? _fullBins : _reachBins)[steps < 0 ? 0 : (steps > MaxSteps ? MaxSteps : steps)];

    /// <summary>
    /// The input that turns the view by <paramref name="error"/> degrees (positive: to the left), to be
    /// there <paramref name="steps"/> steps from now: tilt spreads the turn over the steps (less a few,
    /// so it arrives early); a touch is held while holding it brings the view nearer, let go first to
    /// turn the other way.
    /// </summary>
    public sbyte Toward(RunSimulation sim, float error, int steps)
    {
        if (_control != RunStart.Touch)
        {
            if (error < TiltDeadband && error > -TiltDeadband) return 0;
            int spread = steps - TiltEarlySteps;
            float turn = spread > 1 ? error / spread : error;
            return RunInput.Tilt(turn / _tiltTurn);
        }
        float lerp = sim.LerpSpeed;
        if (error < TouchDeadband && error > -TouchDeadband) return 0;
        int direction = error > 0f ? 1 : -1;
        // Held the other way: let go first, the turn then eases in from nothing.
        if (lerp * direction < 0f) return 0;
        float next = RunSteering.EaseTouch(lerp, _touchRate * direction) / RunSteering.StepsPerRateUnit;
        float after = error - next;
        return (after < 0f ? -after : after) < (error < 0f ? -error : error) ? RunInput.Touch(true, direction > 0) : (sbyte)0;
    }
}
