using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace VortexRun.Platform;

/// <summary>
/// Small meshes that share a material, moved into world space on the CPU and drawn as one. A software
/// GL pays a fixed price per draw call on the main thread (state checks, uniform copies, shader
/// look-ups), which for a hundred-triangle obstacle is more than the triangles cost.
/// </summary>
internal sealed unsafe class MeshBatch
{
    [StructLayout(LayoutKind.Sequential)]
    private struct BatchVertex
    {
        public Vector3 position;
        public Vector2 uv;
        public Vector3 normal;
        public uint color;
    }

    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    public const int MaxMeshVertices = 1024;
    private const int MaxVertices = 65535; // the reach of 16-bit indices
    private const int MaxIndices = MaxVertices * 3;
    private const uint White = 0xFFFFFFFFu;

    private readonly BatchVertex[] _vertices = new BatchVertex[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private readonly uint _vao, _vbo, _ebo;
    private int _vertexCount, _indexCount;

    public int VertexCount => _vertexCount;
    public int TriangleCount => _indexCount / 3;

    private readonly GlCounts _counts;

    public MeshBatch(GlCounts counts)
    {
        _counts = counts;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (BatchVertex* p = _vertices) _vbo = Rlgl.LoadVertexBuffer(p, _vertices.Length * sizeof(BatchVertex), true);
        int stride = sizeof(BatchVertex);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, stride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 32);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = _indices) _ebo = Rlgl.LoadVertexBufferElement(p, _indices.Length * 2, true);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Whether a mesh can join a batch at all: small, indexed and with a vertex per normal.</summary>
    public static bool Fits(Mesh mesh) =>
        mesh.vertices.Length <= MaxMeshVertices && mesh.triangles.Length >= 3 && mesh.normals.Length == mesh.vertices.Length;

    /// <summary>Whether the mesh still goes into this batch before it must be drawn.</summary>
    public bool HasRoomFor(Mesh mesh) =>
        _vertexCount + mesh.vertices.Length <= MaxVertices && _indexCount + mesh.triangles.Length <= MaxIndices;

    /// <summary>Adds a mesh placed by its model matrix (row-vector convention).</summary>
    public void Add(Mesh mesh, in Matrix4x4 model)
    {
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uvs;
        var colors = mesh.colors;
        bool hasUv = uv.Length == v.Length, hasColors = colors.Length == v.Length;
        int first = _vertexCount;
        for (int i = 0; i < v.Length; i++)
        {
            ref var o = ref _vertices[first + i];
            o.position = Vector3.Transform(v[i], model);
            o.normal = Vector3.TransformNormal(n[i], normalMatrix);
            o.uv = hasUv ? uv[i] : Vector2.Zero;
            o.color = hasColors ? RaylibBackend.PackRgba(colors[i]) : White;
        }
        _vertexCount += v.Length;
        var t = mesh.triangles;
        int vc = v.Length;
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            if ((uint)t[k] >= (uint)vc || (uint)t[k + 1] >= (uint)vc || (uint)t[k + 2] >= (uint)vc) continue;
            // The z mirror at the drawing boundary turns clockwise into counter-clockwise, GL's front.
            _indices[_indexCount++] = (ushort)(first + t[k]);
            _indices[_indexCount++] = (ushort)(first + t[k + 2]);
            _indices[_indexCount++] = (ushort)(first + t[k + 1]);
        }
    }

    /// <summary>Uploads what was added and draws it with the program and uniforms already bound; then starts over.</summary>
    public void Draw()
    {
        if (_indexCount > 0)
        {
            // Our own array first: binding an index buffer changes whichever vertex array is bound.
            Rlgl.EnableVertexArray(_vao);
            fixed (BatchVertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, _vertexCount * sizeof(BatchVertex), 0);
            fixed (ushort* p = _indices) Rlgl.UpdateVertexBufferElements(_ebo, p, _indexCount * 2, 0);
            Rlgl.DrawVertexArrayElements(0, _indexCount, null);
            _counts.Upload(_vertexCount * sizeof(BatchVertex) + _indexCount * 2);
            _counts.Draw(_indexCount);
        }
        _vertexCount = _indexCount = 0;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
    }
}
