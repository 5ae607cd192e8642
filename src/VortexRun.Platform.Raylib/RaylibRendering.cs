using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace VortexRun.Platform;

// Scene and GUI drawing of the raylib backend. Everything the game hands over is in its own
// left-handed space; the one place that space meets OpenGL's is the z mirror in the view matrix.
public sealed partial class RaylibBackend
{
    private struct DrawItem
    {
        public int slot;
        public int queue;
        public int order;
        public int shader;
        public int material;
        public float distance;
        /// <summary>Whether the bounds reach in front of the near plane, so the GL may have to clip it.</summary>
        public bool nearPlane;
    }

    // Sorting through a cached Comparison allocates nothing (an IComparer would be wrapped in a new delegate).
    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    private static readonly Comparison<DrawItem> TransparentOrder = CompareTransparent;

    // Grouped by queue, program and material to keep state changes few, then what reaches the near
    // plane (batched on its own), then near to far.
    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        if (a.queue != b.queue) return a.queue < b.queue ? -1 : 1;
        if (a.shader != b.shader) return a.shader < b.shader ? -1 : 1;
        if (a.material != b.material) return a.material < b.material ? -1 : 1;
        if (a.nearPlane != b.nearPlane) return a.nearPlane ? -1 : 1;
        if (a.distance != b.distance) return a.distance < b.distance ? -1 : 1;
        return a.slot.CompareTo(b.slot);
    }

    // Queue, then sorting order, then far to near.
    private static int CompareTransparent(DrawItem a, DrawItem b)
    {
        if (a.queue != b.queue) return a.queue < b.queue ? -1 : 1;
        if (a.order != b.order) return a.order < b.order ? -1 : 1;
        if (a.distance != b.distance) return a.distance > b.distance ? -1 : 1;
        return a.slot.CompareTo(b.slot);
    }

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly Rect NoClip = new(0, 0, -1, -1);
    private static readonly Dictionary<string, string> ScaleOffsetNames = new();
    private const int TextPixelSize = TextRendering.ScenePixelSize;

    private GpuResources? _gpu;
    private RaylibAudioDevice? _audio;
    /// <summary>The audio device opening on the pool while the window is made (true when it opened).</summary>
    private Task<bool>? _audioOpening;
    private QuadBatch? _guiBatch;
    private QuadBatch? _textBatch;
    private MeshBatch? _meshBatch;
    private int _frame;
    private int _nextMaterialId = 1;

    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount, _transparentCount;
    private MeshRenderer[] _slotRenderer = new MeshRenderer[256];
    private GpuMesh[] _slotMesh = new GpuMesh[256];
    /// <summary>The mesh each slot draws (the level picked for its distance), for batching.</summary>
    private Mesh[] _slotSource = new Mesh[256];
    private GpuShader[] _slotShader = new GpuShader[256];
    private Matrix4x4[] _slotModel = new Matrix4x4[256];
    private int _slotCount;
    private readonly List<TextMesh> _texts = new();
    private readonly List<GuiQuad> _glyphs = new(256);

    private Matrix4x4 _view, _viewProj;
    private Vector3 _cameraPos;
    private Vector4 _fogColor, _fogRange;

    // GL state as last set by this pass, to skip redundant changes.
    private GpuShader? _boundShader;
    private uint _boundVao;
    private Material? _boundMaterial;
    private bool _blendOn, _depthWriteOn, _cullOn;
    private BlendMode _blendMode;

    /// <summary>What the last frame handed the GL, pass by pass.</summary>
    private readonly GlCounts _counts = new();
    /// <summary>Renderers left out of the last frame because they were outside the view.</summary>
    public int culledRenderers;

    public FrameStats LastFrameStats => _counts.Last;

    private void InitRendering()
    {
        _gpu = new GpuResources(_counts);
        _guiBatch = new QuadBatch(_gpu, _counts);
        _textBatch = new QuadBatch(_gpu, _counts);
        _meshBatch = new MeshBatch(_counts);
    }

    private void ShutdownRendering()
    {
        _guiBatch?.Dispose();
        _textBatch?.Dispose();
        _meshBatch?.Dispose();
        _meshBatch = null;
        _gpu?.Dispose();
        _guiBatch = _textBatch = null;
        _gpu = null;
    }

    public void RenderScene(Scene scene)
    {
        RL.BeginDrawing();
        _frame++;
        culledRenderers = 0;
        var cam = Camera.main;
        ClearFrame(cam?.backgroundColor ?? ColorRGBA.Black);
        if (cam == null || _gpu == null) return;

        int w = Math.Max(1, RL.GetRenderWidth());
        int h = Math.Max(1, RL.GetRenderHeight());
        _screenParams = new Vector4(w, h, 1f / w, 1f / h);
        var camWorld = cam.Owner.LocalToWorld;
        Matrix4x4.Invert(camWorld, out _view);
        float aspect = w / (float)h;
        _viewProj = _view * MirrorZ * Perspective(cam.fieldOfView, aspect, cam.nearClip, cam.farClip);
        _cameraPos = camWorld.Translation;
        var bg = cam.backgroundColor;
        _fogColor = new Vector4(bg.r, bg.g, bg.b, bg.a);
        bool fog = cam.fogEnd > cam.fogStart;
        _fogRange = new Vector4(cam.fogStart, cam.fogEnd, fog ? 1f : 0f, fog ? 1f / (cam.fogEnd - cam.fogStart) : 0f);

        Collect(scene, cam, aspect);
        _opaque.AsSpan(0, _opaqueCount).Sort(OpaqueOrder);
        _transparent.AsSpan(0, _transparentCount).Sort(TransparentOrder);

        Rlgl.EnableDepthTest();
        ResetState();
        _meshBatch!.BeginFrame();
        // The frame goes to the rasteriser whole, at the present. Handed over in parts (a flush every
        // 3,500 triangles, so the raster threads could start early), each part is a pass of its own
        // over the tiles for a software GL, which wakes its threads for each: in one process, blocks
        // with and without the flushes in turns, the run frame took 0.95-0.97 x the time without
        // them, at 15 raster threads and at 4, and the raster threads 0.93-0.95 x their CPU time.
        DrawAll(_opaque, _opaqueCount);
        DrawAll(_transparent, _transparentCount);
        DrawTexts();
        RestoreRaylibState();
        Array.Clear(_slotRenderer, 0, _slotCount);
        Array.Clear(_slotSource, 0, _slotCount);
    }

    /// <summary>
    /// Draws sorted items in order; neighbours with the same material and small meshes go as one batch.
    /// Those that reach the near plane are batched apart from the rest: a software GL sends a whole draw
    /// down its slow, triangle-by-triangle clipping path as soon as one vertex needs clipping, which for
    /// the tube around the camera made every tube triangle of the frame pay for it.
    /// </summary>
    private void DrawAll(DrawItem[] items, int count)
    {
        for (int i = 0; i < count;)
        {
            int end = i + 1;
            var material = _slotRenderer[items[i].slot].sharedMaterial;
            bool nearPlane = items[i].nearPlane;
            if (MeshBatch.Fits(_slotSource[items[i].slot]))
                while (end < count && ReferenceEquals(_slotRenderer[items[end].slot].sharedMaterial, material)
                       && items[end].nearPlane == nearPlane && MeshBatch.Fits(_slotSource[items[end].slot])) end++;
            if (end - i == 1) Draw(items[i].slot);
            else DrawBatch(items, i, end);
            i = end;
        }
    }

    /// <summary>GL's perspective (looking down −z, depth −1..1) in the row-vector convention.</summary>
    private static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    private void Collect(Scene scene, Camera cam, float aspect)
    {
        _opaqueCount = _transparentCount = _slotCount = 0;
        _texts.Clear();
        float tanY = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * aspect;
        float secX = MathF.Sqrt(1f + tanX * tanX), secY = MathF.Sqrt(1f + tanY * tanY);
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is TextMesh text)
            {
                if (text.Drawable) _texts.Add(text);
                continue;
            }
            if (c is not MeshRenderer r || !r.Drawable) continue;
            var gm = _gpu!.MeshFor(r.mesh);
            if (gm == null) continue;
            var model = r.Owner.LocalToWorld;
            var center = Vector3.Transform(gm.center, model);
            float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
            float radius = gm.radius * scale;
            var v = Vector3.Transform(center, _view);
            if (v.Z + radius < cam.nearClip || v.Z - radius > cam.farClip
                || (MathF.Abs(v.X) - v.Z * tanX) > radius * secX || (MathF.Abs(v.Y) - v.Z * tanY) > radius * secY)
            {
                culledRenderers++;
                continue;
            }
            var source = r.mesh;
            var drawn = gm;
            if (r.lods != null)
            {
                var level = r.MeshAt(MathF.Max(0f, v.Length() - radius))!;
                var gpuLevel = ReferenceEquals(level, source) ? gm : _gpu.MeshFor(level);
                if (gpuLevel != null) { source = level; drawn = gpuLevel; }
            }
            var mat = r.sharedMaterial;
            if (mat.backendId == 0) mat.backendId = _nextMaterialId++;
            var sh = _gpu.ShaderFor(mat.shader);

            int slot = _slotCount++;
            if (slot == _slotRenderer.Length) GrowSlots();
            _slotRenderer[slot] = r;
            _slotMesh[slot] = drawn;
            _slotSource[slot] = source;
            _slotShader[slot] = sh;
            _slotModel[slot] = model;
            var item = new DrawItem
            {
                slot = slot, queue = mat.renderQueue, order = r.sortingOrder, shader = sh.sortId,
                material = mat.backendId, distance = Vector3.DistanceSquared(center, _cameraPos),
                nearPlane = v.Z - radius < cam.nearClip,
            };
            if (mat.blend == BlendMode.Opaque)
            {
                if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
                _opaque[_opaqueCount++] = item;
            }
            else
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[_transparentCount++] = item;
            }
        }
    }

    private void GrowSlots()
    {
        int n = _slotRenderer.Length * 2;
        Array.Resize(ref _slotRenderer, n);
        Array.Resize(ref _slotMesh, n);
        Array.Resize(ref _slotSource, n);
        Array.Resize(ref _slotShader, n);
        Array.Resize(ref _slotModel, n);
    }

    private unsafe void Draw(int slot)
    {
        var sh = Bind(slot);
        SetModel(sh, _slotModel[slot]);
        var gm = _slotMesh[slot];
        for (int k = 0; k < gm.vaos.Length; k++)
        {
            if (gm.vaos[k] != _boundVao) { Rlgl.EnableVertexArray(gm.vaos[k]); _boundVao = gm.vaos[k]; }
            Rlgl.DrawVertexArrayElements(0, gm.indexCounts[k], null);
            _counts.Draw(gm.indexCounts[k]);
        }
    }

    /// <summary>The items from <paramref name="first"/> to before <paramref name="end"/>, one material, in world space as few draws.</summary>
    private void DrawBatch(DrawItem[] items, int first, int end)
    {
        var batch = _meshBatch!;
        var sh = Bind(items[first].slot);
        SetModel(sh, Matrix4x4.Identity);
        for (int i = first; i < end; i++)
        {
            int slot = items[i].slot;
            var mesh = _slotSource[slot];
            if (!batch.HasRoomFor(mesh))
            {
                DrawBatched(batch);
                batch.StartOver();
            }
            batch.Add(mesh, _slotModel[slot]);
        }
        DrawBatched(batch);
    }

    private void DrawBatched(MeshBatch batch)
    {
        if (batch.TriangleCount == 0) return;
        batch.Draw();
        // The batch leaves its own vertex array bound (and counts its draw).
        _boundVao = 0;
    }

    /// <summary>Puts the slot's material, program and frame uniforms in place, binding only what changed.</summary>
    private GpuShader Bind(int slot)
    {
        var r = _slotRenderer[slot];
        var mat = r.sharedMaterial!;
        var sh = _slotShader[slot];
        if (!ReferenceEquals(mat, _boundMaterial) && ApplyState(mat))
        {
            // rlgl flushes its own batch on a blend change and may unbind program, arrays and textures.
            _boundShader = null;
            _boundVao = 0;
        }
        if (!ReferenceEquals(sh, _boundShader))
        {
            Rlgl.EnableShader(sh.id);
            _counts.Shader();
            _boundShader = sh;
            _boundMaterial = null;
            if (sh.frameStamp != _frame) SetFrameUniforms(sh);
        }
        if (!ReferenceEquals(mat, _boundMaterial))
        {
            BindMaterial(mat, sh);
            _boundMaterial = mat;
        }
        return sh;
    }

    private void SetModel(GpuShader sh, in Matrix4x4 model)
    {
        Rlgl.SetUniformMatrix(sh.mvp, Matrix4x4.Transpose(model * _viewProj));
        _counts.Uniform(MatrixBytes);
        if (sh.matModel >= 0) { Rlgl.SetUniformMatrix(sh.matModel, Matrix4x4.Transpose(model)); _counts.Uniform(MatrixBytes); }
        if (sh.matNormal >= 0)
        {
            _counts.Uniform(MatrixBytes);
            // The normal matrix is the inverse transpose; in raylib's column layout that is the plain inverse.
            Matrix4x4.Invert(model, out var inv);
            Rlgl.SetUniformMatrix(sh.matNormal, inv);
        }
    }

    /// <summary>
    /// Clears colour, depth and stencil together. The window's depth buffer shares its words with the
    /// stencil, and a software GL clears the depth alone by a masked read-modify-write of every word;
    /// clearing both is a plain fill, a fifth of the cost. Nothing draws with the stencil.
    /// </summary>
    private static void ClearFrame(ColorRGBA color)
    {
        var c = ToColor(color);
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        glClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    private const uint GlDepthBufferBit = 0x0100, GlStencilBufferBit = 0x0400, GlColorBufferBit = 0x4000;

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);

    private unsafe void SetFrameUniforms(GpuShader sh)
    {
        sh.frameStamp = _frame;
        if (sh.time >= 0)
        {
            var t = new Vector4(Engine.Time.timeF, Engine.Time.realTimeF, Engine.Time.deltaTime, 0f);
            Rlgl.SetUniform(sh.time, &t, (int)ShaderUniformDataType.Vec4, 1);
            _counts.Uniform(16);
        }
        if (sh.fogColor >= 0) { var v = _fogColor; Rlgl.SetUniform(sh.fogColor, &v, (int)ShaderUniformDataType.Vec4, 1); _counts.Uniform(16); }
        if (sh.fogRange >= 0) { var v = _fogRange; Rlgl.SetUniform(sh.fogRange, &v, (int)ShaderUniformDataType.Vec4, 1); _counts.Uniform(16); }
        if (sh.cameraPos >= 0) { var v = _cameraPos; Rlgl.SetUniform(sh.cameraPos, &v, (int)ShaderUniformDataType.Vec3, 1); _counts.Uniform(12); }
        if (sh.screenParams >= 0) { var v = _screenParams; Rlgl.SetUniform(sh.screenParams, &v, (int)ShaderUniformDataType.Vec4, 1); _counts.Uniform(16); }
    }

    private const int MatrixBytes = 64;

    /// <summary>Width, height and their inverses of the target the scene is drawn into, for shaders that place by pixel.</summary>
    private Vector4 _screenParams;

    private unsafe void BindMaterial(Material mat, GpuShader sh)
    {
        int unit = 0;
        bool mainBound = false;
        foreach (var kv in mat.textures)
        {
            int loc = sh.Location(kv.Key);
            if (loc < 0) continue;
            BindSampler(loc, unit++, kv.Value);
            if (loc == sh.mainTex) mainBound = true;
            SetScaleOffset(mat, sh, kv.Key);
        }
        if (!mainBound && sh.mainTex >= 0)
        {
            BindSampler(sh.mainTex, unit, null);
            SetScaleOffset(mat, sh, "_MainTex");
        }
        foreach (var kv in mat.colors)
        {
            int loc = sh.Location(kv.Key);
            if (loc < 0) continue;
            var c = kv.Value;
            var v = new Vector4(c.r, c.g, c.b, c.a);
            Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
            _counts.Uniform(16);
        }
        foreach (var kv in mat.floats)
        {
            int loc = sh.Location(kv.Key);
            if (loc < 0) continue;
            float f = kv.Value;
            Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);
            _counts.Uniform(4);
        }
    }

    private unsafe void BindSampler(int loc, int unit, Texture? texture)
    {
        Rlgl.ActiveTextureSlot(unit);
        // An upload binds to the active unit, so it happens before the binding that stays.
        uint id = _gpu!.TextureId(texture);
        Rlgl.EnableTexture(id);
        _counts.Texture();
        Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        _counts.Uniform(4);
    }

    private unsafe void SetScaleOffset(Material mat, GpuShader sh, string property)
    {
        int loc = sh.Location(ScaleOffsetName(property));
        if (loc < 0) return;
        var st = mat.GetST(property);
        Rlgl.SetUniform(loc, &st, (int)ShaderUniformDataType.Vec4, 1);
        _counts.Uniform(16);
    }

    private static string ScaleOffsetName(string property)
    {
        if (!ScaleOffsetNames.TryGetValue(property, out var name))
        {
            name = property + "_ST";
            ScaleOffsetNames[property] = name;
        }
        return name;
    }

    private void ResetState()
    {
        _boundVao = 0;
        _boundShader = null;
        _boundMaterial = null;
        Rlgl.DisableColorBlend();
        _blendOn = false;
        _blendMode = BlendMode.Opaque;
        Rlgl.EnableDepthMask();
        _depthWriteOn = true;
        Rlgl.EnableBackfaceCulling();
        _cullOn = true;
    }

    /// <summary>Blend, depth write and culling of a material; true when the blend function changed.</summary>
    private bool ApplyState(Material mat)
    {
        bool blendChanged = false;
        if (mat.blend == BlendMode.Opaque)
        {
            if (_blendOn) { Rlgl.DisableColorBlend(); _blendOn = false; _counts.State(); }
        }
        else
        {
            if (!_blendOn) { Rlgl.EnableColorBlend(); _blendOn = true; _counts.State(); }
            if (_blendMode != mat.blend)
            {
                _counts.State();
                Rlgl.SetBlendMode(mat.blend switch
                {
                    BlendMode.Additive => Raylib_cs.BlendMode.Additive,
                    BlendMode.Premultiplied => Raylib_cs.BlendMode.AlphaPremultiply,
                    _ => Raylib_cs.BlendMode.Alpha,
                });
                _blendMode = mat.blend;
                blendChanged = true;
            }
        }
        if (mat.depthWrite != _depthWriteOn)
        {
            if (mat.depthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            _depthWriteOn = mat.depthWrite;
            _counts.State();
        }
        if (mat.cullBack != _cullOn)
        {
            if (mat.cullBack) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
            _cullOn = mat.cullBack;
            _counts.State();
        }
        return blendChanged;
    }

    /// <summary>Text meshes, after the transparent renderers, far to near: glyph quads in the object's xy plane.</summary>
    private void DrawTexts()
    {
        if (_texts.Count == 0) return;
        _counts.Enter(GlCounts.Pass.Text);
        // Few texts: an insertion sort by sorting order, then distance (far first), allocates nothing.
        for (int i = 1; i < _texts.Count; i++)
        {
            var t = _texts[i];
            int j = i - 1;
            while (j >= 0 && TextBefore(t, _texts[j])) { _texts[j + 1] = _texts[j]; j--; }
            _texts[j + 1] = t;
        }
        Rlgl.DisableVertexArray();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var batch = _textBatch!;
        batch.Begin(_viewProj, RL.GetRenderHeight(), 1f);
        for (int i = 0; i < _texts.Count; i++)
        {
            var t = _texts[i];
            var face = TextRendering.FaceOf(t);
            _glyphs.Clear();
            TextRendering.AppendText(_glyphs, face, TextPixelSize, t.Text, Vector2.Zero, t.color, Matrix3x2.Identity, NoClip);
            if (_glyphs.Count == 0) continue;
            var size = TextRendering.Measure(face, TextPixelSize, t.Text);
            float s = t.characterSize / TextPixelSize;
            float ox = t.anchorX * size.X, oy = t.anchorY * size.Y;
            var model = t.Owner.LocalToWorld;
            for (int q = 0; q < _glyphs.Count; q++)
            {
                var g = _glyphs[q];
                batch.Add(g.texture, NoClip,
                    Vector3.Transform(new Vector3((g.p0.X - ox) * s, (oy - g.p0.Y) * s, 0f), model),
                    Vector3.Transform(new Vector3((g.p1.X - ox) * s, (oy - g.p1.Y) * s, 0f), model),
                    Vector3.Transform(new Vector3((g.p2.X - ox) * s, (oy - g.p2.Y) * s, 0f), model),
                    Vector3.Transform(new Vector3((g.p3.X - ox) * s, (oy - g.p3.Y) * s, 0f), model),
                    g.uvMin, g.uvMax, g.color);
            }
        }
        batch.Flush();
        _counts.Enter(GlCounts.Pass.Scene);
        _boundVao = 0;
        _boundShader = null;
        _boundMaterial = null;
    }

    private bool TextBefore(TextMesh a, TextMesh b)
    {
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return Vector3.DistanceSquared(a.Owner.Position, _cameraPos) > Vector3.DistanceSquared(b.Owner.Position, _cameraPos);
    }

    /// <summary>Leaves GL as raylib's own 2-D drawing expects it.</summary>
    private static void RestoreRaylibState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    public void RenderGui(GuiDrawList list)
    {
        _counts.Enter(GlCounts.Pass.Gui);
        var quads = list.quads;
        if (quads.Count == 0 || _guiBatch == null) return;
        int sw = Math.Max(1, RL.GetScreenWidth()), sh = Math.Max(1, RL.GetScreenHeight());
        int rh = Math.Max(1, RL.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        var batch = _guiBatch;
        batch.Begin(Matrix4x4.CreateOrthographicOffCenter(0, sw, sh, 0, -1, 1), rh, rh / (float)sh);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            if (q.radial)
                batch.AddRadial(q.clip, new Vector3(q.p0, 0f), new Vector3(q.p1, 0f), new Vector3(q.p2, 0f), new Vector3(q.p3, 0f), q.color, q.rimColor);
            else
                batch.Add(q.texture, q.clip, new Vector3(q.p0, 0f), new Vector3(q.p1, 0f), new Vector3(q.p2, 0f), new Vector3(q.p3, 0f),
                    q.uvMin, q.uvMax, q.color);
        }
        batch.Flush();
        _counts.Enter(GlCounts.Pass.Scene);
        RestoreRaylibState();
    }

    /// <summary>Clear and present only: the baseline of the frame probe.</summary>
    public void DrawEmptyFrame()
    {
        RL.BeginDrawing();
        ClearFrame(ColorRGBA.Black);
        RL.EndDrawing();
        _counts.EndFrame(0);
    }

    public IAudioDevice CreateAudioDevice() =>
        _audioOpening != null ? new OpeningAudioDevice(this) : TakeAudioDevice(RaylibAudioDevice.OpenDevice());

    private IAudioDevice TakeAudioDevice(bool opened)
    {
        var device = RaylibAudioDevice.Over(opened);
        _audio = device as RaylibAudioDevice;
        return device;
    }

    /// <summary>The device being opened on the pool; the first sync of sounds takes it, waiting if need be.</summary>
    private sealed class OpeningAudioDevice : IAudioDevice
    {
        private readonly RaylibBackend _backend;
        private IAudioDevice? _device;

        public OpeningAudioDevice(RaylibBackend backend) { _backend = backend; }

        private IAudioDevice Device => _device ??= _backend.TakeAudioDevice(_backend._audioOpening!.GetAwaiter().GetResult());

        public bool Available => Device.Available;
        public void Sync(IReadOnlyList<AudioSource> sources) => Device.Sync(sources);
    }

    /// <summary>A colour as the four bytes R, G, B, A of a vertex attribute, in one little-endian word.</summary>
    internal static uint PackRgba(ColorRGBA color)
    {
        var c = ToColor(color);
        return (uint)c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);
    }

    internal static Color ToColor(ColorRGBA c) =>
        new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));
}
