#version 330
uniform sampler2D _MainTex;
uniform vec4 _LightColor;
in vec2 uv;
in vec3 shade;
in float cut;
out vec4 finalColor;
void main()
{
    vec4 t = texture(_MainTex, uv);
    if (t.b < cut) discard;
    finalColor = vec4(shade * (t.r * vec3(1.0, 1.0, 1.05)) + _LightColor.rgb * (t.a * 0.95 + 0.04), 1.0);
}
