#version 330
// Colour times texture, no lighting; only the shared inputs and the opacity rule come from the lighting file.
#include "lighting.inc.fs"

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Mode;
uniform float _Cutoff;

void main()
{
    vec4 c = _Color * texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw);
    if (_Mode > 0.5 && _Mode < 1.5 && c.a < _Cutoff) discard;
    finalColor = vec4(c.rgb, outAlpha(c.a));
}
