#version 330
// The fragment stage of Standard lit per vertex: the texture times the light blended from the corners.
in vec2 fragTexCoord;
in vec3 fragDiffuse;
in vec3 fragSpecular;

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _EmissionColor;
uniform float _Mode;
uniform float _Cutoff;
uniform float uOpaque;

out vec4 finalColor;

void main()
{
    vec4 albedo = _Color * texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw);
    if (_Mode > 0.5 && _Mode < 1.5 && albedo.a < _Cutoff) discard;
    finalColor = vec4(albedo.rgb * fragDiffuse + fragSpecular + _EmissionColor.rgb, uOpaque > 0.5 ? 1.0 : albedo.a);
}
