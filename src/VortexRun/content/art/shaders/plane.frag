#version 330
// A hazy floor with a faint grid in world space that blurs away with distance and fades out at
// the rim of the area, so the tiles read as one soft disc under the loop.
in vec3 world;
uniform vec4 _Color;
uniform vec4 _LineColor;
uniform vec3 _CameraPos;
uniform float _CenterX;
uniform float _CenterZ;
uniform float _Radius;
uniform float _Cell;
out vec4 finalColor;
void main()
{
    vec2 g = world.xz / _Cell;
    vec2 w = max(fwidth(g), vec2(1e-4));
    vec2 l = abs(fract(g - 0.5) - 0.5) / w;
    float line = 1.0 - clamp(min(l.x, l.y) - 0.5, 0.0, 1.0);
    float dist = distance(world, _CameraPos);
    line *= clamp(1.0 - dist / 420.0, 0.0, 1.0) * clamp(1.0 - max(w.x, w.y) * 2.0, 0.0, 1.0);
    float r = distance(world.xz, vec2(_CenterX, _CenterZ)) / _Radius;
    float rim = 1.0 - smoothstep(0.55, 1.0, r);
    float glow = 1.0 - smoothstep(0.0, 0.9, r);
    vec3 col = _Color.rgb * (0.7 + 0.6 * glow);
    col = mix(col, _LineColor.rgb, line * _LineColor.a);
    float a = (_Color.a + line * _LineColor.a * 0.6) * rim;
    finalColor = vec4(col, a);
}
