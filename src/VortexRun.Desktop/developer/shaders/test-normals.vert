#include "vertex.glsl"
out vec3 worldNormal;
void main()
{
    worldNormal = normalize(mat3(matNormal) * vertexNormal);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
