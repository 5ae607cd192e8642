/*
 * Pins the rules of a run piece by piece, then as a whole. Motor, steering, crash, near-miss and
 * removal rules are checked with small hand-set states and exact numbers, obstacles often being
 * placed without any simulation around them. Whole runs come from a pilot's record: it is advanced
 * input by input to watch the events, replayed on many threads, or spoiled to see it refused. The
 * sine, angle and tilt arithmetic has its own class at the end.
 */
using VortexRun.Simulation;

namespace VortexRun.Tests.Simulation;

public class RunSimulationTests
{
    /// <summary>
    /// Starts at roll 10 and motor time 3.5, not zero; the rolls expected below count from that 10.
    /// </summary>
    private static RunSimulation Fresh(byte control = RunStart.Tilt, float sensitivity = 0.5f, ulong seed = 1) =>
        new(new RunStart(seed, control, sensitivity, 10f, 3.5));

    /// <summary>
    /// Steps × 1000 / 120, rounded down: 119 gives 991.67, so 991. The product outgrows an int long
    /// before the score does, and from 257698038 steps the score itself would, so it stays at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 8)]
    [InlineData(119, 991)]
    [InlineData(120, 1000)]
    [InlineData(72000, 600000)]
    [InlineData(257698037, 2147483641)]
    [InlineData(257698038, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_score_is_the_steps_in_milliseconds_rounded_down(int steps, int score) => Assert.Equal(score, RunSimulation.ScoreOf(steps));

    [Fact]
    public void The_motor_eases_to_run_speed_over_one_second_of_steps_and_back_over_a_third_after_a_pause()
    {
        var sim = Fresh();
        for (int i = 0; i < 60; i++) sim.Advance(0);
        // Halfway through the 120-step ramp the speed is midway between start and run speed, so
        // the ramp is linear there.
        Assert.Equal(RunMotor.StartSpeed + (RunMotor.RunSpeed - RunMotor.StartSpeed) * 0.5f, sim.Speed, 5);
        for (int i = 0; i < 60; i++) sim.Advance(0);
        Assert.Equal(5f, sim.Speed);

        double time = sim.MotorTime;
        sim.Pause();
        // A second pause must change nothing: step and motor time hold while the speed is 0.
        sim.Pause();
        Assert.Equal((true, 0f, 120, time), (sim.Paused, sim.Speed, sim.Step, sim.MotorTime));
        // No separate resume call exists here: advancing ends the pause and is itself the first
        // step of the ramp, so the loop below starts at 1.
        sim.Advance(0);
        Assert.True(sim.Events.Has(RunEvent.Resumed));
        Assert.False(sim.Paused);
        for (int i = 1; i < RunMotor.ResumeRampSteps; i++) sim.Advance(0);
        Assert.Equal(5f, sim.Speed);
    }

    /// <summary>
    /// In both modes the roll moves by half the speed each step. Tilt at −16 takes 10 to 2, then to
    /// −6, kept as 354; touch at an eased 1.25 takes 10 to 10.625, and letting go zeroes that speed
    /// with no drift.
    /// </summary>
    [Fact]
    public void Tilt_turns_by_the_acceleration_and_touch_eases_in_and_stops_at_once()
    {
        var tilt = Fresh(RunStart.Tilt, 1f);
        tilt.Advance(RunInput.Tilt(1f));
        Assert.Equal((-16f, 2f), (tilt.RotationSpeed, tilt.Roll));
        tilt.Advance(RunInput.Tilt(1f));
        Assert.Equal(354f, tilt.Roll);

        var touch = Fresh(RunStart.Touch, 0.5f);
        touch.Advance(RunInput.Touch(true, left: true));
        Assert.Equal((7.5f, 1.25f), (touch.RotationSpeed, touch.LerpSpeed));
        Assert.Equal(10.625f, touch.Roll);
        touch.Advance(RunInput.Touch(false, false));
        Assert.Equal((0f, 10.625f), (touch.LerpSpeed, touch.Roll));
    }

    /// <summary>
    /// The block is within reach from 8.65 to 10.95 units into the 20-unit step, about 43% to 55%
    /// of the way. Turning 120° from 200° covers 252°–266° in that time, short of 316°; turning
    /// 240° covers 304°–331° and hits.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]       // straight into the block
    [InlineData(180f, 0f, false)]    // on the far side all along
    [InlineData(200f, 120f, false)]  // turning, but past the block's reach only after the turn's early part
    [InlineData(200f, 240f, true)]   // turning into the block while within its reach
    public void The_crash_test_sweeps_the_whole_step(float fromRoll, float turned, bool crashes)
    {
        // A block (type 1, 316°–404° less grace) on point 10 at 40 units; one step jumps 20 units over
        // its whole reach, 38.65–40.95, which a test at the step's ends alone would miss.
        var obstacles = new RunObstacles();
        obstacles.Place(10, 1, 0f);
        Assert.Equal(crashes, obstacles.Crashes(30.0, 20.0, fromRoll, turned));
    }

    [Theory]
    [InlineData(-1.36, false)]
    [InlineData(-1.34, true)]   // the ray's far end (1.1 past the camera) at the obstacle's near face
    [InlineData(0.94, true)]    // the ray's near end (0.7 behind) still at the far face
    [InlineData(0.96, false)]
    public void The_crash_ray_reaches_from_behind_the_camera_to_just_past_the_near_plane(double cameraPastPoint, bool crashes)
    {
        var obstacles = new RunObstacles();
        obstacles.Place(10, 4, 0f);
        // Point 10 lies at 40 units, and a step of no length tests one position. The limits −1.35
        // and 0.95 are the ray's 1.1 and 0.7 plus 0.25 from the point to the obstacle's face.
        Assert.Equal(crashes, obstacles.Crashes(40.0 + cameraPastPoint, 0.0, 0f, 0f));
    }

    [Theory]
    [InlineData(195.1, false)]  // 4.9 units before point 50
    [InlineData(196.1, true)]
    [InlineData(203.9, true)]
    public void A_near_miss_comes_within_four_units_of_the_obstacle(double distance, bool near)
    {
        var obstacles = new RunObstacles();
        var events = new RunEvents();
        obstacles.Place(50, 1, 0f);
        // The segment is the last point strictly behind the distance: 196.1 / 4 = 49.025 rounds up
        // to 50, less one is 49. A distance exactly on a point still belongs to the segment
        // before.
        int segment = (int)Math.Ceiling(distance / RunRing.PointSpacing) - 1;
        obstacles.NearMisses(segment, distance, events);
        Assert.Equal(near, events.Has(RunEvent.NearMiss));
        Assert.Equal(near, obstacles.NearMissedAt(50));
    }

    [Theory]
    [InlineData(163, 0, 164)]
    [InlineData(162, -1, 163)]
    [InlineData(70, 71, 70)]
    public void Obstacles_leave_once_the_motor_is_one_segment_past(int previousSegment, int segment, int removed)
    {
        var obstacles = new RunObstacles();
        var events = new RunEvents();
        obstacles.Place(removed, 8, 0f);
        // This neighbour lies on the segment the motor has reached, and must stay. Segment −1
        // stands for point 164 here, so going from 162 to −1 takes 163 and leaves 164.
        obstacles.Place(RunRing.Wrap(removed + 1), 8, 0f);
        obstacles.RemovePassed(previousSegment, segment, events);
        Assert.Equal((1, removed, 0), (events.RemovedCount, events.Removed(0), obstacles.TypeAt(removed)));
        Assert.Equal(1, obstacles.Count);
    }

    [Fact]
    public void The_first_sequence_is_a_random_one_and_the_generator_waits_a_second_but_for_the_start_up_burst()
    {
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var sim = Fresh(seed: seed);
            var placedAt = new List<int>();
            while (sim.Step < 121)
            {
                sim.Advance(0);
                if (sim.Step == 1) Assert.True(sim.Generator.sequence >= 16 && (sim.Generator.obstacleType is 1 or 8), "seed " + seed);
                // Gathered before the crash check, so that placements in a crashing step still
                // count.
                for (int i = 0; i < sim.Events.PlacedCount; i++) placedAt.Add(sim.Step);
                if (sim.Crashed) break;
            }
            // Eleven, every seventh step (more than 0.05 s apart); then the placement 30 ahead, past the first whole second.
            Assert.Equal(Enumerable.Range(1, 11).Select(i => 7 * i).Append(121), placedAt);
        }
    }

    /// <summary>
    /// The angle depends on the step passed in, not on the motor time of 3.5 the run starts with:
    /// sequence 13 turns 90° a second, so step 120 gives 90. An unknown sequence gives 0.
    /// </summary>
    [Theory]
    [InlineData(2, 1200, 290f)]
    [InlineData(5, 1200, -290f)]
    [InlineData(13, 120, 90f)]
    [InlineData(9, 0, 0f)]
    [InlineData(99, 500, 0f)]
    public void Sequence_angles_follow_the_run_clock(int sequence, int step, float angle) =>
        Assert.Equal(angle, Fresh().Generator.SequenceAngle(sequence, step));

    [Fact]
    public void Every_obstacle_passed_sounds_its_near_miss_once_before_it_leaves_and_colours_change_at_the_thresholds()
    {
        // This flight has to last beyond step 6001, or the last colour change is never seen.
        var record = SimulationPilot.Fly(new RunStart(2, RunStart.Touch, 0.5f, 10f, 3.5), 120 * 120);
        var sim = new RunSimulation(record);
        var nearMissed = new HashSet<int>();
        var colourSteps = new List<int>();
        int removed = 0;
        for (int i = 0; i < record.InputCount; i++)
        {
            sim.Advance(record.Inputs[i]);
            var e = sim.Events;
            for (int j = 0; j < e.NearMissCount; j++) Assert.True(nearMissed.Add(e.NearMiss(j)), "a second near miss at " + e.NearMiss(j));
            // Near misses are taken in before removals, so both may fall in one step. Removing the
            // point also frees its number, which comes round again as the ring wraps.
            for (int j = 0; j < e.RemovedCount; j++) { Assert.True(nearMissed.Remove(e.Removed(j))); removed++; }
            if (e.Has(RunEvent.ColorStage)) colourSteps.Add(sim.Step);
        }
        Assert.True(removed > 300, removed + " obstacles passed");
        // One step past 10, 25 and 50 seconds.
        Assert.Equal(new[] { 1201, 3001, 6001 }, colourSteps);
        Assert.Equal(3, sim.ColorPoint);
    }

    [Fact]
    public void Simulations_on_many_threads_at_once_come_out_as_one_alone()
    {
        var records = new[] { 1UL, 2UL, 42UL }.SelectMany(s => new[] { RunStart.Tilt, RunStart.Touch }.Select(c =>
            SimulationPilot.Fly(new RunStart(s, c, 0.5f, 10f, 3.5), 120 * 120))).ToArray();
        var alone = records.Select(RunReplay.Replay).ToArray();
        var together = new RunOutcome[records.Length * 8];
        // Neighbouring indices replay different runs and each record is replayed eight times, so
        // state shared between simulations, or a replay that altered its record, could show as a
        // differing outcome. Each index writes only its own slot.
        Parallel.For(0, together.Length, i => together[i] = RunReplay.Replay(records[i % records.Length]));
        for (int i = 0; i < together.Length; i++) Assert.Equal(alone[i % records.Length], together[i]);
    }

    /// <summary>
    /// Each entry spoils one field of a good record and names the words the refusal must contain.
    /// The pauses 5 and 3 are out of order; NaN is here because it compares false against either
    /// end of a range.
    /// </summary>
    public static TheoryData<string, Action<RunRecord>> BadRecords => new()
    {
        { "simulation version", r => r.SimulationVersion = RunSimulation.SimulationVersion + 1 },
        { "Hz", r => r.StepRate = 60 },
        { "inputs", r => r.InputCount = r.Inputs.Length + 1 },
        { "pause", r => r.PauseSteps.AddRange(new[] { 5, 3 }) },
        { "control type", r => r.ControlType = 2 },
        { "sensitivity", r => r.Sensitivity = float.NaN },
        { "initial roll", r => r.InitialRoll = float.PositiveInfinity },
        { "initial motor time", r => r.InitialMotorTime = -1 },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_no_run_can_come_from_is_refused_with_the_reason(string reason, Action<RunRecord> spoil)
    {
        var record = SimulationPilot.Fly(new RunStart(1, RunStart.Tilt, 0.5f, 0f, 0.0), 50);
        spoil(record);
        // Assert.Throws wants this exact type: a derived one such as ArgumentOutOfRangeException
        // would fail the test.
        var e = Assert.Throws<ArgumentException>(() => RunReplay.Replay(record));
        Assert.Contains(reason, e.Message);
    }
}

/// <summary>
/// The arithmetic beneath angles and inputs, checked without a run.
/// </summary>
public class RunMathTests
{
    /// <summary>
    /// The tolerance is absolute, and the large and negative arguments test the reduction to a
    /// single turn as well as the sine itself.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.5707963267948966)]
    [InlineData(3.0)]
    [InlineData(-7.25)]
    [InlineData(1000.25)]
    [InlineData(123456.789)]
    public void Our_sine_matches_the_library_to_the_last_digits(double x) => Assert.Equal(Math.Sin(x), RunMath.Sin(x), 1e-12);

    /// <summary>
    /// 12.5 / 25 = 0.5 goes to 0 and 37.5 / 25 = 1.5 goes to 2, so 50. Turns drop after snapping:
    /// 360 by 25 snaps to 350, less 360 is −10, so a positive angle can come out negative.
    /// </summary>
    [Theory]
    [InlineData(650f, 5f, 290f)]
    [InlineData(-650f, 5f, -290f)]
    [InlineData(360f, 25f, -10f)]
    [InlineData(12.5f, 25f, 0f)]
    [InlineData(37.5f, 25f, 50f)]
    public void StepAngle_snaps_halves_to_even_and_drops_whole_turns(float angle, float step, float expected) =>
        Assert.Equal(expected, RunMath.StepAngle(angle, step));

    /// <summary>
    /// Clamped to ±1 g, then scaled by 127 and rounded: 0.5 gives 63.5, so 64. The range stops at
    /// −127, which lets any input be negated within an sbyte, and NaN counts as no tilt.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 64)]
    [InlineData(-0.5f, -64)]
    [InlineData(1f, 127)]
    [InlineData(3f, 127)]
    [InlineData(-1f, -127)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.003f, 0)]
    public void Tilt_is_quantized_to_the_nearest_127th_of_a_g(float g, int expected) => Assert.Equal(expected, RunInput.Tilt(g));
}
