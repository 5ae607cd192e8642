using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace VortexRun.Platform;

/// <summary>
/// Small meshes that share a material, moved into world space on the CPU and drawn as one. A software
/// GL pays a fixed price per draw call on the main thread (state checks, uniform copies, shader
/// look-ups), which for a hundred-triangle obstacle is more than the triangles cost.
/// All batches of a frame go one after the other into one buffer, and what a frame puts where the
/// frame before put the same mesh at the same place is neither moved again nor sent again: the tube
/// and the obstacles stand still, so most frames send only what spins or follows the camera.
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
    private readonly BatchPlacements _placed = new();
    private readonly uint _vao, _vbo, _ebo;
    private readonly GlCounts _counts;
    /// <summary>Where the batch being gathered began.</summary>
    private int _batchFirstIndex;
    /// <summary>The spans written since the last draw and not sent yet.</summary>
    private int _dirtyVertexLo = int.MaxValue, _dirtyVertexHi, _dirtyIndexLo = int.MaxValue, _dirtyIndexHi;

    public int TriangleCount => (_placed.IndexCount - _batchFirstIndex) / 3;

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

    /// <summary>Starts a frame: its meshes are compared, place by place, with the last frame's.</summary>
    public void BeginFrame()
    {
        _placed.BeginFrame();
        _batchFirstIndex = 0;
    }

    /// <summary>Whether the mesh still goes into the buffer; if not, draw what was gathered and <see cref="StartOver"/>.</summary>
    public bool HasRoomFor(Mesh mesh) =>
        _placed.VertexCount + mesh.vertices.Length <= MaxVertices && _placed.IndexCount + mesh.triangles.Length <= MaxIndices;

    /// <summary>Fills the buffer from its start again, after a draw, when this frame's meshes outgrow it.</summary>
    public void StartOver()
    {
        _placed.StartOver();
        _batchFirstIndex = 0;
    }

    /// <summary>Adds a mesh placed by its model matrix (row-vector convention).</summary>
    public void Add(Mesh mesh, in Matrix4x4 model)
    {
        var at = _placed.Place(mesh, model);
        if (at.writeVertices)
        {
            WriteVertices(mesh, model, at.firstVertex);
            MarkDirty(ref _dirtyVertexLo, ref _dirtyVertexHi, at.firstVertex, at.firstVertex + mesh.vertices.Length);
        }
        if (at.writeIndices)
        {
            int count = WriteIndices(mesh, at.firstVertex, at.firstIndex);
            MarkDirty(ref _dirtyIndexLo, ref _dirtyIndexHi, at.firstIndex, at.firstIndex + count);
            _placed.WroteIndices(count);
        }
    }

    private void WriteVertices(Mesh mesh, in Matrix4x4 model, int first)
    {
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uvs;
        var colors = mesh.colors;
        bool hasUv = uv.Length == v.Length, hasColors = colors.Length == v.Length;
        for (int i = 0; i < v.Length; i++)
        {
            ref var o = ref _vertices[first + i];
            o.position = Vector3.Transform(v[i], model);
            o.normal = Vector3.TransformNormal(n[i], normalMatrix);
            o.uv = hasUv ? uv[i] : Vector2.Zero;
            o.color = hasColors ? RaylibBackend.PackRgba(colors[i]) : White;
        }
    }

    /// <summary>Writes the mesh's triangles for its vertices at <paramref name="first"/>; returns how many indices.</summary>
    private int WriteIndices(Mesh mesh, int first, int at)
    {
        var t = mesh.triangles;
        int vc = mesh.vertices.Length, start = at;
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            if ((uint)t[k] >= (uint)vc || (uint)t[k + 1] >= (uint)vc || (uint)t[k + 2] >= (uint)vc) continue;
            // The z mirror at the drawing boundary turns clockwise into counter-clockwise, GL's front.
            _indices[at++] = (ushort)(first + t[k]);
            _indices[at++] = (ushort)(first + t[k + 2]);
            _indices[at++] = (ushort)(first + t[k + 1]);
        }
        return at - start;
    }

    private static void MarkDirty(ref int lo, ref int hi, int from, int to)
    {
        if (from < lo) lo = from;
        if (to > hi) hi = to;
    }

    /// <summary>Sends what changed and draws the meshes added since the last draw, with the program and uniforms already bound.</summary>
    public void Draw()
    {
        int indexCount = _placed.IndexCount;
        if (indexCount > _batchFirstIndex)
        {
            // Our own array first: binding an index buffer changes whichever vertex array is bound.
            Rlgl.EnableVertexArray(_vao);
            if (_dirtyVertexHi > _dirtyVertexLo)
            {
                int offset = _dirtyVertexLo * sizeof(BatchVertex), bytes = (_dirtyVertexHi - _dirtyVertexLo) * sizeof(BatchVertex);
                fixed (BatchVertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, (byte*)p + offset, bytes, offset);
                _counts.Upload(bytes);
            }
            if (_dirtyIndexHi > _dirtyIndexLo)
            {
                int offset = _dirtyIndexLo * 2, bytes = (_dirtyIndexHi - _dirtyIndexLo) * 2;
                fixed (ushort* p = _indices) Rlgl.UpdateVertexBufferElements(_ebo, (byte*)p + offset, bytes, offset);
                _counts.Upload(bytes);
            }
            int count = indexCount - _batchFirstIndex;
            Rlgl.DrawVertexArrayElements(_batchFirstIndex, count, null);
            _counts.Draw(count);
        }
        _dirtyVertexLo = _dirtyIndexLo = int.MaxValue;
        _dirtyVertexHi = _dirtyIndexHi = 0;
        _batchFirstIndex = indexCount;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
    }
}
