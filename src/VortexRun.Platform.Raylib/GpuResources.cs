/*
 * Keeps the GL copies of the engine's meshes, textures and shaders, made when a draw first asks
 * for them. MeshFor, TextureId and ShaderFor each look for their own record in the asset's
 * backendHandle; meshes and textures also compare the version stored there with the asset's, and
 * send data only when they differ. A mesh is cut into chunks by Upload, and Flush turns each chunk
 * into a vertex array with its buffers. GpuResources lists what it created so that Dispose can
 * free it, and reports the bytes it sends for meshes and textures to the shared GlCounts. The
 * constructor already compiles programs, so a GL context must be current before it runs.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace VortexRun.Platform;

/// <summary>A mesh on the GPU: one vertex array per chunk of at most 65535 vertices (16-bit indices).</summary>
internal sealed class GpuMesh
{
    /// <summary>
    /// One entry per chunk, in step with indexCounts.
    /// </summary>
    public uint[] vaos = Array.Empty<uint>();
    /// <summary>
    /// Five buffers per chunk in a flat list: position, texture coordinate, normal, colour, index.
    /// The colour buffers in colorVbos are listed here too.
    /// </summary>
    public uint[] vbos = Array.Empty<uint>();
    /// <summary>
    /// Empty when no triangle could be used, which MeshFor reports as null.
    /// </summary>
    public int[] indexCounts = Array.Empty<int>();
    public int version;
    public int colorsVersion;
    /// <summary>Per chunk: the mesh's vertex behind each of its vertices, its colour buffer and that buffer's bytes.</summary>
    public int[][] chunkVertices = Array.Empty<int[]>();
    /// <summary>
    /// Either empty, when the mesh had no colour per vertex at upload, or as long as vaos. MeshFor
    /// compares the two lengths to see whether colours can be replaced alone.
    /// </summary>
    public uint[] colorVbos = Array.Empty<uint>();
    /// <summary>
    /// Four bytes per vertex, overwritten in place at each colour change so that no new array is
    /// needed.
    /// </summary>
    public byte[][] colorBytes = Array.Empty<byte[]>();
    /// <summary>Bounding sphere in the mesh's own space, for view culling.</summary>
    public Vector3 center;
    /// <summary>
    /// Distance from center to the farthest vertex, 0 for a mesh without vertices.
    /// </summary>
    public float radius;
}

internal sealed class GpuTexture
{
    public uint id;
    /// <summary>
    /// Version of the pixels last sent; TextureId uploads again when the texture's own differs.
    /// </summary>
    public int version;
}

/// <summary>A linked program and the uniform locations asked of it so far.</summary>
internal sealed class GpuShader
{
    public readonly uint id;
    public readonly string name;
    private readonly Dictionary<string, int> _locations = new();
    /// <summary>
    /// Looked up once in the constructor; −1 where the program lacks the uniform.
    /// </summary>
    public readonly int mvp, matModel, matNormal, time, fogColor, fogRange, cameraPos, mainTex, screenParams;
    /// <summary>Frame in which the per-frame uniforms were last set.</summary>
    public int frameStamp = -1;
    /// <summary>
    /// Numbered from 1 in the order the programs compiled.
    /// </summary>
    public int sortId;

    /// <summary>
    /// The id must be set before the lookups, because Location asks the GL about it.
    /// </summary>
    public GpuShader(uint id, string name, int sortId)
    {
        this.id = id;
        this.name = name;
        this.sortId = sortId;
        mvp = Location("mvp");
        matModel = Location("matModel");
        matNormal = Location("matNormal");
        time = Location("_Time");
        fogColor = Location("_FogColor");
        fogRange = Location("_FogRange");
        cameraPos = Location("_CameraPos");
        screenParams = Location("_ScreenParams");
        mainTex = Location("_MainTex");
    }

    /// <summary>Location of a uniform, −1 when the program has none of that name. Queried once per name.</summary>
    public unsafe int Location(string name)
    {
        // A −1 is remembered as well, so a uniform the program lacks does not cost a GL query each
        // time.
        if (_locations.TryGetValue(name, out int loc)) return loc;
        // The GL reads the name up to a zero byte, which a C# string does not bring along.
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes) loc = Rlgl.GetLocationUniform(id, (sbyte*)p);
        _locations[name] = loc;
        return loc;
    }
}

/// <summary>
/// Uploads meshes, textures and shaders on first use (and again when their version changes) and
/// keeps them for the life of the window.
/// </summary>
internal sealed class GpuResources
{
    /// <summary>
    /// These three lists own the GL objects; the assets only point at the records through
    /// backendHandle.
    /// </summary>
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private readonly List<GpuShader> _shaders = new();
    public readonly GpuShader meshShader;
    public readonly GpuShader quadShader;
    public readonly GpuShader plainQuadShader;
    public readonly GpuShader radialQuadShader;
    public readonly uint whiteTexture;
    private readonly GlCounts _counts;

    public GpuResources(GlCounts counts)
    {
        _counts = counts;
        // This texture belongs to rlgl. It stays out of _textures, so Dispose does not unload it.
        whiteTexture = Rlgl.GetTextureIdDefault();
        // A failure here throws, since this program is itself the fallback for the ones that fail
        // later.
        meshShader = Compile("built-in", BuiltinShaders.MeshVertex, BuiltinShaders.MeshFragment)
            ?? throw new InvalidOperationException("The built-in mesh shader did not compile");
        quadShader = Compile("built-in quads", BuiltinShaders.QuadVertex, BuiltinShaders.QuadFragment)
            ?? throw new InvalidOperationException("The built-in quad shader did not compile");
        plainQuadShader = Compile("built-in plain quads", BuiltinShaders.QuadVertex, BuiltinShaders.PlainQuadFragment)
            ?? throw new InvalidOperationException("The built-in plain quad shader did not compile");
        radialQuadShader = Compile("built-in radial quads", BuiltinShaders.QuadVertex, BuiltinShaders.RadialQuadFragment)
            ?? throw new InvalidOperationException("The built-in radial quad shader did not compile");
    }

    // ---- shaders ----

    /// <summary>The program of a shader; the built-in one when it is null or failed (logged once).</summary>
    public GpuShader ShaderFor(Shader? shader)
    {
        if (shader == null) return meshShader;
        if (shader.backendHandle is GpuShader s) return s;
        var compiled = Compile(shader.name, WithVersion(shader.vertexSource), WithVersion(shader.fragmentSource));
        if (compiled == null)
        {
            Engine.Log.Warning("Shader " + shader.name + " does not compile; drawing it with the built-in shader");
            compiled = meshShader;
        }
        // A failed shader gets the built-in program as its handle, so the next call returns early
        // and neither compiles nor warns again.
        shader.backendHandle = compiled;
        return compiled;
    }

    /// <summary>
    /// GLSL wants the version directive before any other code, so it is put in front of sources
    /// that do not begin with one. Leading blank space is ignored in the test.
    /// </summary>
    private static string WithVersion(string source) =>
        source.TrimStart().StartsWith("#version", StringComparison.Ordinal) ? source : "#version 330\n" + source;

    private unsafe GpuShader? Compile(string name, string vs, string fs)
    {
        uint id;
        var vb = Encoding.UTF8.GetBytes(vs + "\0");
        var fb = Encoding.UTF8.GetBytes(fs + "\0");
        fixed (byte* v = vb)
        fixed (byte* f = fb)
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        // rlgl answers 0 for a compile error and its own default program for a link error.
        if (id == 0 || id == Rlgl.GetShaderIdDefault()) return null;
        // Only a program of our own gets this far, so Dispose cannot unload rlgl's default one.
        var s = new GpuShader(id, name, _shaders.Count + 1);
        _shaders.Add(s);
        return s;
    }

    // ---- textures ----

    /// <summary>The GL id of a texture, uploading it on first use and after it changed; null is white.</summary>
    public unsafe uint TextureId(Texture? texture)
    {
        if (texture == null) return whiteTexture;
        var g = texture.backendHandle as GpuTexture;
        // Wrap and filter are applied further down only, so a change to them takes effect when the
        // version changes too.
        if (g != null && g.version == texture.version) return g.id;
        // Both sides must exceed 1: a 64×1 texture gets no smaller levels.
        bool mips = texture.mipmaps && texture.width > 1 && texture.height > 1;
        bool mipsMade = false;
        if (g == null)
        {
            // A first upload brings its levels along, made here; later changes let GL remake them.
            int levels = 1;
            var data = mips ? MipChain.Build(texture.pixels, texture.width, texture.height, out levels) : texture.pixels;
            fixed (byte* p = data)
                g = new GpuTexture { id = Rlgl.LoadTexture(p, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, levels) };
            _counts.Upload(data.Length);
            _textures.Add(g);
            texture.backendHandle = g;
            mipsMade = mips;
        }
        else
        {
            // Writes over level 0 in the storage made by the first upload, so the size must still
            // be the same.
            fixed (byte* p = texture.pixels)
                Rlgl.UpdateTexture(g.id, 0, 0, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, p);
            _counts.Upload(texture.pixels.Length);
        }
        // After an update the smaller levels still show the old pixels and are made again from
        // level 0. A first upload has just sent them.
        if (mips && !mipsMade)
        {
            int levels = 1;
            Rlgl.GenTextureMipmaps(g.id, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, &levels);
        }
        int wrap = texture.wrap == TextureWrap.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(g.id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(g.id, Rlgl.TEXTURE_WRAP_T, wrap);
        int mag = texture.filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        // A filter that reads smaller levels is chosen only where they exist; GL treats a texture
        // that lacks the levels its filter needs as incomplete. Magnifying never reads them, so
        // mag has no such cases.
        int min = texture.filter switch
        {
            TextureFilter.Point => mips ? Rlgl.TEXTURE_FILTER_MIP_NEAREST : Rlgl.TEXTURE_FILTER_NEAREST,
            TextureFilter.Bilinear => mips ? Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR,
            _ => mips ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR,
        };
        Rlgl.TextureParameters(g.id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(g.id, Rlgl.TEXTURE_MIN_FILTER, min);
        g.version = texture.version;
        return g.id;
    }

    // ---- meshes ----

    /// <summary>The GPU copy of a mesh, uploading it on first use and after <see cref="Mesh.MarkDirty"/>; null when empty.</summary>
    public GpuMesh? MeshFor(Mesh mesh)
    {
        var g = mesh.backendHandle as GpuMesh;
        if (g != null && g.version == mesh.version)
        {
            // New colours alone go into the kept colour buffers; without them the mesh is built again.
            if (g.colorsVersion != mesh.colorsVersion && g.colorVbos.Length == g.vaos.Length
                && mesh.colors.Length == mesh.vertices.Length)
                _counts.Upload(UploadColors(mesh, g));
            // Equal here means either nothing changed or the colours were just sent. Otherwise, as
            // when a mesh without colours gains some, the code goes on to a full rebuild.
            if (g.colorsVersion == mesh.colorsVersion) return g.indexCounts.Length == 0 ? null : g;
        }
        // Frees the GL objects but refills the same record, so the mesh's handle and the entry in
        // _meshes stay valid and are not added twice.
        if (g != null) Release(g);
        else
        {
            g = new GpuMesh();
            _meshes.Add(g);
            mesh.backendHandle = g;
        }
        _counts.Upload(Upload(mesh, g));
        return g.indexCounts.Length == 0 ? null : g;
    }

    /// <summary>Sends a mesh's new colours into its kept colour buffers; returns the bytes sent.</summary>
    private static unsafe long UploadColors(Mesh mesh, GpuMesh g)
    {
        g.colorsVersion = mesh.colorsVersion;
        long sent = 0;
        for (int k = 0; k < g.colorVbos.Length; k++)
        {
            var bytes = g.colorBytes[k];
            // A vertex used by several chunks is written into each of them, as each chunk has its
            // own list.
            FillColors(mesh, g.chunkVertices[k], bytes);
            fixed (byte* p = bytes) Rlgl.UpdateVertexBuffer(g.colorVbos[k], p, bytes.Length, 0);
            sent += bytes.Length;
        }
        return sent;
    }

    /// <summary>
    /// Writes RGBA for each chunk vertex j, taken from mesh vertex verts[j]. If the colours do not
    /// match the vertices in number all are white, which leaves the built-in shader's product
    /// unchanged.
    /// </summary>
    private static void FillColors(Mesh mesh, int[] verts, byte[] col)
    {
        bool hasC = mesh.colors.Length == mesh.vertices.Length;
        for (int j = 0; j < verts.Length; j++)
        {
            var c = hasC ? RaylibBackend.ToColor(mesh.colors[verts[j]]) : new Color(255, 255, 255, 255);
            col[j * 4] = c.R; col[j * 4 + 1] = c.G; col[j * 4 + 2] = c.B; col[j * 4 + 3] = c.A;
        }
    }

    /// <summary>Builds a mesh's buffers; returns the bytes sent.</summary>
    private static long Upload(Mesh mesh, GpuMesh g)
    {
        g.version = mesh.version;
        g.colorsVersion = mesh.colorsVersion;
        var v = mesh.vertices;
        var tris = mesh.triangles;
        int vc = v.Length;
        var vaos = new List<uint>();
        var vbos = new List<uint>();
        var counts = new List<int>();
        var colors = new ColorChunks();
        // stamp[i] equal to chunk means vertex i is already in the current chunk, at position
        // local[i]. Raising chunk makes all stamps stale at once without clearing the array; it
        // starts at 1 because new arrays hold 0.
        var stamp = new int[vc];
        var local = new int[vc];
        var chunkVerts = new List<int>();
        var chunkIdx = new List<ushort>();
        int chunk = 1;
        long sent = 0;
        bool badIndex = false;
        Span<int> corner = stackalloc int[3];
        // One or two indices left over at the end are ignored: of 7, the first 6 make two
        // triangles.
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            // The z mirror at the drawing boundary turns clockwise into counter-clockwise, GL's front.
            corner[0] = tris[t];
            corner[1] = tris[t + 2];
            corner[2] = tris[t + 1];
            // The cast turns a negative index into a huge one (−1 becomes 4294967295), so one
            // comparison checks both ends.
            if ((uint)corner[0] >= (uint)vc || (uint)corner[1] >= (uint)vc || (uint)corner[2] >= (uint)vc)
            {
                badIndex = true;
                continue;
            }
            // Counts the corners this chunk does not hold yet. A vertex repeated within one
            // triangle may count twice, which can only close the chunk early, never overfill it.
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (stamp[corner[k]] != chunk) fresh++;
            // The whole triangle moves to the next chunk, never part of it: with 65534 vertices
            // held and 2 fresh, 65536 is too many. The highest local index is thus 65534, which
            // fits a ushort.
            if (chunkVerts.Count + fresh > 65535)
            {
                sent += Flush(mesh, chunkVerts, chunkIdx, vaos, vbos, counts, colors);
                // Must go with the flush, which empties the lists: with the old number, local
                // would still give positions in the finished chunk.
                chunk++;
            }
            for (int k = 0; k < 3; k++)
            {
                int i = corner[k];
                if (stamp[i] != chunk)
                {
                    stamp[i] = chunk;
                    local[i] = chunkVerts.Count;
                    chunkVerts.Add(i);
                }
                chunkIdx.Add((ushort)local[i]);
            }
        }
        // Sends the last, partly filled chunk; without any usable triangle it makes nothing.
        sent += Flush(mesh, chunkVerts, chunkIdx, vaos, vbos, counts, colors);
        if (badIndex) Engine.Log.Warning("Mesh " + mesh.name + " has triangles with indices out of range; they are left out");
        g.vaos = vaos.ToArray();
        g.vbos = vbos.ToArray();
        g.indexCounts = counts.ToArray();
        g.chunkVertices = colors.vertices.ToArray();
        g.colorVbos = colors.vbos.ToArray();
        g.colorBytes = colors.bytes.ToArray();

        // The bounds below start from v[0], which an empty mesh does not have.
        if (vc == 0) { g.center = Vector3.Zero; g.radius = 0f; return sent; }
        var mn = v[0];
        var mx = v[0];
        for (int i = 1; i < vc; i++) { mn = Vector3.Min(mn, v[i]); mx = Vector3.Max(mx, v[i]); }
        // The middle of the bounding box, with the radius measured to the real vertices instead of
        // the box corners. Six points at ±1 on the axes give radius 1, where the box's half
        // diagonal is about 1.73. Vertices no triangle uses count too.
        g.center = (mn + mx) * 0.5f;
        float r2 = 0f;
        for (int i = 0; i < vc; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(v[i], g.center));
        g.radius = MathF.Sqrt(r2);
        return sent;
    }

    /// <summary>
    /// Gathers what a later colour change needs, one entry per chunk in each list, for meshes with
    /// a colour per vertex.
    /// </summary>
    private sealed class ColorChunks
    {
        public readonly List<int[]> vertices = new();
        public readonly List<uint> vbos = new();
        public readonly List<byte[]> bytes = new();
    }

    /// <summary>Makes one chunk's vertex array and buffers; returns the bytes sent.</summary>
    private static unsafe long Flush(Mesh mesh, List<int> verts, List<ushort> idx, List<uint> vaos, List<uint> vbos, List<int> counts, ColorChunks colors)
    {
        if (idx.Count == 0) { verts.Clear(); return 0; }
        int n = verts.Count;
        var pos = new float[n * 3];
        var nrm = new float[n * 3];
        var uv = new float[n * 2];
        var col = new byte[n * 4];
        // Normals and texture coordinates are used only when there is one per vertex; otherwise
        // every vertex gets an upward normal and coordinate (0, 0).
        bool hasN = mesh.normals.Length == mesh.vertices.Length;
        bool hasUv = mesh.uvs.Length == mesh.vertices.Length;
        for (int j = 0; j < n; j++)
        {
            int i = verts[j];
            var p = mesh.vertices[i];
            pos[j * 3] = p.X; pos[j * 3 + 1] = p.Y; pos[j * 3 + 2] = p.Z;
            var q = hasN ? mesh.normals[i] : Vector3.UnitY;
            nrm[j * 3] = q.X; nrm[j * 3 + 1] = q.Y; nrm[j * 3 + 2] = q.Z;
            var t = hasUv ? mesh.uvs[i] : Vector2.Zero;
            uv[j * 2] = t.X; uv[j * 2 + 1] = t.Y;
        }
        var chunkVerts = verts.ToArray();
        FillColors(mesh, chunkVerts, col);
        var indices = idx.ToArray();
        uint vao = Rlgl.LoadVertexArray();
        // While the vertex array is bound it records the attributes and the index buffer set
        // below. Each SetVertexAttribute refers to the buffer loaded just before it, so the pairs
        // must stay together. Slots 0 to 3 are position, texture coordinate, normal and colour,
        // and the programs must use the same ones.
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = pos) vbos.Add(Rlgl.LoadVertexBuffer(p, pos.Length * 4, false));
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (float* p = uv) vbos.Add(Rlgl.LoadVertexBuffer(p, uv.Length * 4, false));
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (float* p = nrm) vbos.Add(Rlgl.LoadVertexBuffer(p, nrm.Length * 4, false));
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        // A mesh with colours of its own may change them alone (MarkColorsDirty): it keeps what that takes.
        bool ownColors = mesh.colors.Length == mesh.vertices.Length;
        uint colorVbo;
        // The last argument asks for a buffer meant to be rewritten, which only a mesh with its
        // own colours needs.
        fixed (byte* p = col) colorVbo = Rlgl.LoadVertexBuffer(p, col.Length, ownColors);
        vbos.Add(colorVbo);
        if (ownColors)
        {
            colors.vertices.Add(chunkVerts);
            colors.vbos.Add(colorVbo);
            colors.bytes.Add(col);
        }
        // Normalized, so a byte of 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        // Loaded before the vertex array is unbound, because the index buffer binding is part of
        // that array's state.
        fixed (ushort* p = indices) vbos.Add(Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false));
        Rlgl.DisableVertexArray();
        vaos.Add(vao);
        counts.Add(indices.Length);
        verts.Clear();
        idx.Clear();
        // 36 bytes per vertex (8 floats and 4 colour bytes) and 2 per index: a quad of 4 vertices
        // and 6 indices counts 156.
        return (pos.Length + uv.Length + nrm.Length) * 4L + col.Length + indices.Length * 2L;
    }

    /// <summary>
    /// The colour buffers go with vbos, so colorVbos is only emptied, not unloaded a second time.
    /// Emptying the arrays also makes a repeated call harmless.
    /// </summary>
    private static void Release(GpuMesh g)
    {
        foreach (var vao in g.vaos) Rlgl.UnloadVertexArray(vao);
        foreach (var vbo in g.vbos) Rlgl.UnloadVertexBuffer(vbo);
        g.vaos = Array.Empty<uint>();
        g.vbos = Array.Empty<uint>();
        g.indexCounts = Array.Empty<int>();
        g.chunkVertices = Array.Empty<int[]>();
        g.colorVbos = Array.Empty<uint>();
        g.colorBytes = Array.Empty<byte[]>();
    }

    /// <summary>
    /// Needs the GL context still alive. Shaders that fell back share the built-in program, which
    /// is in _shaders once and so is unloaded once.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes) Release(m);
        foreach (var t in _textures) Rlgl.UnloadTexture(t.id);
        foreach (var s in _shaders) Rlgl.UnloadShaderProgram(s.id);
        _meshes.Clear();
        _textures.Clear();
        _shaders.Clear();
    }
}
