using System.Numerics;

namespace VortexRun.Platform;

/// <summary>How a material's colour meets what is drawn: replaced, alpha-blended, added, or blended with colours already multiplied by their alpha.</summary>
public enum BlendMode { Opaque, Alpha, Additive, Premultiplied }

/// <summary>
/// A material: a shader plus named colour, float and texture properties. A material's shader can be
/// replaced at run time; renderers sharing a material see every change.
/// </summary>
public sealed class Material
{
    public string name;
    public Shader? shader;
    public BlendMode blend = BlendMode.Opaque;
    public bool depthWrite = true;
    public bool cullBack = true;
    /// <summary>Drawing order among transparent materials: lower first.</summary>
    public int renderQueue = 2000;
    internal readonly Dictionary<string, ColorRGBA> colors = new();
    internal readonly Dictionary<string, float> floats = new();
    internal readonly Dictionary<string, Texture?> textures = new();
    internal readonly Dictionary<string, Vector4> textureST = new();
    /// <summary>Backend's sort key for grouping draws by material (0 until first drawn).</summary>
    internal int backendId;

    public Material(string name, Shader? shader = null)
    {
        this.name = name;
        this.shader = shader;
        colors["_Color"] = ColorRGBA.White;
    }

    /// <summary>A copy with its own property tables (the original stays shared by its users).</summary>
    public Material(Material source)
    {
        name = source.name + " (copy)";
        shader = source.shader;
        blend = source.blend;
        depthWrite = source.depthWrite;
        cullBack = source.cullBack;
        renderQueue = source.renderQueue;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.textureST) textureST[kv.Key] = kv.Value;
    }

    public ColorRGBA color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public void SetColor(string property, ColorRGBA c) => colors[property] = c;
    public ColorRGBA GetColor(string property) => colors.TryGetValue(property, out var c) ? c : ColorRGBA.Clear;
    public bool HasColor(string property) => colors.ContainsKey(property);
    public void SetFloat(string property, float v) => floats[property] = v;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetTexture(string property, Texture? t) => textures[property] = t;
    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    public bool HasTexture(string property) => textures.ContainsKey(property);

    public void SetTextureScale(string property, Vector2 scale)
    {
        var st = GetST(property);
        textureST[property] = new Vector4(scale.X, scale.Y, st.Z, st.W);
    }

    public void SetTextureOffset(string property, Vector2 offset)
    {
        var st = GetST(property);
        textureST[property] = new Vector4(st.X, st.Y, offset.X, offset.Y);
    }

    public Vector2 GetTextureOffset(string property) { var st = GetST(property); return new Vector2(st.Z, st.W); }
    public Vector2 GetTextureScale(string property) { var st = GetST(property); return new Vector2(st.X, st.Y); }

    /// <summary>Scale (xy) and offset (zw) of a texture property; (1, 1, 0, 0) when never set.</summary>
    public Vector4 GetST(string property) => textureST.TryGetValue(property, out var st) ? st : new Vector4(1, 1, 0, 0);

    public IReadOnlyDictionary<string, ColorRGBA> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    public override string ToString() => $"Material({name})";
}
