#version 330
// The tiles behind the menu and the menu's shade over them, in one pass: over llvmpipe each
// translucent full-screen layer costs as much as a good part of the world behind it.
noperspective in vec2 screenPos;
flat in vec4 tile;
uniform vec4 _ShadeCentre;    // the shade's colours, its opacity already applied
uniform vec4 _ShadeRim;
out vec4 finalColor;
void main()
{
    // The GUI's radial gradient: centre colour in the middle to the rim colour on the circle through the corners.
    vec4 shade = mix(_ShadeCentre, _ShadeRim, min(1.0, length(screenPos) * 0.70710678));
    // The shade over the tile, as two alpha blends would lay them, premultiplied.
    float through = 1.0 - shade.a;
    finalColor = vec4(shade.rgb * shade.a + tile.rgb * through, 1.0 - (1.0 - tile.a) * through);
}
