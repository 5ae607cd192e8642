using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.World;

public class FrameCostTests
{
    [Fact]
    public void The_steady_state_of_a_run_allocates_nothing_in_the_world_updates()
    {
        var w = WorldScene.Boot();
        Globals.sound = 1;
        Globals.controlType = 0;
        Globals.sensivity = 0.5f;
        Globals.gameState = State.game;
        w.track.StartRoutine(w.track.SetSpeed(5f, 0f));
        w.generator.StartLevel();
        w.backend.SetAcceleration(new Vector3(-0.5f, 0, -1));
        Engine.RunSeconds(8);                       // past the burst, into the first sequence

        var obstacles = new List<Obstacle>();
        Engine.Scene.FindAll(obstacles);
        // Hold the motor just before one still ahead (those passed are only waiting for their sound to
        // end) so that its near-miss test runs in full.
        var ahead = obstacles.Find(o => !o.soundFlag);
        Assert.NotNull(ahead);
        w.HoldMotorAt(WorldScene.AtPoint(ahead.num) - 0.3);
        Engine.RunFrame();
        Assert.True(Vector3.Distance(w.pivot.Position, ahead.Owner.Position) < Obstacle.NearDistance);
        // Exercise every per-frame path between two placements: segment, sequence test, placement
        // test, steering and the near-miss, spin and removal tests.
        w.generator.checkedPoint = w.generator.interval + w.track.nearestPointNumber;
        if (w.generator.checkedPoint >= Track.PointCount) w.generator.checkedPoint -= Track.PointCount;
        w.generator.sequenceTimer = int.MaxValue;
        for (int i = 0; i < 3; i++) Tick(w, obstacles);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Tick(w, obstacles);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    private static void Tick(WorldScene w, List<Obstacle> obstacles)
    {
        w.track.OnUpdate();
        w.generator.OnUpdate();
        w.steering.OnUpdate();
        foreach (var o in obstacles)
        {
            o.soundFlag = false;
            o.OnUpdate();
        }
    }
}
