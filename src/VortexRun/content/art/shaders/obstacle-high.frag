#version 330
uniform sampler2D _LightTex;
in vec2 uv;
in vec3 base;
in vec3 glowWeight;
out vec4 finalColor;
void main()
{
    finalColor = vec4(base + glowWeight * texture(_LightTex, uv).r, 1.0);
}
