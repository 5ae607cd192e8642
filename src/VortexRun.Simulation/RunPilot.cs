namespace VortexRun.Simulation;

/// <summary>
/// A pilot that flies the simulation from its state alone, one input a step: for the ring points
/// coming up it learns which rolls their obstacles block (with room to spare), plans the way through
/// them with the least turning that its turning rate can make between two obstacles, and steers
/// along it with the control's input (tilt or touch). It reads only the simulation, so it flies a
/// run the same anywhere, and the leaderboard runs it beside a posted run's replay to tell the game's
/// own pilot from a person. Replans only when the window ahead moves on or an obstacle is hung in it;
/// nothing is allocated once it is made.
/// </summary>
public sealed class RunPilot
{
    public const int Bins = 72;
    public const float BinDegrees = 360f / Bins;
    /// <summary>Ring points planned ahead, the one being passed included.</summary>
    public const int Lookahead = 8;
    /// <summary>Room kept beside every blocked roll, degrees.</summary>
    private const float Room = 7f;
    /// <summary>Share of the full turning rate the plan counts on; a touch eases in from nothing each time it is pressed.</summary>
    private const float TiltShare = 0.7f, TouchShare = 0.35f;
    private const int Unreachable = int.MaxValue / 4;

    private readonly int[][] _cost = new int[Lookahead][];
    /// <summary>Rolls blocked at each ring point, learnt once per obstacle hung there (its type and angle).</summary>
    private readonly bool[][] _blockedAt = new bool[RunRing.PointCount][];
    private readonly int[] _learntType = new int[RunRing.PointCount];
    private readonly float[] _learntAngle = new float[RunRing.PointCount];
    /// <summary>Rolls blocked at the window's first point, as of the last plan.</summary>
    private bool[] _blocked = null!;
    private int _plannedFrom = -1;
    private int _reach;

    public RunPilot()
    {
        for (int j = 0; j < Lookahead; j++) _cost[j] = new int[Bins];
        for (int k = 0; k < RunRing.PointCount; k++) _blockedAt[k] = new bool[Bins];
    }

    /// <summary>The input of the coming step.</summary>
    public sbyte Input(RunSimulation sim)
    {
        var start = sim.Start;
        // Degrees the plan counts on turning in a step.
        float perStep = start.ControlType == RunStart.Touch
            ? RunMath.Lerp(0.6f, 1.9f, start.Sensitivity) * 6f * 60f / RunSimulation.StepRate * TouchShare
            : 8f * RunMath.Lerp(0.7f, 2f, start.Sensitivity) * 60f / RunSimulation.StepRate * TiltShare;
        double unitsPerStep = Math.Max(sim.Speed, 0.8f) / (double)RunSimulation.StepRate / RunRing.LapSeconds * RunRing.Length;
        double distance = RunRing.DistanceAt(sim.MotorTime);

        // The first point whose obstacle can still be met, and how far ahead its reach begins.
        int first = (int)(distance / RunRing.PointSpacing);
        if (RunRing.Offset(first * RunRing.PointSpacing + RunObstacles.ReachAfter, distance) < 0) first++;
        first = RunRing.Wrap(first);
        double toReach = RunRing.Offset(first * RunRing.PointSpacing - RunObstacles.ReachBefore, distance);

        if (first != _plannedFrom || PlacedInWindow(sim, first))
        {
            double gap = RunRing.PointSpacing - RunObstacles.ReachBefore - RunObstacles.ReachAfter;
            _reach = Math.Max(1, (int)(gap / unitsPerStep * perStep / BinDegrees));
            Plan(sim, first);
            _plannedFrom = first;
        }

        float roll = sim.Roll;
        int at = BinOf(roll);
        int reachNow = toReach <= 0 ? 0 : (int)(toReach / unitsPerStep * perStep / BinDegrees);
        int target = at, best = Unreachable;
        var firstCost = _cost[0];
        // A roll d bins away costs at least d: past the best so far there is nothing better.
        for (int d = 0; d <= Math.Min(reachNow, Bins / 2) && d < best; d++)
        {
            int left = Wrap(at + d), right = Wrap(at - d);
            if (firstCost[left] != Unreachable && firstCost[left] + d < best) (best, target) = (firstCost[left] + d, left);
            if (firstCost[right] != Unreachable && firstCost[right] + d < best) (best, target) = (firstCost[right] + d, right);
        }
        // No way through the whole window at the rate counted on: make for the nearest free roll of the first point.
        for (int d = 0; best == Unreachable && d <= Bins / 2; d++)
        {
            if (!_blocked[Wrap(at + d)]) (best, target) = (d, Wrap(at + d));
            else if (!_blocked[Wrap(at - d)]) (best, target) = (d, Wrap(at - d));
        }
        float error = Signed(target * BinDegrees + BinDegrees / 2 - roll);
        if (start.ControlType == RunStart.Touch)
            return error > 2f ? (sbyte)1 : error < -2f ? (sbyte)-1 : (sbyte)0;
        // A negative acceleration turns left, towards larger rolls.
        return RunInput.Tilt(Math.Clamp(-error / 8f, -1f, 1f));
    }

    /// <summary>Least turning, in bins weighted by how late it comes, from each roll at each point of the window to its end.</summary>
    private void Plan(RunSimulation sim, int first)
    {
        for (int j = Lookahead - 1; j >= 0; j--)
        {
            var blocked = _blocked = Blocked(sim, RunRing.Wrap(first + j));
            var cost = _cost[j];
            for (int b = 0; b < Bins; b++)
            {
                if (blocked[b]) { cost[b] = Unreachable; continue; }
                if (j == Lookahead - 1) { cost[b] = 0; continue; }
                int least = Unreachable;
                var next = _cost[j + 1];
                // A turn costs more the later it comes: of two ways with equal turning, the one that turns first leaves room.
                int weight = j + 2;
                // Nearest first: a turn of d bins costs at least weight × d, so past the best so far there is nothing better.
                for (int d = 0; d <= _reach && weight * d < least; d++)
                {
                    int here = next[Wrap(b + d)], there = next[Wrap(b - d)];
                    if (here != Unreachable && here + weight * d < least) least = here + weight * d;
                    if (there != Unreachable && there + weight * d < least) least = there + weight * d;
                }
                cost[b] = least;
            }
        }
    }

    /// <summary>Whether the last step hung an obstacle on a point of the window (they are hung far ahead, so seldom).</summary>
    private static bool PlacedInWindow(RunSimulation sim, int first)
    {
        var events = sim.Events;
        for (int i = 0; i < events.PlacedCount; i++)
        {
            int ahead = events.Placed(i) - first;
            if (ahead < 0) ahead += RunRing.PointCount;
            if (ahead < Lookahead) return true;
        }
        return false;
    }

    private bool[] Blocked(RunSimulation sim, int point)
    {
        int type = sim.Obstacles.TypeAt(point);
        float angle = sim.Obstacles.AngleAt(point);
        var blocked = _blockedAt[point];
        if (type == _learntType[point] && angle == _learntAngle[point]) return blocked;
        (_learntType[point], _learntAngle[point]) = (type, angle);
        for (int b = 0; b < Bins; b++)
        {
            float rel = b * BinDegrees - angle;
            blocked[b] = type != 0 && ObstacleArcs.Blocks(type, rel - Room, rel + BinDegrees + Room);
        }
        return blocked;
    }

    private static int BinOf(float roll) => Wrap((int)(roll / BinDegrees));

    private static int Wrap(int bin) => ((bin % Bins) + Bins) % Bins;

    /// <summary>An angle brought to −180..180.</summary>
    private static float Signed(float degrees)
    {
        degrees -= 360f * (float)RunMath.Floor((degrees + 180f) / 360.0);
        return degrees;
    }
}
