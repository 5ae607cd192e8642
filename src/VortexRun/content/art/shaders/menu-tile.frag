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
    // Inside a tile's square and inside the wall: a tile's colour, else none.
    vec2 inside = step(abs(cell - index) * pitch, vec2(tileSize * 0.5)) * step(vec2(0.0), index) * step(index, grid - 1.0);
    vec4 tile = texelFetch(_MainTex, ivec2(clamp(index, vec2(0.0), grid - 1.0)), 0);
    float tileA = tile.a * _Fade * inside.x * inside.y;
    // The GUI's radial gradient: centre colour in the middle to the rim colour on the circle through the corners.
    vec2 screenPos = gl_FragCoord.xy * _ScreenParams.zw * 2.0 - 1.0;
    vec4 shade = mix(_ShadeCentre, _ShadeRim, min(1.0, length(screenPos) * 0.70710678));
    // The shade over the tile, as two alpha blends would lay them, premultiplied.
    float through = 1.0 - shade.a;
    finalColor = vec4(shade.rgb * shade.a + tile.rgb * (tileA * through), 1.0 - (1.0 - tileA) * through);
}
