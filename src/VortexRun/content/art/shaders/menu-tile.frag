#version 330
in vec4 tileColor;
uniform float _Fade;
out vec4 finalColor;
void main() { finalColor = vec4(tileColor.rgb, tileColor.a * _Fade); }
