#version 330
// The tiles behind the menu and the menu's shade over them, in one pass: over llvmpipe each
// translucent full-screen layer costs as much as a good part of the world behind it.
in vec2 wallPos;
uniform sampler2D _MainTex;   // one texel per tile: its colour and opacity
const vec2 grid = vec2({Columns}.0, {Rows}.0);
const float pitch = {Pitch}, tileSize = {TileSize}; // backdrop units
uniform float _Fade;
uniform vec4 _ShadeCentre;    // the shade's colours, its opacity already applied
uniform vec4 _ShadeRim;
uniform vec4 _ScreenParams;   // the target's width and height in pixels, and their inverses
out vec4 finalColor;
void main()
{
    vec2 cell = wallPos / pitch + floor(grid * 0.5);
    vec2 index = floor(cell + 0.5);
    vec2 fromCentre = abs(cell - index) * pitch;
    vec4 tile = vec4(0.0);
    if (all(lessThanEqual(fromCentre, vec2(tileSize * 0.5))) && all(greaterThanEqual(index, vec2(0.0))) && all(lessThan(index, grid)))
    {
        tile = texelFetch(_MainTex, ivec2(index), 0);
        tile.a *= _Fade;
    }
    // The GUI's radial gradient: centre colour in the middle to the rim colour on the circle through the corners.
    vec2 screenPos = gl_FragCoord.xy * _ScreenParams.zw * 2.0 - 1.0;
    vec4 shade = mix(_ShadeCentre, _ShadeRim, min(1.0, length(screenPos) * 0.70710678));
    // The shade over the tile, as two alpha blends would lay them.
    float a = shade.a + tile.a * (1.0 - shade.a);
    vec3 c = shade.rgb * shade.a + tile.rgb * tile.a * (1.0 - shade.a);
    finalColor = a > 0.0 ? vec4(c / a, a) : vec4(0.0);
}
