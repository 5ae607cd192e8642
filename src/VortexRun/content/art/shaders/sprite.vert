#include "vertex.glsl"
uniform vec4 _MainTex_ST;
out vec2 uv;
void main()
{
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
