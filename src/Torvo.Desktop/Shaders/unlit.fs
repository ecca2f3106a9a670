#version 330
// Colour times texture, no lighting.
in vec2 fragTexCoord;

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Mode;
uniform float _Cutoff;
uniform float uOpaque;

out vec4 finalColor;

void main()
{
    vec4 c = _Color * texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw);
    if (_Mode > 0.5 && _Mode < 1.5 && c.a < _Cutoff) discard;
    finalColor = vec4(c.rgb, uOpaque > 0.5 ? 1.0 : c.a);
}
