#include "vertex.glsl"
#include "world-colors.glsl"
uniform vec4 _LightTex_ST;
out vec2 uv;
out vec3 shade;
// The low set works the hemisphere light out per vertex.
void main()
{
    uv = vertexTexCoord * _LightTex_ST.xy + _LightTex_ST.zw;
    float up = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz).y * 0.5 + 0.5;
    vec3 hemi = mix(_LowerHemisphereColor.rgb, _UpperHemisphereColor.rgb, up);
    shade = _Color.rgb * (1.5 + 4.0 * hemi) + _LightColor.rgb * 0.5;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
