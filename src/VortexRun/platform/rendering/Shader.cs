namespace VortexRun.Platform;

/// <summary>
/// A shader program as GLSL 330 sources. Materials name their colours and textures as uniforms:
/// a colour property "_LightColor" is a vec4 uniform "_LightColor", a texture "_LightTex" a sampler2D.
/// Built-in uniforms the backend sets: "mvp", "matModel", "matNormal", "_Time" (x = game time),
/// "_MainTex_ST" and "_LightTex_ST" (xy scale, zw offset); attributes: vertexPosition,
/// vertexTexCoord, vertexNormal, vertexColor (raylib's default names).
/// </summary>
public sealed class Shader
{
    public readonly string name;
    public readonly string vertexSource;
    public readonly string fragmentSource;
    internal object? backendHandle;

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
    }

    public override string ToString() => $"Shader({name})";
}
