#version 330
uniform sampler2D _MainTex;
in vec2 uv;
in vec3 albedoFront;
in vec3 albedoBack;
in vec3 glowWeight;
in vec3 ambient;
in float cut;
out vec4 finalColor;
void main()
{
    vec4 t = texture(_MainTex, uv);
    if (t.b < cut) discard;
    finalColor = vec4(t.r * (gl_FrontFacing ? albedoFront : albedoBack) + t.a * glowWeight + ambient, 1.0);
}
