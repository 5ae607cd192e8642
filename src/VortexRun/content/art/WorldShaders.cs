using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// GLSL 330 programs of the tube and the obstacles. Both are lit by the material's "_LightColor"
/// (the theme colour that blends during a run) and a sky/ground hemisphere on the world normal.
/// The high set adds distance fade and the moving glow; the low set is flatter. Both
/// cut the tube's windows the same way, from the edge distance in the tube texture's blue, and
/// close them with distance, so that far ahead the tube is whole and an obstacle there stands out
/// against its dark wall rather than against a sieve of bright sky.
/// </summary>
public static class WorldShaders
{
    private const string Attributes = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
";

    private const string Colors = @"uniform vec4 _Color;
uniform vec4 _LightColor;
uniform vec4 _UpperHemisphereColor;
uniform vec4 _LowerHemisphereColor;
";

    /// <summary>
    /// The vertex stage of the low set: the hemisphere light is worked out per vertex into <c>shade</c>;
    /// <paramref name="outputs"/> declares further outputs and <paramref name="body"/> works them out
    /// (it sees the view depth).
    /// </summary>
    private static string LowVertex(string textureST, string shade, string outputs = "", string body = "") => Attributes + Colors + "uniform vec4 " + textureST + @";
out vec2 uv;
out vec3 shade;
" + outputs + @"
void main()
{
    uv = vertexTexCoord * " + textureST + ".xy + " + textureST + @".zw;
    float up = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz).y * 0.5 + 0.5;
    vec3 hemi = mix(_LowerHemisphereColor.rgb, _UpperHemisphereColor.rgb, up);
    shade = " + shade + @";
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    float depth = gl_Position.w;
    " + body + @"
}
";

    /// <summary>View depths over which the windows close, fully open before and shut after.</summary>
    private const float WindowsOpenTo = 10f, WindowsShutAt = 36f;

    /// <summary>
    /// The texture blue below which the wall is cut at a view depth: half (the whole window) when near,
    /// then rising past a window's centre, a little beyond it so filtering cannot leave a pin-hole.
    /// </summary>
    private static readonly string CutAtDepth = string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "mix(0.5, {0:0.000}, smoothstep({1:0.0}, {2:0.0}, depth))", WorldTextures.ClosedCover - 0.03f, WindowsOpenTo, WindowsShutAt);

    /// <summary>
    /// The high tube: the hemisphere light, the travelling glow and the distance fade are smooth over a
    /// ring of the mesh, so the vertex stage folds them into three colours the texture's albedo, glow
    /// and a constant are weighed with; the lit colour is kept for both faces, since stretches of the
    /// loop seen through a window show their outside. Per pixel that leaves one texture read.
    /// </summary>
    public static Shader TubeHigh() => new("tubeHigh", Attributes + Colors + @"uniform vec4 _MainTex_ST;
uniform vec4 _Time;
out vec2 uv;
out vec3 albedoFront;
out vec3 albedoBack;
out vec3 glowWeight;
out vec3 ambient;
out float cut;
void main()
{
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    float depth = gl_Position.w;
    float fade = exp(-depth * 0.02);
    float up = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz).y * 0.5 + 0.5;
    vec3 tint = _Color.rgb * vec3(1.0, 1.0, 1.05);
    vec3 lightOnAlbedo = _LightColor.rgb * 0.06;
    albedoFront = (tint * (0.8 + 2.2 * mix(_LowerHemisphereColor.rgb, _UpperHemisphereColor.rgb, up)) + lightOnAlbedo) * fade;
    albedoBack = (tint * (0.8 + 2.2 * mix(_LowerHemisphereColor.rgb, _UpperHemisphereColor.rgb, 1.0 - up)) + lightOnAlbedo) * fade;
    // The glow travels along the tube, which reads as speed even when the colours are calm.
    float pulse = 0.85 + 0.3 * sin(_Time.x * 5.0 - uv.y * 1.6);
    glowWeight = _LightColor.rgb * (pulse * 1.2 * fade);
    ambient = _LightColor.rgb * (0.04 * fade);
    cut = " + CutAtDepth + @";
}
", "#version 330\n" + @"uniform sampler2D _MainTex;
in vec2 uv;
in vec3 albedoFront;
in vec3 albedoBack;
in vec3 glowWeight;
in vec3 ambient;
in float cut;
out vec4 finalColor;
void main()
{
    vec4 t = texture(_MainTex, uv);
    if (t.b < cut) discard;
    finalColor = vec4(t.r * (gl_FrontFacing ? albedoFront : albedoBack) + t.a * glowWeight + ambient, 1.0);
}
");

    public static Shader TubeLow() => new("tubeLow", LowVertex("_MainTex_ST", "_Color.rgb * (0.8 + 2.2 * hemi)",
        "out float cut;", "cut = " + CutAtDepth + ";"), "#version 330\n" + @"uniform sampler2D _MainTex;
uniform vec4 _LightColor;
in vec2 uv;
in vec3 shade;
in float cut;
out vec4 finalColor;
void main()
{
    vec4 t = texture(_MainTex, uv);
    if (t.b < cut) discard;
    finalColor = vec4(shade * (t.r * vec3(1.0, 1.0, 1.05)) + _LightColor.rgb * (t.a * 0.95 + 0.04), 1.0);
}
");

    /// <summary>
    /// The high obstacles: much brighter than the tube, with lines that burn towards white, so they read
    /// at a glance. Their faces are flat, so the hemisphere light is exact per vertex, and the distance
    /// fade is smooth over one; the vertex stage folds both into a base colour and the weight of the
    /// glow, which leaves one texture read per pixel.
    /// </summary>
    public static Shader ObstacleHigh() => new("obstacleHigh", Attributes + Colors + @"uniform vec4 _LightTex_ST;
out vec2 uv;
out vec3 base;
out vec3 glowWeight;
void main()
{
    uv = vertexTexCoord * _LightTex_ST.xy + _LightTex_ST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    float fade = exp(-gl_Position.w * 0.015);
    float up = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz).y * 0.5 + 0.5;
    vec3 hemi = mix(_LowerHemisphereColor.rgb, _UpperHemisphereColor.rgb, up);
    base = (_Color.rgb * (1.5 + 4.0 * hemi) + _LightColor.rgb * 0.5) * fade;
    glowWeight = (_LightColor.rgb * 1.3 + vec3(0.35)) * fade;
}
", "#version 330\n" + @"uniform sampler2D _LightTex;
in vec2 uv;
in vec3 base;
in vec3 glowWeight;
out vec4 finalColor;
void main()
{
    finalColor = vec4(base + glowWeight * texture(_LightTex, uv).r, 1.0);
}
");

    public static Shader ObstacleLow() => new("obstacleLow", LowVertex("_LightTex_ST", "_Color.rgb * (1.5 + 4.0 * hemi) + _LightColor.rgb * 0.5"), "#version 330\n" + @"uniform sampler2D _LightTex;
uniform vec4 _LightColor;
in vec2 uv;
in vec3 shade;
out vec4 finalColor;
void main()
{
    float glow = texture(_LightTex, uv).r;
    finalColor = vec4(shade + _LightColor.rgb * 1.3 * glow + vec3(0.35 * glow), 1.0);
}
");
}
