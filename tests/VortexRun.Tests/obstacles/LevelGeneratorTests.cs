/*
 * Checks that the scene shows what the simulation holds once a run is under way. InRun starts a
 * seeded run through the menu and hands back its simulation; the tests then compare that state
 * with the objects hanging on the track's ring points and with the shared sequence material. The
 * scene is reached through Globals, so InRun has to come first in a test. One test covers
 * placement and material, the other the colour a new sequence material starts with.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Simulation;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.Obstacles;

/// <summary>The generator's side in the scene: each sequence's material and each obstacle the simulation places, shown.</summary>
public class LevelGeneratorTests
{
    /// <summary>The whole game in a run of a known seed, a second and a half in: the first sequence drawn, the burst laid.</summary>
    private static (MenuScene scene, RunSimulation sim) InRun()
    {
        var scene = MenuScene.Start(sound: 0, music: 0);
        // The start and the input are set before the press, so that the run it begins uses seed 3
        // and the pilot's steering.
        Globals.runDriver.nextStart = new RunStart(3, RunStart.Tilt, 0.5f, 0f, 10.0);
        Globals.runDriver.nextInput = new VortexRun.Tests.Simulation.PilotInput();
        scene.Press(1);
        Engine.RunSeconds(1.5);
        return (scene, Globals.runDriver.Simulation!);
    }

    [Fact]
    public void Every_obstacle_of_the_simulation_hangs_on_its_point_with_its_type_angle_and_the_sequence_material()
    {
        var (_, sim) = InRun();
        var lights = Globals.data.lightMaterials;
        int shown = 0;
        for (int k = 0; k < Track.PointCount; k++)
        {
            var point = Globals.track.points[k];
            int type = sim.Obstacles.TypeAt(k);
            if (type == 0) continue;
            // The obstacle is taken as the point's last child, so anything added to the point
            // after it would be examined in its place.
            var o = point.GetChild(point.ChildCount - 1);
            Assert.Equal("type" + type.ToString("00"), o.Name);
            Assert.Equal(Vector3.Zero, o.LocalPosition);
            // The simulation's angle may lie outside one turn while the scene's is read within it:
            // −290 has to compare equal to 70.
            Assert.Equal(MathUtil.Wrap360(sim.Obstacles.AngleAt(k)), o.LocalEulerAngles.Z, 2);
            var obstacle = o.GetComponent<Obstacle>()!;
            Assert.Equal(k, obstacle.num);
            Assert.Same(lights.sequenceMaterial, obstacle.material);
            Assert.All(obstacle.geometry, r => Assert.Same(lights.sequenceMaterial, r.sharedMaterial));
            shown++;
        }
        Assert.Equal(sim.Obstacles.Count, shown);
        // Matching counts alone would also pass on an empty ring, hence a minimum.
        Assert.True(shown >= 11, shown + " shown");
        var g = sim.Generator;
        Assert.Equal((g.sequence, g.obstacleType, g.sequenceSkip), (Globals.levelGen.sequence, Globals.levelGen.obstacleType, Globals.levelGen.sequenceSkip));
        // The texture family splits at type 7: type 7 looks in cube, type 8 in triangle, both at
        // the index lightTexture.
        var family = g.obstacleType <= 7 ? Globals.data.obstacleTextures.cube : Globals.data.obstacleTextures.triangle;
        Assert.Same(family[g.lightTexture], lights.sequenceMaterial!.GetTexture("_LightTex"));
        Assert.NotSame(Globals.data.obstacleMaterials.cube, lights.sequenceMaterial);
        Assert.NotSame(Globals.data.obstacleMaterials.triangle, lights.sequenceMaterial);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a pause cut the blend short: the tube keeps the part-way colour
    public void A_new_sequence_material_takes_the_light_the_tube_shows(bool cutShort)
    {
        var (_, sim) = InRun();
        var cyan = new ColorRGBA(0f, 1f, 1f, 1f);
        Globals.track.StartColorBlend(cyan, 0.9f);
        // The blend lasts 0.9 s, so 0.45 s stops it about halfway and 1.0 s lets it finish.
        Engine.RunSeconds(cutShort ? 0.45 : 1.0);
        if (cutShort) Globals.track.CancelRoutines();
        var shown = Globals.data.lightMaterials.themeStorm[0].GetColor(Track.LightColorProperty);
        // Confirms the case was really set up: the colour differs from cyan just when the blend
        // was cut.
        Assert.Equal(cutShort, shown != cyan);

        Globals.levelGen.PresentSequence(sim.Generator);
        Assert.Equal(shown, Globals.data.lightMaterials.sequenceMaterial!.GetColor(Track.LightColorProperty));
    }
}
