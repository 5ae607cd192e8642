// The world's light: the material's colour, the theme colour that blends during a run, and the
// sky/ground hemisphere on the world normal.
uniform vec4 _Color;
uniform vec4 _LightColor;
uniform vec4 _UpperHemisphereColor;
uniform vec4 _LowerHemisphereColor;
