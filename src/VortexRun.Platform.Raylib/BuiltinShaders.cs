namespace VortexRun.Platform;

// GLSL of the backend's own programs. Attribute names are raylib's, bound to locations 0..3 at link time.
internal static class BuiltinShaders
{
    /// <summary>Unlit: vertex colour × _Color × _MainTex, with the camera's fog. Also the fallback for shaders that fail.</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 _MainTex_ST;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            fragUV = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MeshFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _FogColor;
        uniform vec4 _FogRange;
        uniform vec3 _CameraPos;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(_MainTex, fragUV) * _Color * fragColor;
            if (_FogRange.z > 0.5)
            {
                float f = clamp((distance(fragWorld, _CameraPos) - _FogRange.x) * _FogRange.w, 0.0, 1.0);
                c.rgb = mix(c.rgb, _FogColor.rgb, f);
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// Quads of the GUI and of scene text. A texture coordinate below −1 marks a plain-colour quad, so
    /// plain quads can share a draw call with the textured quads around them.
    /// </summary>
    public const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string QuadFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = fragUV.x < -1.0 ? vec4(1.0) : texture(texture0, fragUV);
            finalColor = t * fragColor;
        }
        """;

    /// <summary>Runs of quads without a texture: the vertex colour only, no texture read.</summary>
    public const string PlainQuadFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// A radial gradient over a quad whose corners carry the coordinates ±1: the vertex colour at the
    /// centre to <c>rimColor</c> on the circle through the corners.
    /// </summary>
    public const string RadialQuadFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        uniform vec4 rimColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = mix(fragColor, rimColor, min(1.0, length(fragUV) * 0.70710678));
        }
        """;
}
