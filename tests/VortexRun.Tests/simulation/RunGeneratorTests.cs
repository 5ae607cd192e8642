/*
 * Drives the sequence generator directly, with no motor or simulation, so a test chooses the
 * segment and the clock itself. A small rig owns the obstacles, the events and a step counter that
 * the generator is handed at each step; tests move that counter to jump over waiting time, then
 * step once to see the result. The checks go from the angle a sequence gives, through the choice
 * of sequences, to the ring points where obstacles land.
 */
using VortexRun.Simulation;

namespace VortexRun.Tests.Simulation;

/// <summary>The sequence generator on the run's clock, stepped by hand with the motor held in a segment.</summary>
public class RunGeneratorTests
{
    private sealed class Rig
    {
        public readonly RunObstacles obstacles = new();
        public readonly RunEvents events = new();
        public readonly RunGenerator generator;
        /// <summary>
        /// The last step handed to the generator; the first is 1, as Step raises it beforehand.
        /// </summary>
        public int step;

        public Rig(ulong seed = 1, int segment = 0) { generator = new RunGenerator(new GRandom((long)seed), obstacles, segment); }

        /// <summary>Steps at <paramref name="segment"/> until the first sequence is drawn and its wait is over.</summary>
        public void Settle(int segment)
        {
            // The first step draws the sequence and must come first, since the wait is read from
            // startSequenseTimer. The clock then jumps, so the steps between never run and the
            // next one is just past the wait.
            Step(segment);
            step = (generator.startSequenseTimer + 1) * RunSimulation.StepRate;
        }

        public void Step(int segment)
        {
            // Cleared first, so that a test sees the events of the latest step only.
            events.Clear();
            generator.Step(++step, segment, events);
        }

        /// <summary>
        /// Points holding an obstacle, in ascending order, which the thinning test's comparison
        /// relies on; type 0 is an empty point.
        /// </summary>
        public List<int> Occupied()
        {
            var list = new List<int>();
            for (int k = 0; k < RunRing.PointCount; k++) if (obstacles.TypeAt(k) != 0) list.Add(k);
            return list;
        }
    }

    /// <summary>
    /// Angles snap to 5° and lose whole turns but keep their sign: −701.5 becomes −700, then −340.
    /// Numbers outside the known sequences give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0, 85f)]
    [InlineData(3, 2.0, 270f)]
    [InlineData(4, 3.0, -255f)]
    [InlineData(6, 1.0, -135f)]
    [InlineData(7, 1.0, 175f)]      // 360 sin 0.5 = 172.6
    [InlineData(8, 2.0, 175f)]
    [InlineData(9, 0.5, 175f)]
    [InlineData(10, 1.0, 180f)]     // 720 sin 0.25 = 178.1
    [InlineData(11, 2.0, 180f)]
    [InlineData(12, 4.0, 295f)]     // 720 sin 2 = 654.7 → 655 − 360
    [InlineData(13, 5.0, 90f)]      // 450 − 360
    [InlineData(14, 5.0, -90f)]
    [InlineData(15, 600.5, -340f)]  // 720 sin 300.25 = −701.5: far into a run, the same rule
    [InlineData(0, 3.0, 0f)]
    [InlineData(19, 3.0, 0f)]
    public void Sequence_angle_rules_on_the_run_clock(int sequence, double seconds, float expected) =>
        Assert.Equal(expected, new Rig().generator.SequenceAngle(sequence, (int)(seconds * RunSimulation.StepRate)));

    [Theory]
    [InlineData(16, 25f)]
    [InlineData(17, 45f)]
    [InlineData(18, 90f)]
    public void Random_sequences_snap_a_draw_in_0_to_360(int sequence, float snap)
    {
        var g = new Rig().generator;
        var seen = new HashSet<float>();
        for (int i = 0; i < 2000; i++)
        {
            float a = g.SequenceAngle(sequence, i);
            // A draw of 360 snapped by 25 gives 350, less a full turn: −10, the one negative
            // allowed.
            Assert.True(a % snap == 0f && a >= 0f && a <= 360f || a == -10f && snap == 25f, $"{a}");
            seen.Add(a);
        }
        // For 25 the bound is 14.4, so all fifteen values from 0 to 350 are needed.
        Assert.True(seen.Count >= 360 / snap, "every snapped angle comes up");
    }

    [Fact]
    public void Sequences_alternate_between_the_random_group_and_the_patterns_with_their_types_and_thinning()
    {
        var rig = new Rig(seed: 5);
        var seen = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            var g = rig.generator;
            // Jumps to the current sequence's last second, so the next step is one past it and
            // must draw another.
            rig.step = g.sequenceTimer * RunSimulation.StepRate;
            rig.Step(0);
            Assert.True(rig.events.Has(RunEvent.SequenceChanged));
            seen.Add(g.sequence);
            var (skip, types) = g.sequence >= 16 ? (0, new[] { 1, 8 }) : g.sequence >= 13 ? (2, new[] { 2, 3, 4, 5, 6, 7, 9, 10, 11 }) : (g.sequence < 7 ? 1 : 0, new[] { 2, 5, 7 });
            Assert.Equal(skip, g.sequenceSkip);
            Assert.Contains(g.obstacleType, types);
            Assert.InRange(g.lightTexture, 0, RunGenerator.LightTextures - 1);
            // The step is one past a whole second, so the division gives the second of the change
            // and the difference is the new sequence's length.
            Assert.InRange(g.sequenceTimer - rig.step / RunSimulation.StepRate, 9, 30);
        }
        for (int i = 0; i < seen.Count; i++)
            if (i % 2 == 0) Assert.InRange(seen[i], 16, 18); else Assert.InRange(seen[i], 1, 15);
        Assert.True(seen.Where((s, i) => i % 2 == 1).Distinct().Count() >= 10, "the patterns vary");
    }

    [Theory]
    [InlineData(-1, 29)]
    [InlineData(0, 30)]
    [InlineData(134, 164)]
    [InlineData(136, 1)]
    [InlineData(164, 29)]
    public void Obstacles_go_thirty_points_ahead_with_the_ring_wrapping_after_the_first_whole_second(int segment, int expected)
    {
        // The expected points imply a ring of 165: 136 + 30 = 166 wraps to 1.
        var rig = new Rig(segment: segment);
        rig.Step(segment);
        int wait = (rig.generator.startSequenseTimer + 1) * RunSimulation.StepRate;
        var burst = rig.Occupied();
        while (rig.step < wait) rig.Step(segment);
        // At the wait's last step the point is still free; the very next step fills it.
        Assert.DoesNotContain(expected, rig.Occupied());
        rig.Step(segment);
        Assert.Contains(expected, rig.Occupied());
        Assert.Equal(expected, rig.generator.checkedPoint);
    }

    [Theory]
    [InlineData(13, 3)]
    [InlineData(4, 2)]
    [InlineData(17, 1)]
    public void Thinning_places_on_every_first_second_or_third_point_and_an_occupied_point_is_not_counted(int sequence, int every)
    {
        var rig = new Rig();
        rig.Settle(0);
        var g = rig.generator;
        // Overrides the drawn sequence. The timer is the largest that can be multiplied by the
        // step rate without overflow, so no new sequence replaces these settings.
        g.sequence = sequence;
        g.sequenceSkip = every - 1;
        g.obstacleType = 2;
        g.sequenceTimer = int.MaxValue / RunSimulation.StepRate;
        g.skipCounter = 0;
        // A point still holding an obstacle is passed over without counting.
        rig.obstacles.Place(33, 5, 0f);
        for (int segment = 0; segment < 24; segment++) rig.Step(segment);
        // The start-up burst lies below 30 points ahead.
        var placed = rig.Occupied().Where(k => k >= 30 && k != 33).ToList();
        // With every = 3 the count runs 30, 31, 32, then 34, 35, 36, so obstacles land on 32 and
        // 36; counting 33 would have put the second on 35.
        var counted = Enumerable.Range(30, 24).Where(k => k != 33).ToList();
        Assert.Equal(counted.Where((k, i) => i % every == every - 1), placed);
    }
}
