#include "vertex.glsl"
#include "world-colors.glsl"
uniform vec4 _LightTex_ST;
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
