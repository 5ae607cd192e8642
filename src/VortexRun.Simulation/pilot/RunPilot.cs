namespace VortexRun.Simulation;

/// <summary>
/// The game's own pilot: flies a run from the simulation's state alone, one input a step. It learns
/// which rolls each obstacle coming up blocks, plans the way through the next ring points with the
/// least turning that its control can make between them (<see cref="PilotPlan"/>), and steers for the
/// roll the plan wants at the next station, with the run's control and sensitivity. The attract mode
/// flies it, and the leaderboard flies it beside a posted run's replay to tell the game's pilot from a
/// person, so it reads nothing but the simulation and behaves the same anywhere. A pilot starts afresh
/// on each new simulation it is handed; it replans only when the points ahead move on or an obstacle is
/// hung among them, and allocates nothing once made.
/// </summary>
public sealed class RunPilot
{
    public const int Bins = PilotSight.Bins;
    public const float BinDegrees = PilotSight.BinDegrees;

    private readonly PilotSight _sight = new();
    private readonly PilotPlan _plan = new();
    private readonly PilotTurning _turning = new();
    private readonly PilotTouch _touch = new();
    private RunSimulation? _flying;
    private int _plannedFrom;
    private int _target;

    /// <summary>The roll the pilot is making for, degrees; NaN while nothing is ahead.</summary>
    public float TargetRoll { get; private set; } = float.NaN;
    /// <summary>Plans of this run that found no way through all the points ahead.</summary>
    public int BlindSpots => _plan.BlindSpots;

    /// <summary>The input of the coming step.</summary>
    public sbyte Input(RunSimulation sim)
    {
        if (!ReferenceEquals(sim, _flying)) Begin(sim);
        double distance = RunRing.DistanceAt(sim.MotorTime);
        // The first point whose obstacle can still be met (its station past the reach not yet passed).
        int first = (int)(distance / RunRing.PointSpacing);
        if (RunRing.Offset(first * RunRing.PointSpacing + RunObstacles.ReachAfter + PilotPlan.UnitsPerStep, distance) <= 0) first++;
        first = RunRing.Wrap(first);
        // The plan reaches a fixed way ahead and is made again once the view is a few points into it,
        // or when an obstacle is hung on one of its points.
        int into = _plannedFrom < 0 ? -1 : first - _plannedFrom;
        if (into < 0) into += RunRing.PointCount;
        if (_plannedFrom < 0 || into > PilotPlan.Lookahead - PilotPlan.Reused || PlacedAhead(sim, _plannedFrom))
        {
            _plan.Make(sim.Obstacles, first, _sight, _turning);
            _plannedFrom = first;
        }

        double along = RunRing.Offset(distance, _plannedFrom * RunRing.PointSpacing);
        int station = _plan.Ahead(along);
        if (station >= _plan.Count)
        {
            TargetRoll = float.NaN;
            _target = -1;
            return 0;
        }
        int steps = (int)((_plan.At(station) - along) / PilotPlan.UnitsPerStep);
        float roll = sim.Roll;
        _target = Choose(station, BinOf(roll), _turning.ReachBins(steps));
        TargetRoll = _target * BinDegrees + BinDegrees / 2;
        if (sim.Start.ControlType == RunStart.Touch)
        {
            int touch = _touch.Choose(sim, _plan, station, along, _turning.TouchRate);
            if (touch != PilotTouch.Undecided) return (sbyte)touch;
        }
        return _turning.Toward(sim, Signed(TargetRoll - roll), steps);
    }

    private void Begin(RunSimulation sim)
    {
        _flying = sim;
        _sight.Forget();
        _plan.Forget();
        _turning.For(sim.Start);
        _plannedFrom = -1;
        _target = -1;
    }

    /// <summary>
    /// The roll bin to be at when the station comes: the cheapest way on among those within reach
    /// (across free rolls only while within an obstacle's reach), the one already made for when it is
    /// as good; out of reach everywhere, the nearest way on.
    /// </summary>
    private int Choose(int station, int at, int reach)
    {
        bool within = _plan.EndsReach(station);
        var hard = _plan.Hard(station);
        if (reach > Bins / 2) reach = Bins / 2;
        int best = -1, bestCost = PilotSight.Unreachable, kept = PilotSight.Unreachable;
        int nearest = -1;
        bool left = true, right = true;
        // A way d bins off costs at least d: past the best so far there is nothing better.
        for (int d = 0; d <= Bins / 2 && (left || right) && d <= bestCost; d++)
        {
            for (int side = 0; side < 2; side++)
            {
                if (side == 0 ? !left : !right) continue;
                int b = PilotSight.Wrap(side == 0 ? at + d : at - d);
                if (within && d > 0 && hard[b])
                {
                    if (side == 0) left = false; else right = false;
                    continue;
                }
                int c = _plan.Cost(station, b);
                if (c >= PilotSight.Unreachable) continue;
                if (nearest < 0) nearest = b;
                if (d > reach) continue;
                c += d;
                if (b == _target) kept = c;
                if (c < bestCost) (best, bestCost) = (b, c);
            }
            // Past the reach only the nearest way on is wanted, once found.
            if (d >= reach && (best >= 0 || nearest >= 0)) break;
        }
        if (best < 0) return nearest >= 0 ? nearest : at;
        return kept <= bestCost ? _target : best;
    }

    /// <summary>Whether the last step hung an obstacle on a point of the plan (they are hung far ahead, so seldom).</summary>
    private static bool PlacedAhead(RunSimulation sim, int first)
    {
        var events = sim.Events;
        for (int i = 0; i < events.PlacedCount; i++)
        {
            int ahead = events.Placed(i) - first;
            if (ahead < 0) ahead += RunRing.PointCount;
            if (ahead < PilotPlan.Lookahead) return true;
        }
        return false;
    }

    private static int BinOf(float roll) => PilotSight.Wrap((int)(roll / BinDegrees) % Bins);

    /// <summary>An angle brought to −180..180.</summary>
    private static float Signed(float degrees)
    {
        degrees -= 360f * (float)RunMath.Floor((degrees + 180f) / 360.0);
        return degrees;
    }
}
