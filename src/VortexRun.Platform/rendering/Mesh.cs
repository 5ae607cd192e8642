using System.Numerics;

namespace VortexRun.Platform;

/// <summary>Triangle mesh data built in code. The backend uploads it on first draw.</summary>
public sealed class Mesh
{
    public readonly string name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Texture coordinates; v runs down the image, so (0, 0) is its top-left pixel, as in the GUI.</summary>
    public Vector2[] uvs = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours (RGBA 0..1); empty means white.</summary>
    public ColorRGBA[] colors = Array.Empty<ColorRGBA>();
    /// <summary>Triangle indices, clockwise front faces as seen from outside in the game's left-handed space.</summary>
    public int[] triangles = Array.Empty<int>();
    public Vector3 boundsMin, boundsMax;
    internal object? backendHandle;
    /// <summary>Bumped by <see cref="MarkDirty"/>; the backend uploads the mesh again when it changes.</summary>
    public int version { get; private set; }

    public Mesh(string name) { this.name = name; }

    /// <summary>Call after changing the arrays of a mesh that has been drawn already.</summary>
    public void MarkDirty() => version++;

    /// <summary>Bumped by <see cref="MarkColorsDirty"/>; the backend sends the colours alone again.</summary>
    public int colorsVersion { get; private set; }

    /// <summary>
    /// Call after changing only the values in <see cref="colors"/> (same length, same vertices):
    /// cheaper than <see cref="MarkDirty"/>, nothing is rebuilt or allocated.
    /// </summary>
    public void MarkColorsDirty() => colorsVersion++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var mn = vertices[0];
        var mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        boundsMin = mn;
        boundsMax = mx;
    }

    public override string ToString() => $"Mesh({name}, {vertices.Length} v, {triangles.Length / 3} t)";
}
