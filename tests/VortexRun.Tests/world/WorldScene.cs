using VortexRun.Platform;

namespace VortexRun.Tests.World;

/// <summary>
/// The flight world on its own: the registry's objects that the track, steering, generator and
/// obstacles use, with the authored world content, and a crash detector that stays switched off so a
/// test can fly into obstacles.
/// </summary>
public sealed class WorldScene
{
    public HeadlessBackend backend = null!;
    public Track track = null!;
    public LevelGenerator generator = null!;
    public CameraControl steering = null!;
    public SceneObject motor = null!, pivot = null!, camera = null!;
    public Data data = null!;

    public static WorldScene Boot(int seed = 1234)
    {
        var w = new WorldScene { backend = Headless.Boot(seed) };
        Engine.LoadScene(s =>
        {
            var controller = s.CreateRoot(SetupGame.GameControllerPath);
            controller.AddComponent(new SetupGame());
            controller.AddComponent(new Data());
            controller.AddComponent(new LevelGenerator());
            var track = s.CreateRoot(SetupGame.TrackPath);
            track.AddComponent(new Track());
            var camera = track.AddChild("Motor").AddChild("CameraPivot").AddChild("Main Camera");
            camera.AddComponent(new Camera());
            camera.AddComponent(new AudioSource());
            camera.AddComponent(new Player { Enabled = false });
            WorldContent.Build(s);
        });
        w.track = Globals.track;
        w.generator = Globals.levelGen;
        w.data = Globals.data;
        w.motor = w.track.Owner.Find("Motor")!;
        w.pivot = w.motor.Find("CameraPivot")!;
        w.camera = w.pivot.Find("Main Camera")!;
        w.steering = w.pivot.GetComponent<CameraControl>()!;
        return w;
    }

    /// <summary>Holds the motor still at a clip time; the next frame's track update reads it.</summary>
    public void HoldMotorAt(double clipTime)
    {
        var state = track.MotorState!;
        state.speed = 0f;
        state.time = clipTime;
        track.animSpeed = 0f;
    }

    /// <summary>The clip time in the middle of ring segment k.</summary>
    public static double MidSegment(int k) => (k + 0.5) * Track.LapSeconds / Track.PointCount;

    /// <summary>The clip time at which the motor is exactly at ring point k.</summary>
    public static double AtPoint(int k) => k * Track.LapSeconds / Track.PointCount;

    public int ObstacleCount()
    {
        int n = 0;
        foreach (var p in track.points) n += p.ChildCount;
        return n;
    }
}
