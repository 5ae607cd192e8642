using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The flight world's authored content: the loop and the motor's lap, the 165 ring points, the tube,
/// the steering on the camera pivot, the shaders, materials and textures, and the obstacle templates.
/// </summary>
public static class WorldContent
{
    /// <summary>Ring points along a lap; also the distance between two of them is <see cref="PointSpacing"/>.</summary>
    public const int PointCount = Track.PointCount;
    public const float PointSpacing = LoopPath.Length / PointCount;
    /// <summary>Segments around the tube. Its rings stand where <see cref="TubeRings"/> puts them.</summary>
    private const int Segments = 40;
    /// <summary>Short chunks, so the stretches behind the camera are left out of a frame's geometry.</summary>
    private const int Chunks = 33;
    /// <summary>
    /// Simpler chunks for the distance: segments around, every how many rings one is kept, and from how far.
    /// Each level stays within a pixel of the full tube at 1280×720 from its distance on, so switching
    /// cannot be seen, while the software GL pays for every triangle (about 0.15 µs each on its main
    /// thread, the tube being most of a run frame's). Halving the segments moves the wall by at most
    /// 2.75 × (1 − cos 9°) = 0.034 units, a pixel from 21 units on (623 pixels to the radian at 720p),
    /// and a quarter of them by 2.75 × (1 − cos 18°) = 0.134 units, a pixel from 84 units on;
    /// keeping every other ring also cuts across the loop's bends, which stays within a pixel from
    /// 40 units on (the windows are shut by then), and every fifth ring from 150 units on.
    /// </summary>
    private static readonly (int segments, int ringStep, float from)[] TubeLods = { (20, 1, 21f), (20, 2, 40f), (10, 2, 85f), (10, 5, 150f) };
    /// <summary>Obstacles are opaque like the tube and drawn just before it.</summary>
    public const int ObstacleQueue = 1990;
    /// <summary>Texture tiles around the tube, and the path length of one tile along it.</summary>
    public const float TilesAround = 4f;
    public const float TileLength = LoopPath.Length / 80f;

    public static void Build(Scene scene)
    {
        var data = scene.Find(SetupGame.GameControllerPath)!.GetComponent<Data>()!;
        var track = scene.Find(SetupGame.TrackPath)!;
        var motor = track.Find("Motor")!;
        var pivot = motor.Find("CameraPivot")!;
        var camera = pivot.Find("Main Camera")!;
        var path = LoopPath.Default;

        camera.LocalPosition = new Vector3(0f, Section.CameraRadius, 0f);
        pivot.AddComponent(new CameraControl());

        var animation = track.AddComponent(new Animation { target = motor });
        animation.Add(new MotorClip(path));
        var trackScript = track.GetComponent<Track>()!;
        trackScript.points = BuildRingPoints(track, path);

        BuildLooks(data);
        BuildTube(track, data.qualityMaterials.tube, camera.GetComponent<Camera>());
        BuildObstacles(data);
    }

    private static List<SceneObject> BuildRingPoints(SceneObject track, LoopPath path)
    {
        var points = new List<SceneObject>(PointCount);
        for (int k = 0; k < PointCount; k++)
        {
            var p = track.AddChild("Point" + k.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
            path.Sample(k * PointSpacing, out var pos, out var rot);
            p.LocalPosition = pos;
            p.LocalRotation = rot;
            points.Add(p);
        }
        return points;
    }

    /// <summary>Shaders, the tube and obstacle materials, the light textures, and the lists the colour changes walk.</summary>
    private static void BuildLooks(Data data)
    {
        var shaders = data.shaders;
        shaders.tubeHigh = WorldShaders.TubeHigh();
        shaders.tubeLow = WorldShaders.TubeLow();
        shaders.obstacleHigh = WorldShaders.ObstacleHigh();
        shaders.obstacleLow = WorldShaders.ObstacleLow();

        // The wall has windows, and through them other stretches of the loop are seen from outside.
        var tube = LitMaterial("Tube", shaders.tubeHigh);
        tube.cullBack = false;
        tube.mainTexture = ContentPrefetch.TubeTexture.Take();

        data.obstacleTextures.cube = ContentPrefetch.CubeLights.Take();
        data.obstacleTextures.triangle = ContentPrefetch.TriangleLights.Take();
        // Obstacles stand in front of the wall, so they are drawn before it: the wall's pixels they hide
        // then fail the depth test before the wall's texture is read (in one process, blocks in turns,
        // 0.95-0.97 x the run frame's time at 4 raster threads, 0.99 x at 15).
        var cube = LitMaterial("ObstacleCube", shaders.obstacleHigh);
        cube.renderQueue = ObstacleQueue;
        cube.SetTexture("_LightTex", data.obstacleTextures.cube[0]);
        var triangle = LitMaterial("ObstacleTriangle", shaders.obstacleHigh);
        triangle.renderQueue = ObstacleQueue;
        triangle.SetTexture("_LightTex", data.obstacleTextures.triangle[0]);

        // The base obstacle materials are the quality materials, so every sequence's copy takes the current shader.
        data.obstacleMaterials.cube = cube;
        data.obstacleMaterials.triangle = triangle;
        data.qualityMaterials.tube = tube;
        data.qualityMaterials.cube = cube;
        data.qualityMaterials.triangle = triangle;

        // One tube, whatever the theme: every theme list recolours it.
        var lights = data.lightMaterials;
        lights.themeStorm = new List<Material> { tube };
        lights.themeChristmas = new List<Material> { tube };
        lights.themeBlackMetal = new List<Material> { tube };
        lights.themeWhitePlastic = new List<Material> { tube };
    }

    private static Material LitMaterial(string name, Shader shader)
    {
        // The start-of-run look, the same one the colour resets return to.
        var m = new Material(name, shader) { color = Track.DefaultMainColor };
        m.SetColor(Track.LightColorProperty, Track.DefaultLightColor);
        m.SetColor(Track.UpperHemisphereProperty, Track.DefaultUpperHemisphere);
        m.SetColor(Track.LowerHemisphereProperty, Track.DefaultLowerHemisphere);
        return m;
    }

    /// <summary>The tube, seen from inside, in chunks of equal length under "Track/Tube".</summary>
    private static void BuildTube(SceneObject track, Material material, Camera? view)
    {
        var tube = track.AddChild("Tube");
        var meshes = ContentPrefetch.TubeMeshes.Take();
        for (int c = 0; c < Chunks; c++)
        {
            var renderer = new MeshRenderer(meshes[c][0], material) { lods = new MeshLod[TubeLods.Length] };
            for (int l = 0; l < TubeLods.Length; l++) renderer.lods[l] = new MeshLod(meshes[c][l + 1], TubeLods[l].from);
            tube.AddChild("Chunk" + c).AddComponent(renderer);
        }
        tube.AddComponent(new QualityDetail { view = view });
    }

    /// <summary>Each chunk's mesh and then its simpler levels, the chunks made side by side on the pool.</summary>
    public static Mesh[][] TubeMeshes(LoopPath path)
    {
        var ringAt = TubeRings.Positions(path);
        int rings = ringAt.Length - 1;
        var meshes = new Mesh[Chunks][];
        Parallel.For(0, Chunks, c =>
        {
            int first = c * rings / Chunks, last = (c + 1) * rings / Chunks;
            var levels = new Mesh[TubeLods.Length + 1];
            levels[0] = TubeChunk(path, ringAt, first, last);
            for (int l = 0; l < TubeLods.Length; l++)
                levels[l + 1] = TubeChunk(path, ringAt, first, last, TubeLods[l].segments, TubeLods[l].ringStep);
            meshes[c] = levels;
        });
        return meshes;
    }

    /// <summary>
    /// The tube from one ring to another. A simpler level keeps every <paramref name="ringStep"/>-th ring
    /// with <paramref name="segments"/> around (a divisor of the full count), but its first and last
    /// rings are full, so chunks of any levels meet without a crack.
    /// </summary>
    public static Mesh TubeChunk(LoopPath path, float[] ringAt, int firstRing, int lastRing, int segments = Segments, int ringStep = 1)
    {
        var mb = new MeshBuild();
        var rowStart = new List<int>();
        var rowSegments = new List<int>();
        for (int r = firstRing; ; r = Math.Min(r + ringStep, lastRing))
        {
            int around = r == firstRing || r == lastRing ? Segments : segments;
            rowStart.Add(mb.VertexCount);
            rowSegments.Add(around);
            float s = ringAt[r];
            path.Sample(s, out var centre, out var rot);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            for (int k = 0; k <= around; k++)
            {
                float a = 360f * k / around;
                var d = Section.At(a, 1f);
                var radial = right * d.X + up * d.Y;
                mb.Vertex(centre + radial * Section.TubeRadius, -radial, new Vector2(TilesAround * k / around, s / TileLength));
            }
            if (r == lastRing) break;
        }
        for (int i = 0; i + 1 < rowStart.Count; i++)
            JoinRings(mb, rowStart[i], rowSegments[i], rowStart[i + 1], rowSegments[i + 1]);
        return mb.ToMesh("TubeChunk" + firstRing + (segments == Segments ? "" : "x" + segments));
    }

    /// <summary>
    /// Triangles between two rings; when one has more segments (a multiple of the other's), each of the
    /// coarse ring's segments fans out over the matching fine ones.
    /// </summary>
    private static void JoinRings(MeshBuild mb, int a0, int aSegments, int b0, int bSegments)
    {
        // Seen from inside: the visible side faces the axis, as the normals do.
        if (aSegments == bSegments)
        {
            for (int k = 0; k < aSegments; k++)
            {
                int a = a0 + k, b = a + 1, c = b0 + k, d = c + 1;
                mb.Triangle(a, b, d, mb.NormalOf(a));
                mb.Triangle(a, d, c, mb.NormalOf(a));
            }
            return;
        }
        bool aFine = aSegments > bSegments;
        int fine0 = aFine ? a0 : b0, coarse0 = aFine ? b0 : a0;
        int m = Math.Max(aSegments, bSegments) / Math.Min(aSegments, bSegments);
        for (int j = 0; j < Math.Min(aSegments, bSegments); j++)
        {
            int c = coarse0 + j, f = fine0 + j * m;
            for (int i = 0; i < m; i++)
                mb.Triangle(f + i, f + i + 1, i < m / 2 ? c : c + 1, mb.NormalOf(f + i));
            mb.Triangle(f + m / 2, c + 1, c, mb.NormalOf(c));
        }
    }

    private static void BuildObstacles(Data data)
    {
        var clip = ContentPrefetch.NearMiss.Take();
        var b = ContentPrefetch.ObstacleBodies.Take();
        var o = data.obstacles;
        var cube = data.obstacleMaterials.cube;
        var tri = data.obstacleMaterials.triangle;
        o.type01 = ObstacleShapes.BuildTemplate(1, cube, clip, b[0]);
        o.type02 = ObstacleShapes.BuildTemplate(2, cube, clip, b[1]);
        o.type03 = ObstacleShapes.BuildTemplate(3, cube, clip, b[2]);
        o.type04 = ObstacleShapes.BuildTemplate(4, cube, clip, b[3]);
        o.type05 = ObstacleShapes.BuildTemplate(5, cube, clip, b[4]);
        o.type06 = ObstacleShapes.BuildTemplate(6, cube, clip, b[5]);
        o.type07 = ObstacleShapes.BuildTemplate(7, cube, clip, b[6]);
        o.type08 = ObstacleShapes.BuildTemplate(8, tri, clip, b[7]);
        o.type09 = ObstacleShapes.BuildTemplate(9, tri, clip, b[8]);
        o.type10 = ObstacleShapes.BuildTemplate(10, tri, clip, b[9]);
        o.type11 = ObstacleShapes.BuildTemplate(11, tri, clip, b[10]);
    }
}
