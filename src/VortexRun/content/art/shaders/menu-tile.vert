#include "vertex.glsl"
// The backdrop is a grid of cells, each either one tile (its texel in the tile texture as texture
// coordinates) or a gap (negative coordinates). The tile's colour is looked up here, once a vertex,
// so the pixels of the cell only interpolate: over llvmpipe the per-pixel lookup and grid arithmetic
// cost as much as the layer's whole blend.
uniform sampler2D _MainTex;   // one texel per tile: its colour and opacity
uniform float _Fade;
noperspective out vec2 screenPos;
flat out vec4 tile;           // the tile's colour, premultiplied by its faded opacity
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    // The backdrop stands square to the view, so its position on the screen is linear over it.
    screenPos = gl_Position.xy / gl_Position.w;
    vec4 t = vertexTexCoord.x >= 0.0 ? texelFetch(_MainTex, ivec2(vertexTexCoord), 0) : vec4(0.0);
    float a = t.a * _Fade;
    tile = vec4(t.rgb * a, a);
}
