#include "vertex.glsl"
#include "world-colors.glsl"
uniform vec4 _MainTex_ST;
out vec2 uv;
out vec3 shade;
out float cut;
// The low set works the hemisphere light out per vertex.
void main()
{
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    float up = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz).y * 0.5 + 0.5;
    vec3 hemi = mix(_LowerHemisphereColor.rgb, _UpperHemisphereColor.rgb, up);
    shade = _Color.rgb * (0.8 + 2.2 * hemi);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    float depth = gl_Position.w;
    cut = {CutAtDepth};
}
