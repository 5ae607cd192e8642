#version 330
// Stars sit in the cells of a grid around the sky's centre (StarCells to the radian), at most one
// in a cell, on the sphere and clear of the cell's faces, so each is whole in the cell that holds
// it and a pixel needs to look at its own cell only. A star is a soft dot of a fixed angle, so it
// stays pin-sharp at any screen size; it twinkles at its own rate and phase with its own
// brightness, and the stars fade out towards the horizon glow.
in vec3 dir;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _Time;
out vec4 finalColor;
const float StarCells = 80.0;
const float StarChance = 0.166;
const float StarRadius = 0.25;
// Four values in 0..1 from a cell's whole-number coordinates.
vec4 cellRandom(vec3 c)
{
    vec4 q = fract(c.xyzx * vec4(0.1307, 0.1721, 0.1151, 0.1931) + vec4(0.31, 0.57, 0.73, 0.11));
    q += dot(q, q.yzwx + 19.19);
    return fract((q.xxyz + q.yzzw) * q.zywx);
}
void main()
{
    vec3 d = normalize(dir);
    int row = clamp(int((0.5 - 0.5 * d.y) * {RampRows}.0), 0, {RampRows} - 1);
    vec3 sky = texelFetch(_MainTex, ivec2(0, row), 0).rgb * _Color.rgb;
    vec3 p = d * StarCells;
    vec3 cell = floor(p);
    vec4 h = cellRandom(cell);
    vec3 star = normalize(cell + 0.3 + 0.4 * h.xyz) * StarCells;
    vec3 inCell = star - cell;
    float whole = step(0.3, min(inCell.x, min(inCell.y, inCell.z))) * step(max(inCell.x, max(inCell.y, inCell.z)), 0.7);
    float brightness = h.w < StarChance ? h.w / StarChance : 0.0;
    float rate = fract(h.x * 13.7 + h.y * 7.3), phase = fract(h.z * 11.3 + h.w * 5.1);
    float twinkle = 0.75 + 0.25 * sin(_Time.y * (1.0 + 3.0 * rate) + phase * 40.0);
    float spot = smoothstep(1.0, 0.0, length(p - star) / StarRadius);
    float light = whole * brightness * smoothstep(0.05, 0.35, d.y) * twinkle * spot;
    finalColor = vec4(sky + vec3(0.9, 0.9, 1.0) * light, 1.0);
}
