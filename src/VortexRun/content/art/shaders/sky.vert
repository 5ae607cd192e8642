#include "vertex.glsl"
// The sky's colour is a function of the direction from its centre alone, so the sphere can be coarse:
// each pixel reads the ramp at its own height, and the stars are worked out in the same pass
// instead of being drawn as thousands of tiny quads on top.
out vec3 dir;
void main()
{
    dir = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
