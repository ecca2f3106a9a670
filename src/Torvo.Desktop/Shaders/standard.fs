#version 330
// The lit surface: diffuse plus a normalised Blinn-Phong highlight whose size follows _Glossiness, metals tinting
// their highlight and reflecting a simple sky/floor gradient. Lights and vectors are in world space.
#include "lighting.inc.fs"

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Metallic;
uniform float _Glossiness;
uniform vec4 _EmissionColor;
uniform float _Mode;
uniform float _Cutoff;

void main()
{
    vec4 albedo = _Color * texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw);
    if (_Mode > 0.5 && _Mode < 1.5 && albedo.a < _Cutoff) discard;

    vec3 V = viewDir();
    vec3 N = surfaceNormal(V);
    vec3 color = shade(albedo.rgb, _Metallic, _Glossiness, N, V, 1.0) + _EmissionColor.rgb;
    finalColor = vec4(color, outAlpha(albedo.a));
}
