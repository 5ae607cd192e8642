/*
 * Tests an obstacle hung in a booted world: its material and pivots after a frame, the volume of
 * its near-miss sound, and when it is removed. A test holds the motor at a ring point with
 * AtPoint, hangs an obstacle with Place, often swaps its sound points for one probe, runs a frame,
 * and then calls NearMiss with the camera's roll. The expected volume falls in a straight line
 * with the distance between camera and sound point. Leave comes last, and whether a sound was
 * played decides how soon the obstacle goes.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.World;

namespace VortexRun.Tests.Obstacles;

public class ObstacleTests
{
    /// <summary>A world with the motor held at ring point <paramref name="point"/> − <paramref name="before"/> points, sound on.</summary>
    private static WorldScene AtPoint(int point, float before = 0f)
    {
        var w = WorldScene.Boot();
        Globals.sound = 1;
        // A ring point takes LapSeconds / PointCount of track time, so point 10 with before 3
        // holds the motor at the time of point 7.
        w.HoldMotorAt((point - before) * Track.LapSeconds / Track.PointCount);
        Engine.RunFrame();
        return w;
    }

    /// <summary>An obstacle of a type hung on a ring point by the generator's own placement.</summary>
    private static Obstacle Place(WorldScene w, int point, int type, float roll)
    {
        w.generator.Hang(point, type, roll, w.data.obstacleMaterials.cube);
        // Hang adds the obstacle behind whatever the point already carries, so the newest one is
        // the last child.
        var o = w.track.points[point].GetChild(w.track.points[point].ChildCount - 1);
        return o.GetComponent<Obstacle>()!;
    }

    /// <summary>Replaces an obstacle's edge markers by one at a local position.</summary>
    private static SceneObject OnlySoundPoint(Obstacle o, Vector3 local)
    {
        // With the usual markers out of the list, the probe alone determines the volume, and the
        // expected value can be worked out by hand. It is a child of the obstacle, so its position
        // turns with the roll.
        o.soundPoints.Clear();
        var marker = o.Owner.AddChild("Probe");
        marker.LocalPosition = local;
        o.soundPoints.Add(marker);
        return marker;
    }

    private static AudioSource Audio(Obstacle o) => o.Owner.GetComponent<AudioSource>()!;

    [Fact]
    public void First_frame_shares_the_sequence_material_and_finds_the_pivots()
    {
        var w = AtPoint(10, 3);
        var shared = new Material(w.data.obstacleMaterials.cube);
        Engine.Random.QueueFloat(0.5f);
        w.generator.Hang(40, 6, 0f, shared);
        Engine.Random.QueueFloat(0.5f);
        w.generator.Hang(42, 3, 0f, shared);
        Engine.RunFrame();
        foreach (int p in new[] { 40, 42 })
        {
            var o = w.track.points[p].GetChild(0).GetComponent<Obstacle>()!;
            Assert.False(o.soundFlag);
            Assert.Same(w.pivot, o.cameraPivot);
            Assert.Same(o.Owner, o.obstaclePivot);
            Assert.NotEmpty(o.geometry);
            Assert.All(o.geometry, r => Assert.Same(shared, r.sharedMaterial));
            Assert.All(o.soundPoints, s => Assert.Same(o.Owner, s.Parent));
        }
        // A colour set on the shared material afterwards must show through the obstacle's
        // renderer; a copy per obstacle would keep the old one.
        shared.SetColor("_LightColor", new ColorRGBA(0, 1, 0, 1));
        Assert.Equal(new ColorRGBA(0, 1, 0, 1), w.track.points[42].GetChild(0).GetComponent<Obstacle>()!.geometry[0].sharedMaterial!.GetColor("_LightColor"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(0f, 200f)]
    [InlineData(275f, 45f)]
    [InlineData(123.5f, 321f)]
    public void A_sound_point_where_the_camera_really_is_plays_at_full_volume(float cameraRoll, float obstacleRoll)
    {
        // Real transforms throughout: the motor at point 60, the camera rolled around the pivot, the
        // obstacle rolled on its ring point, and the probe put at the camera's world position.
        var w = AtPoint(60);
        // The roll set on the pivot and the one passed to NearMiss must be the same angle, or the
        // probe would be placed for a different camera position from the one being measured.
        w.pivot.LocalEulerAngles = new Vector3(0, 0, cameraRoll);
        var o = Place(w, 60, 2, obstacleRoll);
        var local = o.Owner.InverseTransformPoint(w.camera.Position);
        // The probe can stand for the camera only if both lie in the obstacle's plane. The
        // distance is then 0 and the volume 1 − 0 / 2.3 = 1.
        Assert.True(MathF.Abs(local.Z) < 1e-3f, $"camera off the obstacle's plane by {local.Z}");
        OnlySoundPoint(o, local);
        Engine.RunFrame();
        o.NearMiss(cameraRoll);
        Assert.True(o.soundFlag);
        Assert.True(Audio(o).isPlaying);
        Assert.Equal(1f, Audio(o).volume, 3);
        Assert.InRange(Audio(o).pitch, 0.9f, 1.1f);
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 1.2f)]
    [InlineData(40f, 10f, -1.1f, 0.9f)]
    [InlineData(300f, 170f, 1.3f, -0.4f)]
    [InlineData(90f, 0f, -2.0f, 1.0f)]
    public void The_volume_formula_measures_the_real_distance_across_the_tube(float cameraRoll, float obstacleRoll, float x, float y)
    {
        var w = AtPoint(80);
        w.pivot.LocalEulerAngles = new Vector3(0, 0, cameraRoll);
        var o = Place(w, 80, 5, obstacleRoll);
        var probe = OnlySoundPoint(o, new Vector3(x, y, 0f));
        // Distance in the cross-section: project out the tube's direction at the point.
        var axis = w.track.points[80].Forward;
        // The camera may be off the plane of the probe. Taking away the part of the offset along
        // the tube leaves the distance across it, which is what the volume depends on.
        var offset = probe.Position - w.camera.Position;
        float real = (offset - axis * Vector3.Dot(offset, axis)).Length();
        Engine.RunFrame();
        o.NearMiss(cameraRoll);
        // Volume is 1 at distance 0, 0.5 at 1.15 and 0 from 2.3 on.
        float expected = real < 2.3f ? 1f - real / 2.3f : 0f;
        Assert.Equal(expected, Audio(o).volume, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]        // d = 0
    [InlineData(0f, -1.5f, 0f, 0f)]     // straight across: θ = 180, d = 2.5, silent but played
    [InlineData(1f, 1f, 0f, 0.5652f)]    // σ = −1 for x > 0
    public void Edge_point_examples_with_the_camera_one_unit_from_the_pivot(float x, float y, float z, float volume)
    {
        var w = AtPoint(30);
        // Puts the camera at (0, 1) in the cross-section, the point the expected distances are
        // taken from.
        w.camera.LocalPosition = new Vector3(0, 1, 0);
        var o = Place(w, 30, 1, 0f);
        OnlySoundPoint(o, new Vector3(x, y, z));
        Engine.RunFrame();
        o.NearMiss(0f);
        Assert.True(o.soundFlag);
        // The point's x is mirrored before measuring. For (1, 1) that gives (−1, 1), a distance of
        // 1 and a volume of 1 − 1 / 2.3 = 0.5652. With the camera at x = 0 the mirroring leaves
        // the distance unchanged.
        float d = Vector2.Distance(new Vector2(0, 1), new Vector2(-x, y));
        // Checks the row's own number against the formula first, so that a mistyped row is not
        // taken for a wrong volume.
        Assert.Equal(d < 2.3f ? 1f - d / 2.3f : 0f, volume, 2);
        Assert.Equal(volume, Audio(o).volume, 2);
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_the_obstacle_goes_at_once_when_passed()
    {
        var w = AtPoint(30);
        // Has to follow AtPoint, which turns the sound on.
        Globals.sound = 0;
        var o = Place(w, 30, 1, 0f);
        Engine.RunFrame();
        o.NearMiss(0f);
        Assert.False(o.soundFlag);
        Assert.False(Audio(o).isPlaying);
        o.Leave();
        Engine.RunFrame();
        Assert.True(o.IsDestroyed);
        Assert.Equal(0, w.track.points[30].ChildCount);
    }

    [Fact]
    public void A_played_near_miss_keeps_the_obstacle_until_its_sound_ends_and_plays_once()
    {
        var w = AtPoint(20);
        var o = Place(w, 20, 2, 0f);
        Engine.RunFrame();
        o.NearMiss(0f);
        Assert.True(o.soundFlag);
        float pitch = Audio(o).pitch;
        Engine.RunFrame();
        o.NearMiss(0f);
        // The unchanged pitch is the evidence that the second call did not start the sound anew.
        Assert.Equal(pitch, Audio(o).pitch);
        // Leaving twice must not start a second wait, which the routine count of 1 below checks.
        o.Leave();
        o.Leave();
        Engine.RunFrames(3);
        Assert.False(o.IsDestroyed);
        Assert.Equal(1, o.RunningRoutineCount);
        // A pitch as low as 0.9 stretches the clip to about 1.11 times its length, so waiting 1.2
        // times outlasts it.
        Engine.RunSeconds(Audio(o).clip!.length * 1.2f);
        Assert.True(o.IsDestroyed);
        Assert.Equal(0, w.track.points[20].ChildCount);
    }
}
