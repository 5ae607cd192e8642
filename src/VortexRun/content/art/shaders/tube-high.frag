#version 330
uniform sampler2D _MainTex;
in vec2 uv;
in vec4 weights;
flat in vec3 frontBase;
flat in vec3 backBase;
flat in vec3 frontSlope;
flat in vec3 light;
out vec4 finalColor;
void main()
{
    vec4 t = texture(_MainTex, uv);
    if (t.b < weights.w) discard;
    vec3 albedo = gl_FrontFacing ? weights.x * frontBase + weights.y * frontSlope : weights.x * backBase - weights.y * frontSlope;
    finalColor = vec4(t.r * albedo + (t.a * weights.z + 0.04 * weights.x) * light, 1.0);
}
