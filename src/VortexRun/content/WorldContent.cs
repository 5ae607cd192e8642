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
    /// <summary>
    /// Tube rings per unit of path, segments around. A ring every two units follows the loop's bends
    /// to well under a pixel, and the light worked out per vertex stays smooth between them.
    /// </summary>
    private const float RingsPerUnit = 0.5f;
    private const int Segments = 40;
    /// <summary>Short chunks, so the stretches behind the camera are left out of a frame's geometry.</summary>
    private const int Chunks = 33;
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
        BuildTube(track, path, data.qualityMaterials.tube);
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
        tube.mainTexture = WorldTextures.Tube();

        data.obstacleTextures.cube = WorldTextures.CubeLights();
        data.obstacleTextures.triangle = WorldTextures.TriangleLights();
        var cube = LitMaterial("ObstacleCube", shaders.obstacleHigh);
        cube.SetTexture("_LightTex", data.obstacleTextures.cube[0]);
        var triangle = LitMaterial("ObstacleTriangle", shaders.obstacleHigh);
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
    private static void BuildTube(SceneObject track, LoopPath path, Material material)
    {
        var tube = track.AddChild("Tube");
        int rings = (int)(LoopPath.Length * RingsPerUnit);
        int perChunk = rings / Chunks;
        for (int c = 0; c < Chunks; c++)
        {
            var mesh = TubeChunk(path, c * perChunk, c == Chunks - 1 ? rings : (c + 1) * perChunk, rings);
            tube.AddChild("Chunk" + c).AddComponent(new MeshRenderer(mesh, material));
        }
    }

    public static Mesh TubeChunk(LoopPath path, int firstRing, int lastRing, int rings)
    {
        var mb = new MeshBuild();
        int row = Segments + 1;
        for (int r = firstRing; r <= lastRing; r++)
        {
            float s = LoopPath.Length * r / rings;
            path.Sample(s, out var centre, out var rot);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            for (int k = 0; k <= Segments; k++)
            {
                float a = 360f * k / Segments;
                var d = Section.At(a, 1f);
                var radial = right * d.X + up * d.Y;
                mb.Vertex(centre + radial * Section.TubeRadius, -radial, new Vector2(TilesAround * k / Segments, s / TileLength));
            }
        }
        for (int r = 0; r < lastRing - firstRing; r++)
        {
            for (int k = 0; k < Segments; k++)
            {
                int a = r * row + k, b = a + 1, c = a + row, d = c + 1;
                // Seen from inside: the visible side faces the axis, as the normals do.
                mb.Triangle(a, b, d, mb.NormalOf(a));
                mb.Triangle(a, d, c, mb.NormalOf(a));
            }
        }
        return mb.ToMesh("TubeChunk" + firstRing);
    }

    private static void BuildObstacles(Data data)
    {
        var clip = WorldSounds.NearMiss();
        var o = data.obstacles;
        var cube = data.obstacleMaterials.cube;
        var tri = data.obstacleMaterials.triangle;
        o.type01 = ObstacleShapes.BuildTemplate(1, cube, clip);
        o.type02 = ObstacleShapes.BuildTemplate(2, cube, clip);
        o.type03 = ObstacleShapes.BuildTemplate(3, cube, clip);
        o.type04 = ObstacleShapes.BuildTemplate(4, cube, clip);
        o.type05 = ObstacleShapes.BuildTemplate(5, cube, clip);
        o.type06 = ObstacleShapes.BuildTemplate(6, cube, clip);
        o.type07 = ObstacleShapes.BuildTemplate(7, cube, clip);
        o.type08 = ObstacleShapes.BuildTemplate(8, tri, clip);
        o.type09 = ObstacleShapes.BuildTemplate(9, tri, clip);
        o.type10 = ObstacleShapes.BuildTemplate(10, tri, clip);
        o.type11 = ObstacleShapes.BuildTemplate(11, tri, clip);
    }
}
