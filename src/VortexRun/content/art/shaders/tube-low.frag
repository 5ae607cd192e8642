#version 330
uniform sampler2D _MainTex;
uniform vec4 _LightColor;
// The clear colour, low quality's plain sky.
uniform vec4 _FogColor;
in vec2 uv;
in vec3 shade;
in float cut;
out vec4 finalColor;
void main()
{
    vec4 t = texture(_MainTex, uv);
    // A window painted in the sky's colour looks open, and the wall stays closed: nothing behind it is
    // drawn, and with no discard the software GL can reject hidden pixels before shading them.
    finalColor = t.b < cut ? vec4(_FogColor.rgb, 1.0)
        : vec4(shade * (t.r * vec3(1.0, 1.0, 1.05)) + _LightColor.rgb * (t.a * 0.95 + 0.04), 1.0);
}
