/*
 * Checks the built game scene, the catalogue of shaders, materials, textures and obstacle
 * templates, and the tube meshes with their simpler levels. Most tests boot a headless engine,
 * directly or through WorldScene, and then look objects up by scene path or through the catalogue.
 * The chunk geometry test needs no booted scene: it builds meshes straight from the loop path and
 * uses Key to match vertices by position.
 */
using VortexRun.Platform;
using VortexRun.Tests.World;

namespace VortexRun.Tests.Content;

public class WorldContentTests
{
    [Fact]
    public void The_game_scene_carries_the_world_at_the_paths_the_game_looks_up()
    {
        // Boot comes before LoadScene and resets Globals, so the Globals.track checked below was
        // set by this scene.
        Headless.Boot();
        Engine.LoadScene(GameScene.Build);
        var track = Engine.Scene.Find("Track")!;
        Assert.NotNull(track.GetComponent<Track>());
        var anim = track.GetComponent<Animation>()!;
        Assert.Equal(166.667f, anim["MotorAnim"]!.clip.length);
        // The Animation sits on Track but moves Motor, and the camera hangs below Motor, so it is
        // carried along.
        Assert.Same(Engine.Scene.Find("Track/Motor"), anim.target);
        Assert.NotNull(Engine.Scene.Find("Track/Motor/CameraPivot")!.GetComponent<CameraControl>());
        var camera = Engine.Scene.Find("Track/Motor/CameraPivot/Main Camera")!;
        Assert.Equal(new System.Numerics.Vector3(0, Section.CameraRadius, 0), camera.LocalPosition);
        Assert.NotNull(camera.GetComponent<Camera>());
        Assert.NotNull(camera.GetComponent<AudioSource>());
        Assert.NotNull(camera.GetComponent<Player>());
        Assert.Same(Globals.track, track.GetComponent<Track>());
        Assert.Equal(Track.PointCount, Globals.track.points.Count);
        for (int k = 0; k < Track.PointCount; k++) Assert.Same(track, Globals.track.points[k].Parent);
    }

    [Fact]
    public void The_catalogue_holds_the_shaders_materials_and_light_textures()
    {
        var w = WorldScene.Boot();
        var d = w.data;
        var shaders = new[] { d.shaders.tubeHigh, d.shaders.tubeLow, d.shaders.obstacleHigh, d.shaders.obstacleLow };
        // Without this check, a low slot that reused the high shader would pass all the checks in
        // the loop.
        Assert.Equal(4, shaders.Distinct().Count());
        foreach (var s in shaders)
        {
            Assert.StartsWith("#version 330", s.vertexSource);
            Assert.StartsWith("#version 330", s.fragmentSource);
            // Both stages are searched together, since a uniform may be declared in either of
            // them.
            Assert.Contains("_LightColor", s.fragmentSource + s.vertexSource);
            Assert.Contains("_UpperHemisphereColor", s.fragmentSource + s.vertexSource);
            Assert.Contains("_LowerHemisphereColor", s.fragmentSource + s.vertexSource);
        }
        Assert.Same(d.shaders.tubeHigh, d.qualityMaterials.tube.shader);
        Assert.Same(d.shaders.obstacleHigh, d.qualityMaterials.cube.shader);
        Assert.Same(d.shaders.obstacleHigh, d.qualityMaterials.triangle.shader);
        // New sequence materials copy the quality materials, so they take the current shader.
        Assert.Same(d.qualityMaterials.cube, d.obstacleMaterials.cube);
        Assert.Same(d.qualityMaterials.triangle, d.obstacleMaterials.triangle);
        Assert.Contains(d.qualityMaterials.tube, d.lightMaterials.themeStorm);
        Assert.NotNull(d.qualityMaterials.tube.mainTexture);

        var defaults = new (string name, ColorRGBA value)[]
        {
            ("_Color", new ColorRGBA(28f / 255f, 28f / 255f, 28f / 255f, 1f)),
            ("_LightColor", new ColorRGBA(1, 0, 0, 1)),
            ("_UpperHemisphereColor", new ColorRGBA(69f / 255f, 163f / 255f, 1f, 1f)),
            ("_LowerHemisphereColor", new ColorRGBA(0, 0, 0, 1)),
        };
        foreach (var m in new[] { d.qualityMaterials.tube, d.obstacleMaterials.cube, d.obstacleMaterials.triangle })
            foreach (var (name, value) in defaults)
                Assert.Equal(value, m.GetColor(name));
        Assert.True(d.obstacleMaterials.cube.HasTexture("_LightTex"));
        Assert.True(d.obstacleMaterials.triangle.HasTexture("_LightTex"));

        foreach (var list in new[] { d.obstacleTextures.cube, d.obstacleTextures.triangle })
        {
            Assert.True(list.Count >= 5);
            // Arrays compare by reference, so the pixels are turned into text; otherwise two
            // textures with the same content would count as different.
            Assert.Equal(list.Count, list.Select(t => Convert.ToBase64String(t.pixels)).Distinct().Count());
            Assert.All(list, t => Assert.Contains(t.pixels, b => b > 200));
        }
        Assert.Empty(d.obstacleTextures.cube.Intersect(d.obstacleTextures.triangle));
    }

    [Fact]
    public void Eleven_light_templates_each_with_geometry_edges_and_a_near_miss_sound()
    {
        var w = WorldScene.Boot();
        for (int type = 1; type <= 11; type++)
        {
            var t = w.data.obstacles.ForType(type)!;
            // The number is padded to two digits: type 1 is type01 and type 11 is type11.
            Assert.Equal("type" + type.ToString("00"), t.Name);
            Assert.Null(t.Scene);                   // a template, not a live object
            var o = t.GetComponent<Obstacle>()!;
            Assert.NotEmpty(o.geometry);
            Assert.All(o.geometry, r => Assert.NotNull(r.mesh));
            // Types 1 to 7 are made of the cube material and 8 to 11 of the triangle material.
            Assert.Same(type <= 7 ? w.data.obstacleMaterials.cube : w.data.obstacleMaterials.triangle, o.geometry[0].sharedMaterial);
            var renderers = new List<MeshRenderer>();
            t.GetComponentsInChildren(renderers);
            Assert.Single(renderers);
            Assert.True(o.soundPoints.Count >= 2);
            Assert.All(o.soundPoints, s => Assert.Same(t, s.Parent));
            // The points are direct children of the template, so their local length is the
            // distance from its origin. It must equal the camera's radius to three decimals.
            Assert.All(o.soundPoints, s => Assert.Equal(Section.CameraRadius, s.LocalPosition.Length(), 3));
            var audio = t.GetComponent<AudioSource>()!;
            Assert.NotNull(audio.clip);
            Assert.InRange(audio.clip!.length, 0.2f, 1.5f);
            // The length check alone would accept a silent clip; Abs lets a swing in either
            // direction count as loud.
            Assert.Contains(audio.clip.samples, s => MathF.Abs(s) > 0.5f);
        }
    }

    [Fact]
    public void Template_copies_get_their_own_edges_and_renderers()
    {
        var w = WorldScene.Boot();
        Engine.Random.QueueFloat(0.5f);
        w.generator.Hang(40, 9, 0f, null);
        // The copy is looked up as the first child of point 40, the point passed to Hang.
        var copy = w.track.points[40].GetChild(0);
        var o = copy.GetComponent<Obstacle>()!;
        // References held by the component must lead to the copy's own children. If they still led
        // to the template, work on one copy would touch what the others are made from.
        Assert.All(o.soundPoints, s => Assert.Same(copy, s.Parent));
        Assert.All(o.geometry, r => Assert.Same(copy, r.Owner.Parent));
        Assert.NotSame(w.data.obstacles.type09.GetComponent<AudioSource>(), copy.GetComponent<AudioSource>());
    }

    /// <summary>
    /// Each ringStep used here divides the 10 gaps between rings 40 and 50, so whole steps reach
    /// the last ring.
    /// </summary>
    [Theory]
    [InlineData(20, 1)]
    [InlineData(20, 2)]
    [InlineData(10, 2)]
    [InlineData(10, 5)]
    public void A_simpler_tube_chunk_ends_in_the_full_rings_and_faces_the_axis_everywhere(int segments, int ringStep)
    {
        var path = LoopPath.Default;
        var ringAt = TubeRings.Positions(path);
        var full = WorldContent.TubeChunk(path, ringAt, 40, 50);
        var lod = WorldContent.TubeChunk(path, ringAt, 40, 50, segments, ringStep);
        // Asks for less than three fifths of the full triangles, multiplied out to stay in whole
        // numbers: against 100 in the full chunk, 59 passes and 60 fails.
        Assert.True(lod.triangles.Length * 5 < full.triangles.Length * 3, $"{lod.triangles.Length} of {full.triangles.Length}");
        // The first and last rings are those of the full chunk, so chunks of any levels meet without a crack.
        int ring = full.vertices.Length / 11;
        Assert.Equal(full.vertices[..ring], lod.vertices[..ring]);
        Assert.Equal(full.vertices[^ring..], lod.vertices[^ring..]);
        for (int t = 0; t < lod.triangles.Length; t += 3)
        {
            var a = lod.vertices[lod.triangles[t]];
            var b = lod.vertices[lod.triangles[t + 1]];
            var c = lod.vertices[lod.triangles[t + 2]];
            // The length of the cross product is twice the triangle's area, so a value near zero
            // means collapsed corners. Its direction follows the winding, and a positive dot
            // product with the first corner's normal shows that the two agree.
            var facing = System.Numerics.Vector3.Cross(b - a, c - a);
            Assert.True(facing.Length() > 1e-6f, "a degenerate triangle at " + t);
            Assert.True(System.Numerics.Vector3.Dot(facing, lod.normals[lod.triangles[t]]) > 0f, "a triangle facing out at " + t);
        }
        // No holes: every edge inside is shared by two triangles (the seam's twin vertices count as one).
        var ends = new HashSet<(int, int, int)>();
        // Collects the points of the two end rings, the only places where the chunk may be open,
        // because a neighbouring chunk joins there.
        foreach (var v in full.vertices[..ring]) ends.Add(Key(v));
        foreach (var v in full.vertices[^ring..]) ends.Add(Key(v));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (int t = 0; t < lod.triangles.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var p = Key(lod.vertices[lod.triangles[t + e]]);
                var q = Key(lod.vertices[lod.triangles[t + (e + 1) % 3]]);
                // Neighbouring triangles walk a shared edge in opposite directions. Putting the
                // smaller key first makes both walks count towards the same entry.
                var edge = p.CompareTo(q) < 0 ? (p, q) : (q, p);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        // An inner edge counted once is a hole or a corner resting on the middle of a longer edge,
        // and three or more means overlapping triangles.
        foreach (var (edge, count) in edges)
            Assert.True(count == 2 || (count == 1 && ends.Contains(edge.Item1) && ends.Contains(edge.Item2)), $"an open edge {edge} x{count}");
    }

    /// <summary>
    /// Rounds to thousandths of a unit, so 1.2344 becomes 1234. Vertices at the same place then get
    /// the same key even if they are separate entries in the mesh, as along the seam.
    /// </summary>
    private static (int, int, int) Key(System.Numerics.Vector3 v) =>
        ((int)MathF.Round(v.X * 1000f), (int)MathF.Round(v.Y * 1000f), (int)MathF.Round(v.Z * 1000f));

    [Fact]
    public void Tube_chunks_carry_simpler_levels_picked_by_distance()
    {
        var w = WorldScene.Boot();
        var chunk = Engine.Scene.Find("Track/Tube/Chunk3")!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(chunk.lods);
        Assert.Same(chunk.mesh, chunk.MeshAt(0f));
        // A level begins exactly at its distance: 20.9 still gives the full mesh and 21 the first
        // simpler one. The full mesh is not part of lods, so lods[0] is already a reduced level.
        Assert.Same(chunk.mesh, chunk.MeshAt(20.9f));
        Assert.Same(chunk.lods![0].mesh, chunk.MeshAt(21f));
        Assert.Same(chunk.lods[1].mesh, chunk.MeshAt(40f));
        // Beyond the last threshold the simplest level stays in use, so a far chunk still has a
        // mesh.
        Assert.Same(chunk.lods[^1].mesh, chunk.MeshAt(1000f));
    }
}
