using System.Numerics;
using VortexRun.Platform;
using VortexRun.Simulation;
using VortexRun.Tests.World;

namespace VortexRun.Tests.Obstacles;

/// <summary>
/// The simulation's blocked arcs are data, kept apart from the outlines the game draws: they must stay
/// the same arcs, or a crash would not be where it is seen.
/// </summary>
public class ObstacleArcsTests
{
    [Fact]
    public void The_simulations_arcs_are_those_the_outlines_cover()
    {
        for (int type = 1; type <= ObstacleShapes.TypeCount; type++)
        {
            var covered = Section.CoveredArcs(ObstacleShapes.Design(type).outlines);
            Assert.Equal(covered.Count, ObstacleArcs.ArcCount(type));
            for (int i = 0; i < covered.Count; i++) Assert.Equal(covered[i], ObstacleArcs.CoveredArc(type, i));
        }
    }

    [Fact]
    public void A_roll_is_blocked_in_the_simulation_where_a_ray_along_the_tube_meets_the_rolled_body()
    {
        WorldScene.Boot();
        var rolls = new[] { 0f, 37f, -290f, 135f };
        int compared = 0;
        for (int type = 1; type <= ObstacleShapes.TypeCount; type++)
        {
            foreach (float obstacleRoll in rolls)
            {
                var copy = Engine.Scene.Instantiate(Globals.data.obstacles.ForType(type)!);
                copy.LocalRotation = MathUtil.Euler(0f, 0f, obstacleRoll);
                for (float roll = 0.25f; roll < 360f; roll += 0.5f)
                {
                    var at = Section.At(roll, Section.CameraRadius);
                    bool ray = DrawnObstacle.Meets(copy, new Vector3(at.X, at.Y, -2f), Vector3.UnitZ, 4f);
                    float rel = roll - obstacleRoll;
                    bool sim = ObstacleArcs.Blocks(type, rel, rel);
                    // The body reaches the grace past each arc's end (a graze that looks clear is clear).
                    if (ray != sim && NearEdge(type, rel)) continue;
                    Assert.True(ray == sim, $"type {type} rolled {obstacleRoll}: roll {roll} ray {ray}, simulation {sim}");
                    compared++;
                }
                Engine.Scene.Destroy(copy);
                Engine.RunFrame();
            }
        }
        Assert.True(compared > 30000);
    }

    private static bool NearEdge(int type, float rel)
    {
        const float slack = ObstacleArcs.GraceDegrees + 0.1f;
        return ObstacleArcs.Blocks(type, rel - slack, rel + slack) != ObstacleArcs.Blocks(type, rel, rel) ||
               ObstacleArcs.Blocks(type, rel - slack, rel - slack) != ObstacleArcs.Blocks(type, rel + slack, rel + slack);
    }
}
