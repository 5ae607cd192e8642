#include "vertex.glsl"
out vec3 world;
void main()
{
    world = (matModel * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
