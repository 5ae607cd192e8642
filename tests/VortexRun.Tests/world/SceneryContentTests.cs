/*
 * Checks the scenery of the booted game scene against the graphics setting, then the cropped cloud
 * sprites and the allocations of the scenery scripts. The setting tests write `Globals.graphics`,
 * call `Sys.ChangeQuality` and run a frame before they read renderers and projectors. Components
 * are gathered from `Engine.Scene`, so a scene has to be loaded first. The visibility flags are
 * static and outlive a scene, which is why the classes that change them put them back in
 * `Dispose`.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Core;

namespace VortexRun.Tests.World;

/// <summary>The scenery of the real game scene under the graphics setting.</summary>
public sealed class SceneryContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, even when an
    /// assertion failed, so flags left off by a low setting do not reach the next test.
    /// </summary>
    public void Dispose()
    {
        Cloud.TurnOn();
        ShadowPlane.visibleState = true;
        ShadowProjector.visibleState = true;
    }

    private static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Engine.Scene.FindAll(list);
        return list;
    }

    /// <summary>
    /// An owner without a `MeshRenderer` would put a null in the list, and the first assertion
    /// reading it would throw.
    /// </summary>
    private static List<MeshRenderer> Renderers<T>() where T : Component
    {
        var list = new List<MeshRenderer>();
        foreach (var c in All<T>()) list.Add(c.Owner.GetComponent<MeshRenderer>()!);
        return list;
    }

    private static float DistanceToCamera(Component c) => Vector3.Distance(c.Owner.Position, Globals.player.Owner.Position);
    // The motor may drift a little between a projector's check and the assertion: keep clear of the edge.
    private static bool Near(Component c) => DistanceToCamera(c) < ShadowProjector.ActiveDistance - 1f;
    /// <summary>
    /// Together with `Near` this leaves a band two units wide in which a projector counts as
    /// neither and is not asserted on. With a reach of 30, near ends below 29 and far begins above
    /// 31.
    /// </summary>
    private static bool Far(Component c) => DistanceToCamera(c) > ShadowProjector.ActiveDistance + 1f;

    [Fact]
    public void Switching_to_low_hides_clouds_planes_and_near_shadows_the_next_frame_and_high_brings_them_back()
    {
        GameScenes.BootQuiet();
        Assert.Equal(1, Globals.graphics);
        var casters = All<ShadowProjector>();
        // Eight units below the player puts this caster within reach whatever the authored layout,
        // so the near checks have something to work on.
        casters[0].Owner.Position = Globals.player.Owner.Position - new Vector3(0f, 8f, 0f);
        Engine.RunFrame();
        var clouds = Renderers<Cloud>();
        var planes = Renderers<ShadowPlane>();
        Assert.NotEmpty(clouds);
        Assert.NotEmpty(planes);
        Assert.All(clouds, r => Assert.True(r.visible));
        Assert.All(planes, r => Assert.True(r.visible));
        // Both groups must be present, or the conditional checks in the loops would pass without
        // testing anything.
        Assert.Contains(casters, Near);
        Assert.Contains(casters, Far);
        foreach (var p in casters)
        {
            if (Near(p)) Assert.True(p.projector!.isOn);
            if (Far(p)) Assert.False(p.projector!.isOn);
        }

        Globals.graphics = 0;
        Sys.ChangeQuality();
        Engine.RunFrame();
        Assert.All(clouds, r => Assert.False(r.visible));
        Assert.All(planes, r => Assert.False(r.visible));
        // Only near projectors are checked, because one out of reach keeps its state until the
        // camera comes close. `Near` is evaluated again here since the motor has moved on.
        foreach (var p in casters)
            if (Near(p)) Assert.False(p.projector!.isOn);
        // With the planes gone no shadow has anything to fall on, whatever its projector's state.
        Assert.All(All<Projector>(), p => Assert.False(p.decal!.visible));

        Globals.graphics = 1;
        Sys.ChangeQuality();
        Engine.RunFrame();
        Assert.All(clouds, r => Assert.True(r.visible));
        Assert.All(planes, r => Assert.True(r.visible));
        foreach (var p in casters)
            if (Near(p)) Assert.True(p.projector!.isOn && p.projector.decal!.visible);
    }

    [Fact]
    public void A_saved_low_setting_starts_without_clouds_and_shadows_and_with_the_low_shaders()
    {
        Headless.Boot();
        // Set after the boot and before the scene loads, so the low setting arrives through the
        // start-up path and not through a call to `Sys.ChangeQuality`.
        Engine.Prefs = ProfileScene.Saved(counter: 3, best: 0, lastSent: 0, name: "Player", graphics: 0);
        Engine.LoadScene(GameScene.Build);
        VortexRun.Tests.Simulation.PilotInput.FlyEveryRun();
        Engine.RunFrame();

        Assert.Equal(0, Globals.graphics);
        Assert.All(Renderers<Cloud>(), r => Assert.False(r.visible));
        Assert.All(Renderers<ShadowPlane>(), r => Assert.False(r.visible));
        Assert.All(All<Projector>(), p => Assert.False(p.decal!.visible));
        var (materials, shaders) = (Globals.data.qualityMaterials, Globals.data.shaders);
        Assert.Same(shaders.tubeLow, materials.tube.shader);
        Assert.Same(shaders.obstacleLow, materials.cube.shader);
        Assert.Same(shaders.obstacleLow, materials.triangle.shader);
    }

    [Fact]
    public void Each_cloud_fades_on_its_own_and_the_sky_is_drawn_behind_everything_around_the_motor()
    {
        GameScenes.BootQuiet();
        var motor = Engine.Scene.Find(SetupGame.TrackPath + "/Motor")!;
        // The offset makes a sky that merely stayed where it was fail the position check.
        motor.LocalPosition += new Vector3(7f, 3f, -11f);
        var expected = motor.Position;   // the frame's updates see this, before the motor moves on
        Engine.RunFrame();

        // Compares by reference, so equal-looking but separate materials pass. Each cloud writes
        // its alpha into its own material's colour; with a shared one, the last cloud updated
        // would set the fade of all.
        var materials = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        foreach (var r in Renderers<Cloud>()) Assert.True(materials.Add(r.sharedMaterial!), "clouds share a material");

        var sky = Engine.Scene.Find(SceneryContent.RootPath + "/SkySphere")!;
        Assert.Equal(expected, sky.Position);
        var skyMaterial = sky.Find("Patch0")!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // Without depth writes the sky cannot hide the translucent things drawn after it.
        Assert.False(skyMaterial.depthWrite);
        // Opaque things first, so the sky is shaded only where nothing hides it; everything translucent after it.
        foreach (var r in All<MeshRenderer>())
        {
            var m = r.sharedMaterial!;
            // The sky's own renderers have to be skipped: a queue compared with itself fails both
            // strict inequalities.
            if (ReferenceEquals(m, skyMaterial)) continue;
            if (m.blend == BlendMode.Opaque) Assert.True(m.renderQueue < skyMaterial.renderQueue, r.Owner.PathFromRoot);
            else Assert.True(m.renderQueue > skyMaterial.renderQueue, r.Owner.PathFromRoot);
        }
    }
}

public sealed class CroppedSpriteTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(47)]
    public void A_cloud_sprite_keeps_every_visible_texel_on_a_smaller_quad(int seed)
    {
        var tex = SceneryArt.Cloud(seed);
        var mesh = SceneryArt.CroppedSprite(tex);
        // Taking the minimum and maximum over all four corners keeps the test independent of the
        // order of the vertices.
        var uvMin = Vector2.Min(Vector2.Min(mesh.uvs[0], mesh.uvs[1]), Vector2.Min(mesh.uvs[2], mesh.uvs[3]));
        var uvMax = Vector2.Max(Vector2.Max(mesh.uvs[0], mesh.uvs[1]), Vector2.Max(mesh.uvs[2], mesh.uvs[3]));
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                // Any alpha above zero counts as visible, and it is the texel's centre that must
                // lie inside the crop. In a texture 64 wide, column 0 has its centre at 0.5 / 64,
                // about 0.008.
                if (tex.GetPixel(x, y).a <= 0f) continue;
                Assert.InRange((x + 0.5f) / tex.width, uvMin.X, uvMax.X);
                Assert.InRange((y + 0.5f) / tex.height, uvMin.Y, uvMax.Y);
            }
        // Each corner sits where the full sprite quad has the same texture coordinate, so nothing moves.
        for (int i = 0; i < 4; i++)
            Assert.Equal(new Vector3(mesh.uvs[i].X - 0.5f, 0.5f - mesh.uvs[i].Y, 0f), mesh.vertices[i]);
        // The full quad covers a texture area of 1, so the crop has to save more than a quarter. A
        // crop from 0.1 to 0.9 both ways covers 0.64 and passes.
        Assert.True((uvMax.X - uvMin.X) * (uvMax.Y - uvMin.Y) < 0.75f);
    }

    [Fact]
    public void A_clear_texture_keeps_the_whole_quad()
    {
        // With no visible texel there are no bounds to crop to, and the result has to fall back to
        // the full quad, whose corner at texture coordinate (0, 0) is (-0.5, 0.5, 0).
        var mesh = SceneryArt.CroppedSprite(new Texture("clear", 8, 8));
        Assert.Equal(4, mesh.vertices.Length);
        Assert.Contains(new Vector3(-0.5f, 0.5f, 0f), mesh.vertices);
    }
}

public sealed class ScenerySteadyStateTests : IDisposable
{
    /// <summary>
    /// The test flips both flags eleven times, once in the warm-up and ten times in the measured
    /// loop, so it leaves them opposite to how they started.
    /// </summary>
    public void Dispose()
    {
        Cloud.TurnOn();
        ShadowPlane.visibleState = true;
    }

    [Fact]
    public void Scenery_updates_allocate_nothing_per_frame()
    {
        GameScenes.BootQuiet();
        Engine.RunFrames(3);
        var scripts = new List<SceneScript>();
        // Only these scripts are updated, and directly, so the measurement leaves out whatever the
        // engine's own frame allocates.
        foreach (var c in Engine.Scene.AllComponents)
            if (c is Cloud or ShadowPlane or ShadowProjector or ShadowOptimizer or Projector or SkySpherePosition or MeshSorting)
                scripts.Add((SceneScript)c);
        var camera = Globals.player.Owner;
        void Frame(int i)
        {
            // The camera travels to about x = 150 by the last step, so distances keep changing and
            // the scripts cannot settle into one branch.
            camera.LocalPosition = new System.Numerics.Vector3(i * 0.3f, 1.6f, i * 0.1f);
            if (i % 50 == 0) { Cloud.visibleState = !Cloud.visibleState; ShadowPlane.visibleState = !ShadowPlane.visibleState; }
            for (int k = 0; k < scripts.Count; k++) scripts[k].OnUpdate();
        }
        // Runs the same path once before measuring, flag flip included, so that one-time
        // allocations of first calls are not counted.
        for (int i = 0; i < 10; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
