#include "vertex.glsl"
#include "world-colors.glsl"
uniform vec4 _MainTex_ST;
uniform vec4 _Time;
out vec2 uv;
// The lit colour is fade × (base + up × slope), per face; interpolating fade and up × fade gives the
// same colour as interpolating it whole, in four floats instead of twelve (the software GL
// interpolates every float of every pixel). The colours that are the same at every vertex are flat.
out vec4 weights; // fade, up × fade, the glow's weight, the cut
flat out vec3 frontBase;
flat out vec3 backBase;
flat out vec3 frontSlope;
flat out vec3 light;
void main()
{
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    float depth = gl_Position.w;
    float fade = exp(-depth * 0.02);
    float up = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz).y * 0.5 + 0.5;
    // The glow travels along the tube, which reads as speed even when the colours are calm.
    float pulse = 0.85 + 0.3 * sin(_Time.x * 5.0 - uv.y * 1.6);
    weights = vec4(fade, up * fade, pulse * 1.2 * fade, {CutAtDepth});
    vec3 tint = _Color.rgb * vec3(1.0, 1.0, 1.05);
    vec3 lightOnAlbedo = _LightColor.rgb * 0.06;
    // The back face sees the hemisphere upside down: mix(lower, upper, 1 - up).
    frontBase = tint * (0.8 + 2.2 * _LowerHemisphereColor.rgb) + lightOnAlbedo;
    backBase = tint * (0.8 + 2.2 * _UpperHemisphereColor.rgb) + lightOnAlbedo;
    frontSlope = tint * 2.2 * (_UpperHemisphereColor.rgb - _LowerHemisphereColor.rgb);
    light = _LightColor.rgb;
}
