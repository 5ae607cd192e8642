using System.Numerics;

namespace VortexRun.Platform;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    /// <summary>The material in use; shared unless the game assigns a copy.</summary>
    public Material? sharedMaterial;
    public bool visible = true;
    /// <summary>Order among transparent renderers of the same queue: lower first.</summary>
    public int sortingOrder;
    /// <summary>
    /// Simpler meshes for the distance, nearest first: each is drawn instead of <see cref="mesh"/> once the
    /// renderer's bounds are at least its distance from the camera. Bounds and culling stay <see cref="mesh"/>'s.
    /// </summary>
    public MeshLod[]? lods;
    /// <summary>Multiplies the distance <see cref="lods"/> are chosen by: above 1 the simpler meshes come nearer.</summary>
    public float lodScale = 1f;

    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh, Material material) { this.mesh = mesh; sharedMaterial = material; }

    public Material? material { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>Whether a frame draws it (the view's culling aside).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(mesh), nameof(sharedMaterial))]
    public bool Drawable => visible && mesh != null && sharedMaterial != null && IsLive;

    /// <summary>The mesh to draw when the renderer's bounds are <paramref name="distance"/> from the camera.</summary>
    public Mesh? MeshAt(float distance)
    {
        var m = mesh;
        if (lods == null) return m;
        distance *= lodScale;
        for (int i = 0; i < lods.Length && distance >= lods[i].fromDistance; i++) m = lods[i].mesh;
        return m;
    }

    protected internal override bool Recyclable => true;

    protected internal override void ResetToTemplate(Component template, CopyMap map)
    {
        var t = (MeshRenderer)template;
        mesh = t.mesh;
        sharedMaterial = t.sharedMaterial;
        visible = t.visible;
        sortingOrder = t.sortingOrder;
        lods = t.lods;
        lodScale = t.lodScale;
    }
}

/// <summary>A simpler mesh of a renderer, drawn from a distance on.</summary>
public readonly record struct MeshLod(Mesh mesh, float fromDistance);

/// <summary>The view: a perspective camera at its object's transform looking along its +z.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public ColorRGBA backgroundColor = new(0.02f, 0.02f, 0.05f, 1f);
    /// <summary>Optional fog that fades geometry into the background colour.</summary>
    public float fogStart = 0f, fogEnd = 0f;

    /// <summary>The main camera of the scene: the first live camera.</summary>
    public static Camera? main
    {
        get
        {
            var all = Engine.Scene.AllComponents;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is Camera cam && cam.IsLive) return cam;
            return null;
        }
    }

    /// <summary>
    /// The ray through a screen point (pixels, origin bottom-left), starting on the near plane.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float w = Engine.Screen.width, h = Engine.Screen.height;
        float aspect = h > 0 ? w / h : 1f;
        float ndcX = w > 0 ? screenPoint.X / w * 2f - 1f : 0f;
        float ndcY = h > 0 ? screenPoint.Y / h * 2f - 1f : 0f;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var localDir = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        var m = Owner.LocalToWorld;
        var worldDir = Vector3.Normalize(Vector3.TransformNormal(localDir, m));
        var origin = Vector3.Transform(localDir * nearClip, m);
        return new Ray(origin, worldDir);
    }
}

/// <summary>
/// Text drawn as a flat mesh in the scene, facing its object's −z (towards a camera behind it).
/// The text lives in a reusable character buffer so it can change every frame without allocating.
/// </summary>
public sealed class TextMesh : Component
{
    public char[] buffer = new char[64];
    public int length;
    public ColorRGBA color = ColorRGBA.White;
    /// <summary>Glyph height in scene units.</summary>
    public float characterSize = 0.1f;
    /// <summary>0 left, 0.5 centre, 1 right, of the text's own width.</summary>
    public float anchorX = 0.5f;
    /// <summary>0 top, 0.5 middle, 1 bottom, of the text's line height.</summary>
    public float anchorY = 0.5f;
    /// <summary>The face to draw with; null is <see cref="FontFace.Default"/>; <see cref="bold"/> picks its bold face.</summary>
    public FontFace? font;
    public bool bold;
    public bool visible = true;
    public int sortingOrder;

    public ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    /// <summary>Whether a frame draws it (the view's culling aside).</summary>
    public bool Drawable => visible && length > 0 && IsLive;

    public string text
    {
        get => new string(buffer, 0, length);
        set => SetText(value.AsSpan());
    }

    public void SetText(ReadOnlySpan<char> s)
    {
        int n = Math.Min(s.Length, buffer.Length);
        s[..n].CopyTo(buffer);
        length = n;
    }

    protected internal override void RemapAfterCopy(CopyMap map) => buffer = (char[])buffer.Clone();
}

public readonly record struct Ray(Vector3 origin, Vector3 direction);
