using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace VortexRun.Platform;

/// <summary>
/// Collects textured quads into one dynamic vertex buffer and draws them in order, one draw call per
/// run of quads that share a texture and a clip rectangle. Plain-colour quads join any run; a run of
/// plain quads covering much of the screen keeps to itself and is drawn without reading a texture. A
/// radial gradient is a run of its own, shaded per pixel.
/// </summary>
internal sealed unsafe class QuadBatch
{
    [StructLayout(LayoutKind.Sequential)]
    private struct QuadVertex
    {
        public Vector3 position;
        public Vector2 uv;
        public uint color;
    }

    private struct Run
    {
        public Texture? texture;
        public Rect clip;
        public int first, count;
        public uint textureId;
        /// <summary>Pixels covered by the run's quads while it has no texture.</summary>
        public float plainArea;
        /// <summary>A radial gradient from the vertex colour at the centre to this colour at the rim.</summary>
        public bool radial;
        public Vector4 rim;
    }

    /// <summary>Plain quads over more pixels than this are worth a draw call of their own without texture reads.</summary>
    private const float LargePlainArea = 256f * 256f;

    private const int MaxQuads = 16384; // 65536 vertices: the reach of 16-bit indices
    private static readonly Vector2 PlainUv = new(-4f, -4f);
    private readonly QuadVertex[] _vertices = new QuadVertex[MaxQuads * 4];
    private Run[] _runs = new Run[64];
    private int _runCount;
    private int _quadCount;
    private readonly uint _vao, _vbo, _ebo;
    private readonly GpuResources _gpu;
    private Matrix4x4 _mvp;
    private int _targetHeight;
    private float _clipScale = 1f;

    private readonly GlCounts _counts;

    public QuadBatch(GpuResources gpu, GlCounts counts)
    {
        _gpu = gpu;
        _counts = counts;
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            // Corners run clockwise on screen from the top-left; GL culling is off for quads anyway.
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (QuadVertex* p = _vertices) _vbo = Rlgl.LoadVertexBuffer(p, _vertices.Length * sizeof(QuadVertex), true);
        int stride = sizeof(QuadVertex);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Starts a batch drawn with the given transform (row-vector convention) into a target of the given
    /// height in pixels; clip rectangles are scaled by <paramref name="clipScale"/> into those pixels.
    /// </summary>
    public void Begin(in Matrix4x4 mvp, int targetHeight, float clipScale)
    {
        _mvp = mvp;
        _targetHeight = targetHeight;
        _clipScale = clipScale;
        _runCount = 0;
        _quadCount = 0;
    }

    /// <summary>Adds a quad, corners clockwise from the top-left, uv of the top-left and bottom-right corners.</summary>
    public void Add(Texture? texture, in Rect clip, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector2 uvMin, Vector2 uvMax, ColorRGBA color)
    {
        if (_quadCount == MaxQuads) Flush();
        bool newRun = _runCount == 0;
        if (!newRun)
        {
            ref var run = ref _runs[_runCount - 1];
            if (run.clip != clip || run.radial) newRun = true;
            else if (texture != null && run.texture != null && !ReferenceEquals(texture, run.texture)) newRun = true;
            else if (texture != null && run.texture == null)
            {
                if (run.plainArea > LargePlainArea) newRun = true;
                else run.texture = texture;
            }
        }
        if (newRun)
        {
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            _runs[_runCount++] = new Run { texture = texture, clip = clip, first = _quadCount, count = 0 };
        }
        ref var current = ref _runs[_runCount - 1];
        current.count++;
        if (current.texture == null)
            current.plainArea += MathF.Abs(Vector3.Cross(p2 - p0, p3 - p1).Z) * 0.5f;

        if (texture == null) uvMin = uvMax = PlainUv;
        Put(p0, p1, p2, p3, uvMin, uvMax, RaylibBackend.PackRgba(color));
    }

    /// <summary>
    /// Adds a radial gradient over a quad: <paramref name="centre"/> in the middle to <paramref name="rim"/>
    /// on the circle through the corners.
    /// </summary>
    public void AddRadial(in Rect clip, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, ColorRGBA centre, ColorRGBA rim)
    {
        if (_quadCount == MaxQuads) Flush();
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new Run { clip = clip, first = _quadCount, count = 1, radial = true, rim = new Vector4(rim.r, rim.g, rim.b, rim.a) };
        Put(p0, p1, p2, p3, new Vector2(-1f, -1f), new Vector2(1f, 1f), RaylibBackend.PackRgba(centre));
    }

    private void Put(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 a, Vector2 b, uint color)
    {
        int v = _quadCount * 4;
        _vertices[v] = new QuadVertex { position = p0, uv = a, color = color };
        _vertices[v + 1] = new QuadVertex { position = p1, uv = new Vector2(b.X, a.Y), color = color };
        _vertices[v + 2] = new QuadVertex { position = p2, uv = b, color = color };
        _vertices[v + 3] = new QuadVertex { position = p3, uv = new Vector2(a.X, b.Y), color = color };
        _quadCount++;
    }

    /// <summary>Uploads the quads gathered so far and draws them, run by run.</summary>
    public void Flush()
    {
        if (_quadCount == 0) return;
        // Uploads bind and unbind textures, so finish them before any binding below.
        for (int r = 0; r < _runCount; r++) _runs[r].textureId = _gpu.TextureId(_runs[r].texture);
        var mvp = Matrix4x4.Transpose(_mvp);
        var plain = _gpu.plainQuadShader;
        Rlgl.EnableShader(plain.id);
        Rlgl.SetUniformMatrix(plain.mvp, mvp);
        var radial = _gpu.radialQuadShader;
        Rlgl.EnableShader(radial.id);
        Rlgl.SetUniformMatrix(radial.mvp, mvp);
        int rimLocation = radial.Location("rimColor");
        var sh = _gpu.quadShader;
        Rlgl.EnableShader(sh.id);
        Rlgl.SetUniformMatrix(sh.mvp, mvp);
        for (int k = 0; k < 3; k++) { _counts.Shader(); _counts.Uniform(64); }
        var current = sh;
        int unit = 0;
        int sampler = sh.Location("texture0");
        Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        _counts.Uniform(4);
        Rlgl.ActiveTextureSlot(0);
        int vertexBytes = _quadCount * 4 * sizeof(QuadVertex);
        fixed (QuadVertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, vertexBytes, 0);
        _counts.Upload(vertexBytes);
        Rlgl.EnableVertexArray(_vao);
        bool scissor = false;
        uint boundTexture = uint.MaxValue;
        for (int r = 0; r < _runCount; r++)
        {
            ref var run = ref _runs[r];
            if (run.count == 0) continue;
            var wanted = run.radial ? radial : run.texture != null ? sh : plain;
            if (!ReferenceEquals(wanted, current))
            {
                current = wanted;
                Rlgl.EnableShader(current.id);
                _counts.Shader();
            }
            if (run.radial) { var rim = run.rim; Rlgl.SetUniform(rimLocation, &rim, (int)ShaderUniformDataType.Vec4, 1); _counts.Uniform(16); }
            uint tex = run.textureId;
            if (ReferenceEquals(current, sh) && tex != boundTexture)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(tex);
                _counts.Texture();
                boundTexture = tex;
            }
            if (run.clip.width >= 0f)
            {
                if (!scissor) { Rlgl.EnableScissorTest(); scissor = true; }
                _counts.State();
                float k = _clipScale;
                int x = (int)MathF.Floor(run.clip.x * k);
                int y = (int)MathF.Floor(run.clip.y * k);
                int w = Math.Max(0, (int)MathF.Ceiling(run.clip.xMax * k) - x);
                int h = Math.Max(0, (int)MathF.Ceiling(run.clip.yMax * k) - y);
                Rlgl.Scissor(x, _targetHeight - (y + h), w, h);
            }
            else if (scissor)
            {
                Rlgl.DisableScissorTest();
                scissor = false;
                _counts.State();
            }
            Rlgl.DrawVertexArrayElements(run.first * 6, run.count * 6, null);
            _counts.Draw(run.count * 6);
        }
        if (scissor) Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        // Keep the last run open so the quads after a flush still join it.
        var last = _runs[_runCount - 1];
        _runCount = 0;
        _quadCount = 0;
        _runs[_runCount++] = new Run { texture = last.texture, clip = last.clip, first = 0, count = 0, radial = last.radial };
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
    }
}
