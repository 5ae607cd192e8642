#include "vertex.glsl"
uniform vec4 _MainTex_ST;
out vec2 fragTexCoord;
void main()
{
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
