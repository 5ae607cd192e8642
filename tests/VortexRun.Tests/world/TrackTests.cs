/*
 * Tests the track: which ring segment the motor is in, how speed changes blend, what Clear removes
 * and where the ring points sit. Apart from the pure SegmentAt check, each test boots its own
 * WorldScene, sets the motor state or starts a SetSpeed routine, runs frames and reads the result.
 * A frame lasts 1/60 s here, so frame counts in the tests stand for fixed times.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.World;

public class TrackTests
{
    /// <summary>
    /// With 165 points on a lap of about 166.667 s, a segment lasts about 1.0101 s: 1.02 is just
    /// past one segment and gives 1, while 166.0 / 1.0101 is 164.3 and gives 164. Whole laps drop
    /// out, so three laps plus 83 s gives 82. Exactly at the lap start the motor is in no segment
    /// yet, hence -1.
    /// </summary>
    [Theory]
    [InlineData(0.0, -1)]
    [InlineData(0.5, 0)]
    [InlineData(1.02, 1)]
    [InlineData(166.0, 164)]
    [InlineData(166.667, -1)]          // a whole lap later: the exact start again
    [InlineData(166.667 + 0.5, 0)]
    [InlineData(3 * 166.667 + 83.0, 82)]
    public void Segment_number_follows_the_motor_clip_time(double clipTime, int expected)
    {
        var w = WorldScene.Boot();
        w.HoldMotorAt(clipTime);
        Engine.RunFrame();
        Assert.Equal(expected, w.track.nearestPointNumber);
    }

    [Fact]
    public void Segment_k_spans_the_lap_fraction_from_k_over_165_exclusive_to_k_plus_1_over_165()
    {
        for (int k = 0; k < Track.PointCount; k++)
        {
            // The probes stay a microsecond inside each end, because rounding could put a time
            // exactly on a boundary on either side.
            double lo = k * Track.LapSeconds / Track.PointCount, hi = (k + 1) * Track.LapSeconds / Track.PointCount;
            Assert.Equal(k, Track.SegmentAt(lo + 1e-6));
            Assert.Equal(k, Track.SegmentAt(hi - 1e-6));
        }
    }

    [Fact]
    public void First_frame_plays_the_loop_which_runs_on_game_time_at_the_initial_speed()
    {
        var w = WorldScene.Boot();
        var anim = w.track.Owner.GetComponent<Animation>()!;
        Assert.True(anim.IsPlaying("MotorAnim"));
        Assert.Equal(0.1f, w.track.animSpeed);
        // Sixty frames are one second, which at speed 0.1 moves the clip by 0.1 s; at time scale 0
        // the next sixty must add nothing.
        Engine.RunFrames(60);
        Assert.Equal(0.1, w.track.MotorState!.time, 3);
        Engine.Time.timeScale = 0f;
        Engine.RunFrames(60);
        Assert.Equal(0.1, w.track.MotorState!.time, 3);
    }

    [Fact]
    public void SetSpeed_blends_on_real_time_and_reaches_the_end_value_exactly()
    {
        var w = WorldScene.Boot();
        // A zero duration applies the speed within StartRoutine, giving the blend a known start:
        // halfway from 0.3 to 5 is 0.3 + 4.7 × 0.5 = 2.65.
        w.track.StartRoutine(w.track.SetSpeed(0.3f, 0f));
        Assert.Equal(0.3f, w.track.animSpeed);
        w.track.StartRoutine(w.track.SetSpeed(5f, 1f));
        Engine.RunFrames(30);                       // 0.5 s of real time
        Assert.Equal(2.65f, w.track.animSpeed, 4);
        Assert.Equal(2.65f, w.track.MotorState!.speed, 4);
        // One frame more than the blend needs, so rounding in the summed frame times cannot leave
        // it just short of the end.
        Engine.RunFrames(31);
        Assert.Equal(5f, w.track.animSpeed);
        Engine.RunFrames(2);
        Assert.Equal(0, w.track.RunningRoutineCount);
        Assert.Equal(5f, w.track.MotorState!.speed);

        // 5 + (0.8 − 5) × 1 is 0.8000002 in floats: the end must be the target itself.
        w.track.StartRoutine(w.track.SetSpeed(0.8f, 2f));
        Engine.RunSeconds(2.1);
        Assert.Equal(0.8f, w.track.animSpeed);
    }

    [Fact]
    public void SetSpeed_finishes_while_paused_but_the_motor_stands_still()
    {
        var w = WorldScene.Boot();
        Engine.Time.timeScale = 0f;
        double before = w.track.MotorState!.time;
        w.track.StartRoutine(w.track.SetSpeed(5f, 0.3f));
        // Half a second of real time outlasts the 0.3 s blend, while the clip runs on game time
        // and so must not move.
        Engine.RunFrames(30);
        Assert.Equal(5f, w.track.animSpeed);
        Assert.Equal(0, w.track.RunningRoutineCount);
        Assert.Equal(before, w.track.MotorState!.time);
    }

    [Fact]
    public void SetSpeed_zero_at_once_stops_the_motor_and_ends_in_the_same_frame()
    {
        var w = WorldScene.Boot();
        w.track.StartRoutine(w.track.SetSpeed(5f, 0f));
        Engine.RunFrames(10);
        w.track.CancelRoutines();
        // With no time to blend over, the routine must finish inside StartRoutine; the count is
        // read before any frame runs.
        w.track.StartRoutine(w.track.SetSpeed(0f, 0f));
        Assert.Equal(0f, w.track.animSpeed);
        Assert.Equal(0, w.track.RunningRoutineCount);
        double t = w.track.MotorState!.time;
        Engine.RunFrames(10);
        Assert.Equal(t, w.track.MotorState!.time);

        // A negative duration counts as zero: the speed is set at once and no routine is left
        // running.
        w.track.StartRoutine(w.track.SetSpeed(2f, -1f));
        Assert.Equal(2f, w.track.animSpeed);
        Assert.Equal(0, w.track.RunningRoutineCount);
    }

    [Fact]
    public void A_speed_change_after_a_cancel_starts_from_the_speed_reached()
    {
        var w = WorldScene.Boot();
        w.track.StartRoutine(w.track.SetSpeed(0f, 0f));
        w.track.StartRoutine(w.track.SetSpeed(4f, 1f));
        Engine.RunFrames(15);                       // a quarter: speed 1
        Assert.Equal(1f, w.track.animSpeed, 4);
        w.track.CancelRoutines();
        // The new blend must start from the 1 reached, not from the cancelled target of 4; halfway
        // through it is 1 + (0.8 - 1) × 0.5 = 0.9.
        w.track.StartRoutine(w.track.SetSpeed(0.8f, 2f));
        Assert.Equal(1f, w.track.animSpeed, 4);
        Engine.RunFrames(60);                       // half of 2 s: halfway from 1 to 0.8
        Assert.Equal(0.9f, w.track.animSpeed, 4);
    }

    [Fact]
    public void SetSpeed_starts_the_loop_if_it_was_stopped_without_rewinding()
    {
        var w = WorldScene.Boot();
        var state = w.track.MotorState!;
        // The state is stopped directly, away from the clip's start, so a restart that rewinds
        // would show as a time other than 42.
        state.time = 42.0;
        state.playing = false;
        w.track.StartRoutine(w.track.SetSpeed(1f, 0f));
        Assert.True(state.playing);
        Assert.Equal(42.0, state.time);
    }

    [Fact]
    public void Clear_removes_everything_on_the_ring_and_keeps_the_points()
    {
        var w = WorldScene.Boot();
        // First, middle and last point with two children each, so a loop that stops short or skips
        // siblings while removing leaves something to count.
        foreach (int k in new[] { 0, 17, 164 })
        {
            new SceneObject("a").SetParent(w.track.points[k]);
            new SceneObject("b").SetParent(w.track.points[k]);
        }
        w.track.Clear();
        // The count is taken after a frame, so removal need not be immediate.
        Engine.RunFrame();
        Assert.Equal(0, w.ObstacleCount());
        Assert.Equal(Track.PointCount, w.track.points.Count);
        Assert.All(w.track.points, p => Assert.False(p.IsDestroyed));
    }

    [Fact]
    public void Ring_points_sit_where_the_motor_is_at_their_loop_time()
    {
        var w = WorldScene.Boot();
        foreach (int k in new[] { 0, 1, 40, 82, 123, 164 })
        {
            w.HoldMotorAt(WorldScene.AtPoint(k));
            Engine.RunFrame();
            var point = w.track.points[k];
            // Both directions are compared as well as the position, since a point in the right
            // place could still be rolled or turned. For unit vectors a dot product above 0.99999
            // allows about a quarter of a degree.
            Assert.True(Vector3.Distance(point.Position, w.motor.Position) < 1e-3f, $"point {k}");
            Assert.True(Vector3.Dot(point.Up, w.motor.Up) > 0.99999f, $"point {k} up");
            Assert.True(Vector3.Dot(point.Forward, w.motor.Forward) > 0.99999f, $"point {k} forward");
        }
    }
}
