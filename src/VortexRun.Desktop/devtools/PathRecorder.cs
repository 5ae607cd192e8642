using System.Globalization;
using System.Numerics;
using System.Text;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// F9 starts and stops a recording of the motor's path: a numbered marker is dropped every
/// <see cref="spacing"/> units it travels. F10 writes the markers' positions to the next numbered
/// text file in the data folder. Starting a new recording clears the old markers.
/// </summary>
public sealed class PathRecorder : SceneScript
{
    public const string Stem = "markers_";
    public Key toggleKey = Key.F9;
    public Key writeKey = Key.F10;
    /// <summary>The object whose path is recorded (the motor).</summary>
    public SceneObject? target;
    public float spacing = 4f;
    public Mesh? markerMesh;
    public Material? markerMaterial;
    public bool recording;
    public readonly List<SceneObject> markers = new();
    /// <summary>The file last written, or null.</summary>
    public string? lastPath;
    private SceneObject? _root;
    private Vector3 _last;

    public override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(toggleKey))
        {
            if (recording) Stop();
            else Begin();
        }
        if (input.GetKeyDown(writeKey)) Write();
        if (!recording || target == null) return;
        var at = target.Position;
        if (markers.Count == 0 || Vector3.DistanceSquared(at, _last) >= spacing * spacing) Drop(at, target.Rotation);
    }

    private void Begin()
    {
        if (_root != null) Engine.Scene.Destroy(_root);
        markers.Clear();
        _root = Owner.AddChild("Markers");
        recording = true;
        Engine.Log.Info("Path recorder: recording");
    }

    private void Stop()
    {
        recording = false;
        Engine.Log.Info("Path recorder: stopped with " + markers.Count.ToString(CultureInfo.InvariantCulture) + " markers");
    }

    private void Drop(Vector3 at, Quaternion rotation)
    {
        int number = markers.Count + 1;
        string label = number.ToString(CultureInfo.InvariantCulture);
        var marker = _root!.AddChild("Marker " + label);
        marker.Position = at;
        marker.Rotation = rotation;
        if (markerMesh != null && markerMaterial != null) marker.AddComponent(new MeshRenderer(markerMesh, markerMaterial));
        // The number faces back along the path, towards the camera of the next lap.
        var text = marker.AddChild("Number");
        text.LocalPosition = new Vector3(0f, 0.6f, 0f);
        text.AddComponent(new TextMesh { characterSize = 0.5f, color = new ColorRGBA(1f, 0.9f, 0.3f, 1f) }).SetText(label);
        markers.Add(marker);
        _last = at;
    }

    private void Write()
    {
        var dir = DevFiles.DataFolder("path markers");
        if (dir == null) return;
        var sb = new StringBuilder("# marker x y z\n");
        for (int i = 0; i < markers.Count; i++)
        {
            var p = markers[i].Position;
            sb.Append(CultureInfo.InvariantCulture, $"{i + 1} {p.X:R} {p.Y:R} {p.Z:R}\n");
        }
        try
        {
            Directory.CreateDirectory(dir);
            var path = DevFiles.NextNumbered(dir, Stem, ".txt");
            // A new name every time, never over an earlier file.
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
                writer.Write(sb.ToString());
            lastPath = path;
            Engine.Log.Info("Path recorder: wrote " + markers.Count.ToString(CultureInfo.InvariantCulture) + " markers to " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("Path recorder: cannot write the markers: " + ex.Message);
        }
    }
}
