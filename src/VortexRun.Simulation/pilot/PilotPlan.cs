namespace VortexRun.Simulation;

/// <summary>
/// The pilot's way through the ring points ahead. Every obstacle makes two stations along the tube:
/// where its reach begins (the view must be at a roll it leaves free) and where it ends (the view may
/// have moved meanwhile, but only across rolls it leaves free). Backwards from the last station, each
/// station gets, for every roll, the least turning (and cost of tight passing) from there to the end,
/// moving between stations no more than the control reaches in the steps between them.
/// </summary>
internal sealed class PilotPlan
{
    /// <summary>Ring points planned ahead, the one being passed included.</summary>
    public const int Lookahead = 10;
    /// <summary>Points ahead a plan must still cover when it is used: it is made again once fewer are left.</summary>
    public const int Reused = 7;
    /// <summary>Units along the tube a station keeps beyond the obstacle's reach: a step's travel at run speed, so the view is in place before the step that meets it.</summary>
    private const double Slack = UnitsPerStep;
    /// <summary>Units the motor moves in a step at run speed (it never goes faster).</summary>
    public const double UnitsPerStep = RunMotor.RunSpeed / (double)RunSimulation.StepRate / RunRing.LapSeconds * RunRing.Length;
    /// <summary>What turning by one bin costs, against the cost of passing a tight roll.</summary>
    private const int MaxStations = 2 * Lookahead;

    private readonly double[] _at = new double[MaxStations];
    private readonly bool[] _ends = new bool[MaxStations];
    private readonly int[][] _pass = new int[MaxStations][];
    private readonly bool[][] _hard = new bool[MaxStations][];
    private readonly int[][] _cost = new int[MaxStations][];

    /// <summary>Stations in the plan.</summary>
    public int Count { get; private set; }
    /// <summary>Plans that found no way through every station (the pilot then makes for the best it can).</summary>
    public int BlindSpots { get; private set; }

    public PilotPlan()
    {
        for (int s = 0; s < MaxStations; s++) _cost[s] = new int[PilotSight.Bins];
    }

    public void Forget() => BlindSpots = 0;

    /// <summary>Where a station lies along the tube, in units from the first ring point of the plan.</summary>
    public double At(int station) => _at[station];
    /// <summary>The station ends an obstacle's reach: the way to it stays on rolls the obstacle leaves free.</summary>
    public bool EndsReach(int station) => _ends[station];
    /// <summary>The least cost on from a station at a roll bin; <see cref="PilotSight.Unreachable"/> for none.</summary>
    public int Cost(int station, int bin) => _cost[station][bin];
    /// <summary>What passing the station's obstacle costs at each roll bin (<see cref="PilotSight.Unreachable"/> within room of a blocked arc).</summary>
    public int[] Pass(int station) => _pass[station];
    /// <summary>The rolls the station's obstacle really blocks.</summary>
    public bool[] Hard(int station) => _hard[station];

    /// <summary>The first station ahead of the view at <paramref name="along"/> units from the first point; <see cref="Count"/> when none.</summary>
    public int Ahead(double along)
    {
        int s = 0;
        while (s < Count && _at[s] <= along) s++;
        return s;
    }

    /// <summary>Plans through the obstacles on the <see cref="Lookahead"/> points from <paramref name="first"/>.</summary>
    public void Make(RunObstacles obstacles, int first, PilotSight sight, PilotTurning turning)
    {
        Count = 0;
        for (int j = 0; j < Lookahead; j++)
        {
            int k = RunRing.Wrap(first + j);
            if (obstacles.TypeAt(k) == 0) continue;
            var pass = sight.Cost(obstacles, k);
            var hard = sight.Hard(obstacles, k);
            double point = j * RunRing.PointSpacing;
            Add(point - RunObstacles.ReachBefore - Slack, false, pass, hard);
            Add(point + RunObstacles.ReachAfter + Slack, true, pass, hard);
        }
        if (Count == 0) return;
        // No way through at the comfortable rate: try all the control can before giving up.
        if (Backwards(turning, full: false) || Backwards(turning, full: true)) return;
        BlindSpots++;
    }

    /// <summary>The costs of every station, from the last back; false when some station has no way on.</summary>
    private bool Backwards(PilotTurning turning, bool full)
    {
        bool through = true;
        Array.Copy(_pass[Count - 1], _cost[Count - 1], PilotSight.Bins);
        for (int s = Count - 2; s >= 0; s--)
        {
            int reach = turning.ReachBins((int)((_at[s + 1] - _at[s]) / UnitsPerStep), full);
            if (!Backward(s, reach))
            {
                // No way on from here: plan this far as if the rest were open, the best chance there is.
                through = false;
                Array.Copy(_pass[s], _cost[s], PilotSight.Bins);
            }
        }
        return through;
    }

    private void Add(double at, bool ends, int[] pass, bool[] hard)
    {
        _at[Count] = at;
        _ends[Count] = ends;
        _pass[Count] = pass;
        _hard[Count] = hard;
        Count++;
    }

    /// <summary>
    /// The costs at station s from those at s + 1, turning at most <paramref name="reach"/> bins between
    /// them, across free rolls only when s + 1 ends the reach of the obstacle s begins. False when no
    /// roll at s has a way on.
    /// </summary>
    private bool Backward(int s, int reach)
    {
        var pass = _pass[s];
        var cost = _cost[s];
        var next = _cost[s + 1];
        bool within = _ends[s + 1];
        if (reach > PilotSight.Bins / 2) reach = PilotSight.Bins / 2;
        // A turn costs more the later it comes: of two ways with equal turning, the one that turns first leaves room.
        int turnCost = 2 + s / 2;
        bool any = false;
        for (int b = 0; b < PilotSight.Bins; b++)
        {
            if (pass[b] == PilotSight.Unreachable) { cost[b] = PilotSight.Unreachable; continue; }
            int least = next[b];
            // Nearest first: a turn of d bins costs at least d, so past the best so far there is nothing better.
            bool left = true, right = true;
            for (int d = 1; d <= reach && d * turnCost < least && (left || right); d++)
            {
                if (left)
                {
                    int k = PilotSight.Wrap(b + d);
                    if (within && pass[k] == PilotSight.Unreachable) left = false;
                    else if (next[k] + d * turnCost < least) least = next[k] + d * turnCost;
                }
                if (right)
                {
                    int k = PilotSight.Wrap(b - d);
                    if (within && pass[k] == PilotSight.Unreachable) right = false;
                    else if (next[k] + d * turnCost < least) least = next[k] + d * turnCost;
                }
            }
            if (least >= PilotSight.Unreachable) { cost[b] = PilotSight.Unreachable; continue; }
            cost[b] = least + pass[b];
            any = true;
        }
        return any;
    }
}
