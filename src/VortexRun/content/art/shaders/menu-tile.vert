#include "vertex.glsl"
out vec2 wallPos;
void main()
{
    wallPos = vertexPosition.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
