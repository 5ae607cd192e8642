#version 330
uniform sampler2D _LightTex;
uniform vec4 _LightColor;
in vec2 uv;
in vec3 shade;
out vec4 finalColor;
void main()
{
    float glow = texture(_LightTex, uv).r;
    finalColor = vec4(shade + _LightColor.rgb * 1.3 * glow + vec3(0.35 * glow), 1.0);
}
