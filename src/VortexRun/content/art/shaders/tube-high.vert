#include "vertex.glsl"
#include "world-colors.glsl"
uniform vec4 _MainTex_ST;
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
    cut = {CutAtDepth};
}
