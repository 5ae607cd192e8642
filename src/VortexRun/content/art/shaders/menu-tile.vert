#include "vertex.glsl"
out vec4 tileColor;
void main() { tileColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
