/*
 * Attaches the developer components to one root object of the given scene and the analytics to
 * another. Build has to run once the track's motor is in the scene, because the path recorder's
 * target is looked up by its path there and then. The recorder's marker mesh is built by Diamond.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>The developer keys (F3 frame rate, F8 test routine, F9/F10 path recorder, F12 screenshot) and the analytics.</summary>
public static class DevToolsContent
{
    public const string RootPath = "DevTools";
    public const string AnalyticsPath = "Analytics";

    public static void Build(Scene scene)
    {
        var tools = scene.CreateRoot(RootPath);
        tools.AddComponent(new ScreenshotKey());
        tools.AddComponent(new PathRecorder
        {
            target = scene.Find(SetupGame.TrackPath + "/Motor"),
            markerMesh = Diamond(0.35f),
            markerMaterial = new Material("Marker") { color = new ColorRGBA(1f, 0.2f, 0.9f, 1f), cullBack = false },
        });
        tools.AddComponent(new FrameRateCounter());
        tools.AddComponent(new TestRoutine());

        scene.CreateRoot(AnalyticsPath).AddComponent(new Analytics());
    }

    /// <summary>An octahedron: a marker that reads as a point from every side.</summary>
    private static Mesh Diamond(float size)
    {
        // Opposite tips sit side by side, so taking one index from each pair gives the 2 × 2 × 2 =
        // 8 faces.
        var tips = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (int sx in new[] { 0, 1 })
            foreach (int sy in new[] { 2, 3 })
                foreach (int sz in new[] { 4, 5 })
                {
                    Vector3 a = tips[sx] * size, b = tips[sy] * size, c = tips[sz] * size;
                    // Corners +X, +Y, +Z already wind the right way; with −X instead the dot
                    // product turns negative and b and c change places.
                    var outward = a + b + c;
                    // Clockwise seen from outside: (b − a) × (c − a) points outwards.
                    if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
                    int i = vertices.Count;
                    // Faces share no corners (24 vertices in all), so each can carry one flat
                    // normal in the loop below.
                    vertices.Add(a); vertices.Add(b); vertices.Add(c);
                    triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
                }
        var normals = new Vector3[vertices.Count];
        for (int i = 0; i < normals.Length; i += 3)
            normals[i] = normals[i + 1] = normals[i + 2] = Vector3.Normalize(vertices[i] + vertices[i + 1] + vertices[i + 2]);
        var mesh = new Mesh("Marker") { vertices = vertices.ToArray(), normals = normals, uvs = new Vector2[vertices.Count], triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
