#version 330
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = texture(_MainTex, uv) * _Color;
}
