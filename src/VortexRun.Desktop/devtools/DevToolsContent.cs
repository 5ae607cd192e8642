using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The keys every session has (F3 frame rate, F12 screenshot), and the keys of the developer (F8 test
/// routine, F9/F10 path recorder), which write to the log and the data folder, only with --dev.
/// </summary>
public static class DevToolsContent
{
    public const string RootPath = "DevTools";

    /// <summary>The game's scene with the developer keys: what the executable and its benchmark run.</summary>
    public static void BuildGameWithTools(Scene scene)
    {
        GameScene.Build(scene);
        Build(scene);
    }

    public static void Build(Scene scene)
    {
        var tools = scene.CreateRoot(RootPath);
        tools.AddComponent(new ScreenshotKey());
        tools.AddComponent(new FrameRateCounter());
    }

    public static void AddDeveloperKeys(Scene scene)
    {
        var tools = scene.Find(RootPath)!;
        tools.AddComponent(new PathRecorder
        {
            target = scene.Find(SetupGame.TrackPath + "/Motor"),
            markerMesh = Diamond(0.35f),
            markerMaterial = new Material("Marker") { color = new ColorRGBA(1f, 0.2f, 0.9f, 1f), cullBack = false },
        });
        tools.AddComponent(new TestRoutine());
    }

    /// <summary>An octahedron: a marker that reads as a point from every side.</summary>
    private static Mesh Diamond(float size)
    {
        var tips = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var mb = new MeshBuild();
        for (int sx = 0; sx < 2; sx++)
            for (int sy = 2; sy < 4; sy++)
                for (int sz = 4; sz < 6; sz++)
                {
                    var outward = Vector3.Normalize(tips[sx] + tips[sy] + tips[sz]);
                    int a = mb.Vertex(tips[sx] * size, outward, Vector2.Zero);
                    int b = mb.Vertex(tips[sy] * size, outward, Vector2.Zero);
                    int c = mb.Vertex(tips[sz] * size, outward, Vector2.Zero);
                    mb.Triangle(a, b, c, outward);
                }
        return mb.ToMesh("Marker");
    }
}
