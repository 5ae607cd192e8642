using System.Numerics;
using VortexRun.Platform;
using VortexRun.Simulation;
using VortexRun.Tests.World;

namespace VortexRun.Tests.Obstacles;

/// <summary>
/// Hard but fair: for every sequence and every type it can draw, a player steering at the default
/// rate can always reach a gap. The gaps are the simulation's blocked arcs (held to the drawn bodies
/// below), and the angles come from the generator's own rules.
/// </summary>
public class FairnessTests
{
    private const int Bins = 720;                   // half-degree bins around the tube
    private const float BinDegrees = 360f / Bins;
    /// <summary>Tilting at 0.5 g at the default sensitivity: 5.4° per 1/60 s.</summary>
    private const float SteerDegreesPerSecond = 324f;
    /// <summary>Room a player needs beside every edge, in bins (2°).</summary>
    private const int ReactionMarginBins = 4;
    private const float RunSpeed = 5f;
    private static readonly double SecondsPerPoint = Track.LapSeconds / Track.PointCount / RunSpeed;
    private static readonly float UnitsPerSecond = LoopPath.Length / (float)(Track.LapSeconds / RunSpeed);
    /// <summary>How long the 1.8-unit crash ray overlaps an obstacle while flying through it.</summary>
    private static readonly double CrashWindow = (1.8 + ObstacleShapes.Depth) / UnitsPerSecond;

    /// <summary>Which half-degree bins of the camera's circle an unrolled obstacle of each type blocks, as the crash test sees it.</summary>
    private static bool[][] MeasureBlocked()
    {
        var masks = new bool[12][];
        for (int type = 1; type <= 11; type++)
        {
            var mask = new bool[Bins];
            for (int i = 0; i < Bins; i++) mask[i] = ObstacleArcs.Blocks(type, i * BinDegrees, i * BinDegrees);
            masks[type] = mask;
        }
        return masks;
    }

    /// <summary>The sequences' angle rules, as a run's generator applies them.</summary>
    private static readonly RunGenerator Rules = new RunSimulation(new RunStart(1, RunStart.Tilt, 0.5f, 0f, 0.0)).Generator;

    private static int StepAt(double seconds) => (int)Math.Round(seconds * RunSimulation.StepRate);

    private static int Types(int sequence, out int[] types)
    {
        types = sequence >= 16 ? new[] { 1, 8 } : sequence >= 13 ? new[] { 2, 3, 4, 5, 6, 7, 9, 10, 11 } : new[] { 2, 5, 7 };
        return sequence >= 16 ? 0 : sequence >= 13 ? 2 : sequence < 7 ? 1 : 0;
    }

    /// <summary>Free bins of an obstacle rolled by an angle, less the reaction margin beside every edge.</summary>
    private static void FreeBins(bool[] blocked, float roll, bool[] free)
    {
        int shift = (int)MathF.Round(roll / BinDegrees);
        for (int i = 0; i < Bins; i++) free[i] = true;
        for (int i = 0; i < Bins; i++)
        {
            if (!blocked[i]) continue;
            for (int m = -ReactionMarginBins; m <= ReactionMarginBins; m++)
                free[(((i + shift + m) % Bins) + Bins) % Bins] = false;
        }
    }

    /// <summary>Spreads the reachable bins by up to <paramref name="reach"/> bins, staying inside <paramref name="within"/> if given.</summary>
    private static void Spread(bool[] reachable, int reach, bool[]? within)
    {
        if (reach >= Bins / 2 && within == null) { Array.Fill(reachable, true); return; }
        var dist = new int[Bins];
        for (int i = 0; i < Bins; i++) dist[i] = reachable[i] ? 0 : int.MaxValue;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < 2 * Bins; k++)
            {
                int i = k % Bins, prev = (i - 1 + Bins) % Bins;
                if (within != null && !within[i]) continue;
                if (dist[prev] != int.MaxValue && (within == null || within[prev]) && dist[prev] + 1 < dist[i]) dist[i] = dist[prev] + 1;
            }
            for (int k = 2 * Bins - 1; k >= 0; k--)
            {
                int i = k % Bins, next = (i + 1) % Bins;
                if (within != null && !within[i]) continue;
                if (dist[next] != int.MaxValue && (within == null || within[next]) && dist[next] + 1 < dist[i]) dist[i] = dist[next] + 1;
            }
        }
        for (int i = 0; i < Bins; i++) reachable[i] = dist[i] <= reach;
    }

    /// <summary>
    /// Flies through obstacles met at the given times and rolls: at each one the player must be in a gap
    /// for the whole crash window (moving only inside the gap), then may steer freely until the next.
    /// Returns the index of the first obstacle no path gets through, or −1.
    /// </summary>
    private static int FirstUnfair(IReadOnlyList<(double time, bool[] blocked, float roll)> obstacles, float rate)
    {
        var reachable = new bool[Bins];
        Array.Fill(reachable, true);
        var free = new bool[Bins];
        for (int n = 0; n < obstacles.Count; n++)
        {
            var (time, blocked, roll) = obstacles[n];
            FreeBins(blocked, roll, free);
            bool any = false;
            for (int i = 0; i < Bins; i++) { reachable[i] &= free[i]; any |= reachable[i]; }
            if (!any) return n;
            Spread(reachable, (int)(rate * CrashWindow / BinDegrees), free);
            double gap = n + 1 < obstacles.Count ? obstacles[n + 1].time - time : 1.0;
            Spread(reachable, (int)(rate * Math.Max(0.0, gap - CrashWindow) / BinDegrees), null);
        }
        return -1;
    }

    [Fact]
    public void The_arcs_block_what_the_obstacle_shows_at_the_camera_radius()
    {
        var w = WorldScene.Boot();
        var masks = MeasureBlocked();
        for (int type = 1; type <= 11; type++)
        {
            var mesh = w.data.obstacles.ForType(type)!.Find("Body")!.GetComponent<MeshRenderer>()!.mesh!;
            var seen = new bool[Bins];
            for (int i = 0; i < Bins; i++)
            {
                var at = Section.At(i * BinDegrees, Section.CameraRadius);
                seen[i] = DrawnObstacle.FirstHit(mesh, new Vector3(at.X, at.Y, -2f), Vector3.UnitZ) < float.PositiveInfinity;
            }
            int blockedCount = 0;
            for (int i = 0; i < Bins; i++)
            {
                if (masks[type][i]) blockedCount++;
                // Nothing invisible ever stops the player...
                if (masks[type][i]) Assert.True(seen[i], $"type {type}: blocked without geometry at {i * BinDegrees}°");
                // ...and what is shown stops them, apart from a forgiving sliver at each edge.
                bool nearEdge = false;
                int slack = (int)MathF.Ceiling((ObstacleArcs.GraceDegrees + 0.6f) / BinDegrees);
                for (int m = -slack; m <= slack; m++) nearEdge |= !seen[(i + m + Bins) % Bins];
                if (seen[i] && !nearEdge) Assert.True(masks[type][i], $"type {type}: geometry that blocks nothing at {i * BinDegrees}°");
            }
            Assert.InRange(blockedCount, Bins / 8, Bins * 7 / 10);
        }
    }

    [Fact]
    public void The_crash_ray_in_flight_meets_the_drawn_obstacle_exactly_at_the_blocked_rolls()
    {
        // The whole chain the gaps above stand for, as the scene presents it: motor frame, pivot
        // roll, camera offset, the obstacle rolled on its ring point, and the crash ray as the camera
        // would cast it, against the body drawn there. A crash is then where it is seen.
        var w = WorldScene.Boot();
        var masks = MeasureBlocked();
        var clip = (MotorClip)w.track.MotorState!.clip;
        var camera = w.camera.GetComponent<Camera>()!;
        const int point = 60;
        const float obstacleRoll = 37f;
        var failures = new List<string>();
        for (int type = 1; type <= 11; type++)
        {
            Engine.Random.QueueFloat(0.5f);
            var hung = w.generator.Hang(point, type, obstacleRoll, null)!.Owner;
            for (float relative = 0f; relative < 360f; relative += 2.5f)
            {
                int bin = (int)MathF.Round(relative / BinDegrees) % Bins;
                if (NearEdge(masks[type], bin, 3)) continue;
                w.pivot.LocalEulerAngles = new Vector3(0, 0, obstacleRoll + relative);
                bool hit = false;
                // Fly from 1.5 points before the ring point to half a point past it, 0.3 units a step.
                for (float d = -6f; d <= 2f && !hit; d += 0.3f)
                {
                    clip.Sample((float)((point * WorldContent.PointSpacing + d) / LoopPath.Length * Track.LapSeconds), out var pos, out var rot);
                    w.motor.LocalPosition = pos;
                    w.motor.LocalRotation = rot;
                    var ray = camera.ScreenPointToRay(new Vector2(Engine.Screen.width * 0.5f, Engine.Screen.height * 0.5f));
                    hit = DrawnObstacle.Meets(hung, ray.origin - w.camera.Forward, ray.direction, 1.8f);
                }
                if (hit != masks[type][bin]) failures.Add($"type {type} at {relative}°: {(hit ? "hit" : "missed")}");
            }
            w.track.Clear();
            Engine.RunFrame();
        }
        Assert.Empty(failures);
    }

    private static bool NearEdge(bool[] mask, int bin, int slack)
    {
        for (int m = -slack; m <= slack; m++)
            if (mask[(bin + m + Bins) % Bins] != mask[bin]) return true;
        return false;
    }

    [Fact]
    public void Every_sequence_leaves_a_reachable_gap_for_every_type_it_draws()
    {
        var masks = MeasureBlocked();
        var failures = new List<string>();
        var list = new List<(double, bool[], float)>();
        for (int sequence = 1; sequence <= 18; sequence++)
        {
            int skip = Types(sequence, out var types);
            double step = (skip + 1) * SecondsPerPoint;
            foreach (int type in types)
                foreach (double start in new[] { 0.0, 37.3, 101.9, 250.4, 613.1 })
                {
                    list.Clear();
                    for (double t = start; t < start + 30.0; t += step)
                    {
                        list.Add((t, masks[type], Rules.SequenceAngle(sequence, StepAt(t))));
                    }
                    int bad = FirstUnfair(list, SteerDegreesPerSecond);
                    if (bad >= 0) failures.Add($"sequence {sequence} type {type} from {start} s: stuck at {list[bad].Item1:0.00} s");
                }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void The_simulated_player_is_not_trivially_fast()
    {
        // The check above means something only if a much slower player does get stuck somewhere.
        var masks = MeasureBlocked();
        var list = new List<(double, bool[], float)>();
        for (double t = 0; t < 30.0; t += SecondsPerPoint)
        {
            list.Add((t, masks[2], Rules.SequenceAngle(12, StepAt(t))));
        }
        Assert.Equal(-1, FirstUnfair(list, SteerDegreesPerSecond));
        Assert.NotEqual(-1, FirstUnfair(list, SteerDegreesPerSecond * 0.5f));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Whole_runs_from_the_generator_stay_fair_across_sequence_changes(int seed)
    {
        var masks = MeasureBlocked();
        // The run's generator and obstacles as the simulation steps them, the motor at run speed: the
        // layout does not depend on the steering, so no crash has to be dodged to see all of it.
        var obstacles = new RunObstacles();
        var motor = new RunMotor(0.0);
        var events = new RunEvents();
        int segment = RunRing.SegmentAt(motor.time);
        var generator = new RunGenerator(new GRandom(seed), obstacles, segment);
        var placed = new List<(int type, float roll)>();
        var onPoint = new int[RunRing.PointCount];
        Array.Fill(onPoint, -1);
        var passedAt = new Dictionary<int, double>();
        for (int step = 1; step <= 150 * RunSimulation.StepRate; step++)
        {
            events.Clear();
            motor.Step();
            int previous = segment;
            segment = RunRing.SegmentAt(motor.time);
            generator.Step(step, segment, events);
            for (int i = 0; i < events.PlacedCount; i++)
            {
                int k = events.Placed(i);
                onPoint[k] = placed.Count;
                placed.Add((obstacles.TypeAt(k), obstacles.AngleAt(k)));
            }
            // The motor has just passed ring point `segment`.
            if (segment != previous && segment >= 0 && onPoint[segment] >= 0 && !passedAt.ContainsKey(onPoint[segment]))
                passedAt[onPoint[segment]] = (double)step / RunSimulation.StepRate;
            obstacles.RemovePassed(previous, segment, events);
        }
        var met = new List<(double, bool[], float)>();
        for (int i = 0; i < placed.Count; i++)
            if (passedAt.TryGetValue(i, out double t)) met.Add((t, masks[placed[i].type], placed[i].roll));
        met.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        Assert.True(met.Count > 300, $"only {met.Count} obstacles met");
        int bad = FirstUnfair(met, SteerDegreesPerSecond);
        Assert.True(bad < 0, bad < 0 ? "" : $"stuck at obstacle {bad} ({met[bad].Item1:0.00} s)");
    }
}
