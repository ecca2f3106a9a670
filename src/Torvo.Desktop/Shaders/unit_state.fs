#version 330
// Selected, must-come-off-first and to-fix: the part's own texture under a strong state tint, a rim in the state
// colour so the outline reads from any angle, a little self-glow so it reads in shadow, and (when _PulseSpeed > 0)
// a slow pulse of tint and glow.
#include "lighting.inc.fs"

uniform vec4 _Color;          // the state colour
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Metallic;
uniform float _Glossiness;
uniform float _TintStrength;
uniform float _Rim;           // rim strength
uniform float _Glow;          // self-glow strength
uniform float _PulseSpeed;    // pulses per second; 0 = steady

void main()
{
    vec3 V = viewDir();
    vec3 N = surfaceNormal(V);
    vec3 base = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw).rgb;
    float pulse = 1.0;
    if (_PulseSpeed > 0.0) pulse = 0.5 + 0.5 * sin(_Time.y * _PulseSpeed * 2.0 * PI);
    float tint = clamp(_TintStrength, 0.0, 1.0) * mix(0.6, 1.0, pulse);
    vec3 albedo = mix(base * 0.85, _Color.rgb, tint);
    vec3 color = shade(albedo, _Metallic * 0.5, _Glossiness, N, V, 1.0);
    float rim = pow(1.0 - max(dot(N, V), 0.0), 2.5);
    color += _Color.rgb * (rim * _Rim + _Glow * pulse);
    finalColor = vec4(color, outAlpha(_Color.a));
}
