#version 330
in vec3 worldNormal;
uniform vec4 _Tint;
uniform float _Gain;
out vec4 finalColor;
void main()
{
    finalColor = vec4((normalize(worldNormal) * 0.5 + 0.5) * _Tint.rgb * _Gain, 1.0);
}
