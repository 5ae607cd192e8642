/*
 * Tests how the level generator picks sequences and hangs obstacles on the ring, by stepping a
 * booted world frame by frame. Helpers hold the motor in a segment, queue the random draws and set
 * the clock, so a frame's outcome can be predicted and read back from the ring points' children.
 * Drawing and placing take separate frames: one frame draws the sequence, and a later one places
 * once the wait is over. Clock, random queue and game state are static, so each test sets them
 * after booting and before the frame that reads them.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.World;

namespace VortexRun.Tests.Obstacles;

/// <summary>
/// Ring points are numbered from 0 and wrap at 165. With the motor in segment n, the per-frame
/// placement looks at point n + 30, which is where the expected numbers below come from.
/// </summary>
public class LevelGeneratorTests
{
    /// <summary>A world in a run with the motor held in segment <paramref name="segment"/> and no sequence drawn yet.</summary>
    private static WorldScene InRun(int segment)
    {
        var w = WorldScene.Boot();
        w.HoldMotorAt(WorldScene.MidSegment(segment));
        // This frame lets the track pick up the motor's segment. It runs before the state becomes
        // game, because a frame inside a run could already draw a sequence.
        Engine.RunFrame();
        Globals.gameState = State.game;
        return w;
    }

    /// <summary>Forces the next sequence step to draw the given sequence and type index.</summary>
    private static void NextSequence(WorldScene w, int sequence, int typeIndex = 0, int texture = 0, float length = 20f)
    {
        var g = w.generator;
        // The generator alternates between 16–18 and 1–15, so the current sequence is put in the
        // opposite group. To get 17 it must be leaving a pattern, here 1.
        g.sequence = sequence >= 16 ? 1 : 16;
        // A whole second already past makes the current sequence count as expired on the next
        // frame.
        g.sequenceTimer = (int)Engine.Time.time - 1;
        Engine.Random.QueueFloat(length);
        // The three integers must be queued in the order the generator draws them: sequence, type
        // index, texture.
        Engine.Random.QueueInt(sequence);
        Engine.Random.QueueInt(typeIndex);
        Engine.Random.QueueInt(texture);
    }

    /// <summary>Sets the clock so that the next frame's updates see game time <paramref name="t"/>.</summary>
    private static void NextFrameAt(WorldScene w, double t) => Engine.Time.time = t - (float)w.backend.frameSeconds;

    /// <summary>
    /// Any child makes a point count as occupied, obstacle or not. The result is in ascending point
    /// order, which the spacing checks rely on.
    /// </summary>
    private static List<int> OccupiedPoints(WorldScene w)
    {
        var list = new List<int>();
        for (int k = 0; k < Track.PointCount; k++) if (w.track.points[k].ChildCount > 0) list.Add(k);
        return list;
    }

    /// <summary>
    /// Angles come out in steps of 5° with whole turns removed and the sign kept. Sequence 2 turns
    /// 65° a second, so 10 s gives 650 − 360 = 290, and sequence 5 mirrors it to −290. Numbers
    /// outside 1–18 give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0, 85f)]
    [InlineData(2, 10.0, 290f)]
    [InlineData(5, 10.0, -290f)]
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
    [InlineData(15, -1.0, -345f)]   // 720 sin −0.5 = −345.2
    [InlineData(0, 3.0, 0f)]
    [InlineData(19, 3.0, 0f)]
    public void Sequence_angle_rules(int sequence, double time, float expected)
    {
        var w = WorldScene.Boot();
        Engine.Time.time = time;
        Assert.Equal(expected, w.generator.GetObstacleSequenceValue(sequence), 3);
    }

    /// <summary>
    /// The draw snaps to a multiple of the step: 37.4 gives 25. A draw of exactly 360 also loses a
    /// full turn, so with 25° steps it becomes 350 − 360 = −10, and with 90° steps 0.
    /// </summary>
    [Theory]
    [InlineData(16, 25f, 0f, 0f)]
    [InlineData(16, 25f, 37.4f, 25f)]
    [InlineData(16, 25f, 350f, 350f)]
    [InlineData(16, 25f, 360f, -10f)]
    [InlineData(17, 45f, 100f, 90f)]
    [InlineData(18, 90f, 200f, 180f)]
    [InlineData(18, 90f, 360f, 0f)]
    public void Random_sequences_snap_a_draw_in_0_to_360(int sequence, float step, float draw, float expected)
    {
        var w = WorldScene.Boot();
        Engine.Random.QueueFloat(draw);
        float angle = w.generator.GetObstacleSequenceValue(sequence);
        Assert.Equal(expected, angle, 3);
        for (int i = 0; i < 200; i++)
        {
            float a = w.generator.GetObstacleSequenceValue(sequence);
            // −10 is accepted by name because it is neither positive nor a multiple of 25, yet a
            // draw of 360 yields it.
            Assert.True(a % step == 0f && a >= 0f && a <= 360f || a == -10f && step == 25f, $"{a}");
        }
    }

    [Fact]
    public void StartLevel_begins_with_a_random_sequence_of_one_or_eight_lasting_10_to_30_seconds()
    {
        for (int seed = 1; seed <= 12; seed++)
        {
            var w = WorldScene.Boot(seed);
            // Moves the clock off zero while still outside a run, so the first sequence is drawn
            // only after StartLevel.
            Engine.RunFrames(30);
            Globals.gameState = State.game;
            var previous = w.data.lightMaterials.sequenceMaterial;
            w.generator.StartLevel();
            Engine.RunFrame();
            var g = w.generator;
            Assert.InRange(g.sequence, 16, 18);
            Assert.Contains(g.obstacleType, new[] { 1, 8 });
            Assert.Equal(0, g.sequenceSkip);
            // The lower bound leaves one second of slack under the nominal ten.
            Assert.InRange(g.sequenceTimer - Engine.Time.time, 9.0, 30.0);
            Assert.Equal((int)Engine.Time.time, g.startSequenseTimer);
            var lights = w.data.lightMaterials;
            Assert.Same(previous, lights.oldSequenceMaterial);
            Assert.Same(lights.sequenceMaterial, g.obstacleMaterial);
            var family = g.obstacleType == 1 ? w.data.obstacleTextures.cube : w.data.obstacleTextures.triangle;
            Assert.Contains(lights.sequenceMaterial!.GetTexture("_LightTex"), family.GetRange(0, 5));
            // The sequence material must be a separate instance, otherwise its texture and light
            // colour would be written into the shared family material.
            Assert.NotSame(w.data.obstacleMaterials.cube, lights.sequenceMaterial);
            Assert.NotSame(w.data.obstacleMaterials.triangle, lights.sequenceMaterial);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a pause cut the blend short: the tube keeps the part-way colour
    public void A_new_sequence_material_takes_the_light_the_tube_shows(bool cutShort)
    {
        var w = InRun(40);
        var cyan = new ColorRGBA(0f, 1f, 1f, 1f);
        w.track.StartColorBlend(cyan, 0.9f);
        // The blend takes 0.9 s, so 0.45 s stops half way and 1.0 s is past its end.
        Engine.RunSeconds(cutShort ? 0.45 : 1.0);
        if (cutShort) w.track.CancelRoutines();
        var shown = w.data.lightMaterials.themeStorm[0].GetColor(Track.LightColorProperty);
        // Checks the setup itself: only the interrupted blend may differ from cyan. Otherwise both
        // cases would test the same thing.
        Assert.Equal(cutShort, shown != cyan);

        NextSequence(w, 17);
        Engine.RunFrame();
        Assert.Equal(shown, w.data.lightMaterials.sequenceMaterial!.GetColor(Track.LightColorProperty));
    }

    [Fact]
    public void Sequences_alternate_between_the_random_group_and_the_patterns()
    {
        var w = InRun(10);
        w.generator.StartLevel();
        var seen = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            // Only the timer is forced. The group of each draw follows from the sequence before
            // it, starting with the random group after StartLevel.
            w.generator.sequenceTimer = (int)Engine.Time.time - 1;
            Engine.RunFrame();
            seen.Add(w.generator.sequence);
        }
        for (int i = 0; i < seen.Count; i++)
        {
            if (i % 2 == 0) Assert.InRange(seen[i], 16, 18);
            else Assert.InRange(seen[i], 1, 15);
        }
    }

    /// <summary>
    /// The cases sit at the ends of each band: 1–6 skip one point, 7–12 none, 13–15 two, and 16
    /// upwards none.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { 2, 5, 7 })]
    [InlineData(6, 1, new[] { 2, 5, 7 })]
    [InlineData(7, 0, new[] { 2, 5, 7 })]
    [InlineData(12, 0, new[] { 2, 5, 7 })]
    [InlineData(13, 2, new[] { 2, 3, 4, 5, 6, 7, 9, 10, 11 })]
    [InlineData(15, 2, new[] { 2, 3, 4, 5, 6, 7, 9, 10, 11 })]
    [InlineData(16, 0, new[] { 1, 8 })]
    [InlineData(18, 0, new[] { 1, 8 })]
    public void Each_sequence_sets_its_thinning_and_draws_its_type_from_its_set(int sequence, int skip, int[] types)
    {
        var w = InRun(10);
        for (int index = 0; index < types.Length; index++)
        {
            // Walks through the whole type set. Textures repeat after five, so index 5 uses
            // texture 0 again.
            NextSequence(w, sequence, index, texture: index % 5);
            Engine.RunFrame();
            Assert.Equal(sequence, w.generator.sequence);
            Assert.Equal(skip, w.generator.sequenceSkip);
            Assert.Equal(types[index], w.generator.obstacleType);
            Assert.Equal(0f, w.generator.rotateSpeed);
            var family = types[index] <= 7 ? w.data.obstacleTextures.cube : w.data.obstacleTextures.triangle;
            Assert.Same(family[index % 5], w.data.lightMaterials.sequenceMaterial!.GetTexture("_LightTex"));
        }
    }

    /// <summary>
    /// Past the last point the ring length is subtracted: 136 + 30 = 166 becomes 1, and 164 + 30 =
    /// 194 becomes 29.
    /// </summary>
    [Theory]
    [InlineData(-1, 29)]
    [InlineData(0, 30)]
    [InlineData(134, 164)]
    [InlineData(136, 1)]
    [InlineData(140, 5)]
    [InlineData(164, 29)]
    public void Obstacles_go_thirty_points_ahead_with_the_ring_wrapping(int segment, int expected)
    {
        var w = WorldScene.Boot();
        // Segment −1 is the motor at the very start of the loop, before it has passed point 0.
        w.HoldMotorAt(segment < 0 ? 0.0 : WorldScene.MidSegment(segment));
        Engine.RunFrame();
        Assert.Equal(segment, w.track.nearestPointNumber);
        Globals.gameState = State.game;
        NextSequence(w, 16);
        Engine.RunFrame();
        Engine.Time.time = w.generator.startSequenseTimer + 1.01;
        Engine.RunFrame();
        Assert.Equal(new[] { expected }, OccupiedPoints(w));
        Assert.Equal(expected, w.generator.checkedPoint);
        var o = w.track.points[expected].GetChild(0);
        Assert.Equal(Vector3.Zero, o.LocalPosition);
        Assert.Equal(expected, o.GetComponent<Obstacle>()!.num);
    }

    [Fact]
    public void Placement_waits_until_a_second_after_the_sequence_began_in_whole_seconds()
    {
        var w = InRun(20);
        NextFrameAt(w, 12.7);
        NextSequence(w, 17);
        Engine.RunFrame();                          // sequence drawn at 12.7 s: placement waits for 13 s
        // The start is cut to whole seconds, so a draw at 12.7 s waits only 0.3 s, until 13.
        Assert.Equal(12, w.generator.startSequenseTimer);
        Assert.Empty(OccupiedPoints(w));
        NextFrameAt(w, 12.995);
        Engine.RunFrame();
        Assert.Empty(OccupiedPoints(w));
        Assert.Equal(0, w.generator.checkedPoint);
        NextFrameAt(w, 13.005);
        Engine.RunFrame();
        Assert.Equal(new[] { 50 }, OccupiedPoints(w));
    }

    [Fact]
    public void An_occupied_point_is_skipped_without_counting_and_retried_later()
    {
        var w = InRun(20);
        NextSequence(w, 13);                        // every third counted point
        Engine.RunFrame();
        Engine.Time.time = w.generator.startSequenseTimer + 2.0;
        var blocker = new SceneObject("left over");
        blocker.SetParent(w.track.points[50]);
        // With two points skipped between placements, a counter of 2 means the next counted point
        // gets an obstacle.
        w.generator.skipCounter = 2;
        Engine.RunFrames(3);
        // Neither value moves while the point is blocked, so the same point is tried again and the
        // due placement is not lost.
        Assert.Equal(2, w.generator.skipCounter);
        Assert.Equal(0, w.generator.checkedPoint);
        Engine.Scene.Destroy(blocker);
        Engine.RunFrames(2);
        Assert.Equal(0, w.generator.skipCounter);
        Assert.Equal(50, w.generator.checkedPoint);
        Assert.NotNull(w.track.points[50].GetChild(0).GetComponent<Obstacle>());
    }

    [Theory]
    [InlineData(13, 3)]
    [InlineData(4, 2)]
    [InlineData(17, 1)]
    public void Thinning_places_on_every_first_second_or_third_point(int sequence, int every)
    {
        var w = InRun(0);
        NextSequence(w, sequence);
        Engine.RunFrame();
        Engine.Time.time = w.generator.startSequenseTimer + 2.0;
        w.generator.skipCounter = 0;
        for (int segment = 0; segment < 24; segment++)
        {
            w.HoldMotorAt(WorldScene.MidSegment(segment));
            // Two frames per segment show that a point is counted once, however many frames the
            // motor spends below it.
            Engine.RunFrames(2);
        }
        var placed = OccupiedPoints(w);
        Assert.Equal(24 / every, placed.Count);
        for (int i = 1; i < placed.Count; i++) Assert.Equal(every, placed[i] - placed[i - 1]);
        // Counting starts at point 30. With every third point, 30 and 31 are only counted and 32
        // gets the first obstacle.
        Assert.Equal(29 + every, placed[0]);
    }

    [Fact]
    public void Placed_obstacles_take_the_sequence_type_material_and_angle()
    {
        var w = InRun(0);
        NextSequence(w, 2, typeIndex: 1);           // type 5, angle S(65 t)
        Engine.RunFrame();
        Engine.Time.time = 10.0;
        w.generator.startSequenseTimer = 5;
        w.generator.skipCounter = 1;
        // The frame moves the clock slightly past 10 s, about one degree at this rate, which the
        // 5° steps absorb.
        Engine.RunFrame();
        var o = w.track.points[30].GetChild(0);
        Assert.Equal("type05", o.Name);
        var obstacle = o.GetComponent<Obstacle>()!;
        Assert.Same(w.generator.obstacleMaterial, obstacle.material);
        Assert.Equal(30, obstacle.num);
        Assert.Equal(290f, o.LocalEulerAngles.Z, 2);
        Assert.Equal(0f, o.LocalEulerAngles.X, 2);
        Engine.RunFrame();
        Assert.All(obstacle.geometry, r => Assert.Same(w.generator.obstacleMaterial, r.sharedMaterial));
    }

    /// <summary>
    /// The last argument is the chance, and the draw must be strictly below it: 0.999 passes
    /// against 1, but 1 does not. Type zero places nothing even when the chance is certain.
    /// </summary>
    [Fact]
    public void CreateObstacle_does_nothing_for_type_zero_or_a_failed_chance()
    {
        var w = InRun(0);
        Engine.Random.QueueFloat(0.5f);
        w.generator.CreateObstacle(3, 0, null, 0f, 0f, 10.4f);
        Engine.Random.QueueFloat(1f);
        w.generator.CreateObstacle(4, 1, null, 0f, 0f, 1f);
        Engine.Random.QueueFloat(0.999f);
        w.generator.CreateObstacle(5, 8, null, 0f, 45f, 1f);
        Assert.Equal(new[] { 5 }, OccupiedPoints(w));
        Assert.Equal("type08", w.track.points[5].GetChild(0).Name);
    }

    [Fact]
    public void The_start_burst_lays_eleven_obstacles_from_far_to_near_one_per_frame_and_apart_in_time()
    {
        var w = InRun(150);
        NextSequence(w, 16);
        w.generator.StartLevel();
        var order = new List<int>();
        var times = new List<double>();
        var before = new HashSet<int>();
        for (int frame = 0; frame < 60; frame++)
        {
            w.HoldMotorAt(WorldScene.MidSegment(150));
            Engine.RunFrame();
            // Records each point once, in the frame it first fills, and only if its obstacle wears
            // the current sequence material.
            foreach (int p in OccupiedPoints(w))
                if (before.Add(p) && w.track.points[p].GetChild(0).GetComponent<Obstacle>()!.material == w.data.lightMaterials.sequenceMaterial)
                {
                    order.Add(p);
                    times.Add(Engine.Time.time);
                }
        }
        // The burst's points; the per-frame placement adds point 180 − 165 = 15 after the one-second wait.
        order.Remove(15);
        // The burst runs from 28 points ahead down to 8 in steps of two: 178 − 165 = 13 first,
        // then on to 150 + 8 = 158.
        Assert.Equal(new[] { 13, 11, 9, 7, 5, 3, 1, 164, 162, 160, 158 }, order);
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] > 0.05 - 1e-9);
        Assert.Equal(w.generator.obstacleType, int.Parse(w.track.points[13].GetChild(0).Name.Substring(4)));
        Assert.All(order, p =>
        {
            float rest = w.track.points[p].GetChild(0).LocalEulerAngles.Z % 25f;
            // Rounding can leave a roll just under a step, where the remainder is near 25 instead
            // of 0, so both ends pass.
            Assert.True(rest < 1e-3f || rest > 25f - 1e-3f, $"roll {rest} off the 25° steps");
        });
    }

    [Fact]
    public void A_run_ending_during_the_start_burst_ends_the_burst()
    {
        var w = InRun(40);
        NextSequence(w, 17);
        w.generator.StartLevel();
        Engine.RunFrames(8);                        // two or three of the eleven placed
        int placed = OccupiedPoints(w).Count;
        Assert.InRange(placed, 1, 4);
        Globals.gameState = State.menu;
        w.track.Clear();
        // Sixty frames outlast the rest of the burst, so a routine still placing would show up.
        Engine.RunFrames(60);
        Assert.Empty(OccupiedPoints(w));
        Assert.Equal(0, w.generator.RunningRoutineCount);
    }

    [Fact]
    public void The_generator_stops_placing_outside_a_run()
    {
        var w = InRun(0);
        NextSequence(w, 17);
        Engine.RunFrame();
        Engine.Time.time = 30.0;
        // Keeps the sequence from expiring at 30 s. A fresh draw on returning to the run would
        // restart the one-second wait, and the last frame would place nothing.
        w.generator.sequenceTimer = 1000;
        Globals.gameState = State.menu;
        Engine.RunFrames(5);
        Assert.Empty(OccupiedPoints(w));
        Globals.gameState = State.game;
        Engine.RunFrame();
        Assert.Single(OccupiedPoints(w));
    }
}
