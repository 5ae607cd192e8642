namespace VortexRun.Platform;

/// <summary>
/// A shader program as GLSL 330 sources ("#version 330" is added when missing). All positions and
/// directions a shader sees are in the game's own left-handed space; only "mvp" carries the change
/// to the screen.
/// Attributes (raylib's names): vec3 vertexPosition, vec2 vertexTexCoord, vec3 vertexNormal, vec4 vertexColor
/// (white when the mesh has no colours).
/// Built-in uniforms, set when the program declares them:
/// mat4 "mvp" (object to clip space), "matModel" (object to world), "matNormal" (use mat3(matNormal) on
/// normals); vec4 "_Time" (x game time, y real time, z game frame delta, in seconds); vec3 "_CameraPos"
/// (world); vec4 "_FogColor" (the camera's background) and "_FogRange" (x start, y end, z 1 when the
/// camera has fog, w 1 / (end − start)).
/// Material properties, set by name: a colour "_X" as vec4 "_X", a float as float "_X", a texture as
/// sampler2D "_X" (null: white) plus its scale and offset as vec4 "_X_ST" (xy scale, zw offset;
/// (1, 1, 0, 0) unless set). A program's "_MainTex" is white when the material has none. Uniforms a
/// material does not set keep the value the previous material of the same program gave them.
/// A program that fails to compile or link is logged once and drawn with the built-in unlit one
/// (vertex colour × _Color × _MainTex, with fog).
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
