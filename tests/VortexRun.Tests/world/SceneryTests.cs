/*
 * Tests each scenery script in a small hand-built scene, and the generated sky meshes and colour
 * ramp without one. `StartWithCamera` boots the engine, fills the globals the scripts read and
 * lets the test add its objects while the scene is being built. A test then moves the camera or
 * changes a flag, runs a frame and reads the result, since the scripts act in their updates. The
 * visibility flags are shared by all instances and are put back after each test.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.World;

/// <summary>Clouds, shadow planes and projectors, the optimizer, the sky sphere and fixed drawing orders.</summary>
public sealed class SceneryTests : IDisposable
{
    // The visibility flags are class-wide: leave them as a fresh process has them.
    public void Dispose()
    {
        Cloud.TurnOn();
        ShadowPlane.visibleState = true;
        ShadowProjector.visibleState = true;
    }

    /// <summary>A scene of a main camera at the origin looking along +z, plus what the test adds.</summary>
    private static SceneObject StartWithCamera(int graphics, Action<Scene> add)
    {
        Headless.Boot();
        // Set between the boot and the load, so that the scripts already find the setting when
        // they start.
        Globals.graphics = graphics;
        SceneObject camera = null!;
        Engine.LoadScene(scene =>
        {
            camera = scene.CreateRoot("Main Camera");
            camera.AddComponent(new Camera());
            Globals.data = scene.CreateRoot("Catalogue").AddComponent(new Data());
            // The disabled player gives `Globals.player` an owner to measure distances from
            // without running the player's own updates. The globals are filled before `add`, so
            // the test's objects can rely on them.
            Globals.player = camera.AddComponent(new Player { Enabled = false });
            add(scene);
        });
        return camera;
    }

    /// <summary>
    /// Each cloud gets a material of its own, which is returned because the cloud script writes its
    /// fade into that material's colour.
    /// </summary>
    private static (SceneObject cloud, Material material) AddCloud(Scene scene, Vector3 at, ColorRGBA tint)
    {
        var cloud = scene.CreateRoot("Cloud");
        cloud.LocalPosition = at;
        var material = new Material("cloud") { blend = BlendMode.Alpha, color = tint };
        cloud.AddComponent(new MeshRenderer(SceneryArt.SpriteQuad(), material));
        cloud.AddComponent(new Cloud());
        return (cloud, material);
    }

    /// <summary>
    /// Without a receiver the shadow is shown whenever the projector is on; with one it also needs
    /// the receiver to be visible.
    /// </summary>
    private static Projector AddProjector(Scene scene, string name, Vector3 at, MeshRenderer? receiver = null)
    {
        var o = scene.CreateRoot(name);
        o.LocalPosition = at;
        var decal = o.AddChild("Blob").AddComponent(new MeshRenderer(SceneryArt.FloorQuad(), new Material("blob")));
        return o.AddComponent(new Projector { decal = decal, receiver = receiver });
    }

    /// <summary>
    /// The expected alpha is 0.7 × distance / 50, held at 0.7 from 50 units on. The offset (15, 20)
    /// on the ground is 25 units away and gives 0.35; 10 units give 0.14.
    /// </summary>
    [Theory]
    [InlineData(25f, 0f, 0f, 0.35f)]
    [InlineData(15f, 30f, 20f, 0.35f)]   // only the horizontal distance counts
    [InlineData(0f, -5f, 80f, 0.7f)]
    [InlineData(48f, 12f, -64f, 0.7f)]
    [InlineData(50f, 0f, 0f, 0.7f)]
    [InlineData(10f, 0f, 0f, 0.14f)]
    [InlineData(0f, 40f, 0f, 0f)]        // straight above the camera
    public void Cloud_alpha_grows_with_horizontal_distance_and_keeps_its_tint(float x, float y, float z, float alpha)
    {
        // The tint's alpha of 0.5 appears in no expected value: the script replaces the authored
        // alpha and does not scale it.
        var tint = new ColorRGBA(0.9f, 0.8f, 1f, 0.5f);
        Material material = null!;
        StartWithCamera(1, scene => material = AddCloud(scene, new Vector3(x, y, z), tint).material);
        Engine.RunFrame();

        var c = material.color;
        Assert.Equal(alpha, c.a, 5);
        Assert.Equal((0.9f, 0.8f, 1f), (c.r, c.g, c.b));
    }

    [Fact]
    public void Cloud_turns_its_face_away_from_the_camera_upright_as_the_camera_moves()
    {
        SceneObject cloud = null!;
        var camera = StartWithCamera(1, scene => cloud = AddCloud(scene, new Vector3(60f, 20f, 30f), ColorRGBA.White).cloud);
        // The camera positions lie on different sides of the cloud and at different heights, so a
        // fixed or mirrored rotation fails.
        foreach (var at in new[] { Vector3.Zero, new Vector3(100f, -10f, 90f), new Vector3(-40f, 5f, 30f) })
        {
            camera.LocalPosition = at;
            Engine.RunFrame();
            var away = Vector3.Normalize(cloud.Position - at);
            // A dot product above 0.9999 allows an error of about 0.8 degrees. The direction
            // includes the height difference, so the cloud tilts as well as turns.
            Assert.True(Vector3.Dot(cloud.Forward, away) > 0.9999f, "forward " + cloud.Forward + " away " + away);
            // A level right axis rules out roll, but a cloud standing on its head has one too,
            // hence the check on the up axis.
            Assert.Equal(0f, cloud.Right.Y, 4);
            Assert.True(cloud.Up.Y > 0f);
        }
    }

    [Fact]
    public void Projectors_follow_the_setting_only_within_30_units_of_the_camera()
    {
        Projector near = null!, far = null!;
        var camera = StartWithCamera(1, scene =>
        {
            near = AddProjector(scene, "Near", new Vector3(0f, -10f, 5f));
            near.Owner.AddComponent(new ShadowProjector());
            far = AddProjector(scene, "Far", new Vector3(100f, 0f, 0f));
            far.Owner.AddComponent(new ShadowProjector());
        });
        // Every projector starts switched off; the near one comes on in the first frame, the far one waits.
        Assert.False(near.isOn || far.isOn);
        Engine.RunFrame();
        Assert.True(near.isOn);
        Assert.False(far.isOn);
        Assert.True(near.decal!.visible);
        Assert.False(far.decal!.visible);

        camera.LocalPosition = new Vector3(75f, 0f, 10f);   // 27 units from the far one
        Engine.RunFrame();
        Assert.True(far.isOn);

        // The camera goes back before the setting changes, so the far projector is out of reach at
        // that moment and misses the switch.
        camera.LocalPosition = Vector3.Zero;
        Globals.graphics = 0;
        Sys.ChangeQuality();
        Engine.RunFrame();
        Assert.False(near.isOn);
        Assert.False(near.decal.visible);
        Assert.True(far.isOn);   // out of reach: keeps its state

        camera.LocalPosition = new Vector3(70.5f, 0f, 0f);  // 29.5 units
        // Coming within reach is enough to apply the low setting set earlier; `Sys.ChangeQuality`
        // is not called again.
        Engine.RunFrame();
        Assert.False(far.isOn);
    }

    [Fact]
    public void A_projector_shows_its_shadow_only_while_the_plane_under_it_is_shown()
    {
        Projector projector = null!;
        MeshRenderer plane = null!;
        StartWithCamera(1, scene =>
        {
            var floor = scene.CreateRoot("Floor");
            plane = floor.AddComponent(new MeshRenderer(SceneryArt.FloorQuad(), new Material("floor")));
            floor.AddComponent(new ShadowPlane());
            // The caster has no `ShadowProjector`, so the changes of its decal come from the plane
            // alone.
            projector = AddProjector(scene, "Caster", new Vector3(0f, 5f, 5f), plane);
        });
        Engine.RunFrame();
        Assert.True(projector.decal!.visible);

        ShadowPlane.visibleState = false;
        // One frame has to carry the flag through both steps: the plane's renderer is hidden, and
        // the projector sees that and hides its decal.
        Engine.RunFrame();
        Assert.False(plane.visible);
        Assert.True(projector.isOn);
        Assert.False(projector.decal.visible);

        ShadowPlane.visibleState = true;
        Engine.RunFrame();
        Assert.True(projector.decal.visible);
    }

    /// <summary>
    /// With f the optimizer's forward, the projector goes on when f · up is zero or less. When f ·
    /// up is positive it goes off if −f · camera forward is positive too, and keeps its state if
    /// that is zero. In the last row f · up and −f · forward are both about 0.71, so it goes off.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, bool, bool> OptimizerCases() => new()
    {
        // optimizer forward, camera forward, camera up, projector on before, after
        { -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitY, false, true },          // against the camera's up
        { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY, false, true },           // exactly 90° to it
        { Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, true, true },
        { Vector3.UnitY, Vector3.UnitZ, Vector3.UnitY, true, true },            // along the up, −f square to the view: unchanged
        { Vector3.UnitY, Vector3.UnitZ, Vector3.UnitY, false, false },
        { Vector3.UnitY, Vector3.Normalize(new Vector3(0f, -1f, 1f)), Vector3.Normalize(new Vector3(0f, 1f, 1f)), true, false },
        { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, true, true },           // up is square to f: on
        { Vector3.UnitY, Vector3.Normalize(new Vector3(0f, 1f, 1f)), Vector3.Normalize(new Vector3(0f, 1f, -1f)), false, false }, // camera looks away from −f
        { Vector3.Normalize(new Vector3(0f, 1f, -1f)), Vector3.UnitZ, Vector3.UnitY, true, false },  // 45° to the up, −f ahead
    };

    [Theory]
    [MemberData(nameof(OptimizerCases))]
    public void Optimizer_switches_by_the_angles_to_the_cameras_up_and_forward(Vector3 f, Vector3 camForward, Vector3 camUp, bool before, bool after)
    {
        Projector projector = null!;
        var camera = StartWithCamera(1, scene =>
        {
            projector = AddProjector(scene, "Caster", new Vector3(3f, 4f, 5f));
            // A look rotation needs an up that is not parallel to the forward. For f = ±Y the Z
            // axis serves instead; the diagonal case has |f.Y| of about 0.71 and keeps Y.
            Assert.True(SceneryMath.TryLookRotation(f, MathF.Abs(f.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY, out var facing));
            projector.Owner.LocalRotation = facing;
            projector.Owner.AddComponent(new ShadowOptimizer());
        });
        Assert.True(SceneryMath.TryLookRotation(camForward, camUp, out var view));
        camera.LocalRotation = view;
        // Set after the scene has loaded, so the frame's update starts from exactly this state.
        projector.isOn = before;
        Engine.RunFrame();
        Assert.Equal(after, projector.isOn);
        // The test never assigns the optimizer's projector, so this shows that it finds the one on
        // its own object.
        Assert.Same(projector, projector.Owner.GetComponent<ShadowOptimizer>()!.projector);
    }

    /// <summary>
    /// The order is applied when `layerID` differs from `oldValue`, which starts at 0. A `layerID`
    /// of 0 therefore leaves the authored 5 in place, while negative orders are applied like any
    /// other.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(0, 5, 5)]   // 0 is where the order starts: never applied
    [InlineData(-2, 4, -2)]
    public void Mesh_sorting_applies_its_order_once(int layerID, int authoredOrder, int expected)
    {
        MeshRenderer renderer = null!;
        MeshSorting sorting = null!;
        StartWithCamera(1, scene =>
        {
            var sprite = scene.CreateRoot("Sprite");
            renderer = sprite.AddComponent(new MeshRenderer(SceneryArt.SpriteQuad(), new Material("sprite")) { sortingOrder = authoredOrder });
            sorting = sprite.AddComponent(new MeshSorting { layerID = layerID });
        });
        Engine.RunFrame();
        Assert.Equal(expected, renderer.sortingOrder);
        Assert.Equal(layerID, sorting.oldValue);

        // A foreign value survives later frames because the script compares with its remembered
        // `oldValue` and not with the renderer.
        renderer.sortingOrder = 9;
        Engine.RunFrames(3);
        Assert.Equal(9, renderer.sortingOrder);
    }

    [Fact]
    public void Sky_sphere_keeps_to_its_target_and_its_own_rotation()
    {
        SceneObject sky = null!, target = null!;
        StartWithCamera(1, scene =>
        {
            // The target is a child, so its world position differs from its local one: (100, -20,
            // 40) + (1, 2, 3) = (101, -18, 43). Copying the local position would fail.
            target = scene.CreateRoot("Target").AddChild("Inner");
            target.LocalPosition = new Vector3(1f, 2f, 3f);
            sky = scene.CreateRoot("Sky");
            sky.LocalEulerAngles = new Vector3(0f, 30f, 0f);
            sky.AddComponent(new SkySpherePosition { parent = target });
        });
        var rotation = sky.Rotation;
        target.Parent!.LocalPosition = new Vector3(100f, -20f, 40f);
        Engine.RunFrame();
        Assert.Equal(new Vector3(101f, -18f, 43f), sky.Position);
        Assert.Equal(rotation, sky.Rotation);
    }

    [Fact]
    public void Sky_patches_are_small_enough_to_be_left_out_of_a_view_and_close_the_sphere()
    {
        const float radius = 100f;
        var patches = SceneryArt.InwardSphere(radius);
        // Counts edges by position over all patches together, because patches are separate meshes
        // and share no vertex indices.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (var mesh in patches)
        {
            Assert.All(mesh.vertices, v => Assert.Equal(radius, v.Length(), 3));
            // A patch whose bounds reach the sky's centre (where the camera is) would be drawn in every view.
            mesh.RecalculateBounds();
            var centre = (mesh.boundsMin + mesh.boundsMax) * 0.5f;
            float reach = mesh.vertices.Max(v => Vector3.Distance(v, centre));
            // The sphere around the bounds' centre must miss the origin by a tenth of the
            // distance: with the centre 95 away, the reach has to stay below 85.5.
            Assert.True(reach < centre.Length() * 0.9f, mesh.name);
            for (int t = 0; t < mesh.triangles.Length; t += 3)
                for (int k = 0; k < 3; k++)
                {
                    var a = Snap(mesh.vertices[mesh.triangles[t + k]]);
                    var b = Snap(mesh.vertices[mesh.triangles[t + (k + 1) % 3]]);
                    // Puts the two ends in a fixed order by X, then Y, then Z, since neighbouring
                    // triangles may walk a shared edge in opposite directions and must still hit
                    // the same key.
                    var key = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
        }
        // Every edge is shared by two triangles: the patches leave no crack for the clear colour to show through.
        Assert.All(edges, e => Assert.Equal(2, e.Value));

        // Dictionary keys compare exactly, so corners computed separately by two patches are
        // rounded to 0.01 to make them meet.
        static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
    }

    [Fact]
    public void The_sky_ramp_is_fine_enough_to_be_read_without_filtering()
    {
        // The sky reads the row its direction falls in, unfiltered: neighbouring rows may differ by no
        // more than a filtered read would have smoothed away, even across the horizon glow.
        var ramp = SceneryArt.SkyRamp();
        Assert.Equal(SceneryArt.SkyRampRows, ramp.height);
        // Holds the largest change of any channel between neighbouring rows. The range asserted at
        // the end starts at 1, so a ramp without any gradient fails as well.
        int steepest = 0;
        for (int y = 1; y < ramp.height; y++)
        {
            ColorRGBA a = ramp.GetPixel(0, y - 1), b = ramp.GetPixel(0, y);
            steepest = Math.Max(steepest, Math.Max(Step(a.r, b.r), Math.Max(Step(a.g, b.g), Step(a.b, b.b))));
        }
        // As uploaded: a byte a channel.
        Assert.InRange(steepest, 1, 2);

        // Rounds each value to its byte before subtracting, as the difference on screen is between
        // bytes: 0.20 becomes 51 and 0.21 becomes 54, a step of 3, which is too steep.
        static int Step(float a, float b) => Math.Abs((int)MathF.Round(a * 255f) - (int)MathF.Round(b * 255f));
    }
}
