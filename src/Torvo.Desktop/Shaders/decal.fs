#version 330
// A rust spot decal: the stain of _MainTex at _Blend 0 turns into smooth light putty (_PuttyColor) at 1, filling
// the stain's ragged outline as it goes; the main colour's alpha fades the whole spot.
#include "lighting.inc.fs"
#include "noise.inc.fs"

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Blend;
uniform vec4 _PuttyColor;

void main()
{
    vec4 stain = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw);
    float blend = clamp(_Blend, 0.0, 1.0);
    vec3 V = viewDir();
    vec3 N = normalize(fragNormal);
    if (dot(N, V) < 0.0) N = -N;

    // Putty is laid on in smears: a little noise so it does not look like flat paint.
    float smear = vnoise(vec3(fragTexCoord * vec2(9.0, 3.0), 0.0));
    vec3 putty = _PuttyColor.rgb * (0.92 + 0.12 * smear);
    vec3 surf = mix(stain.rgb * _Color.rgb, putty, blend);
    float gloss = mix(0.1, 0.3, blend);
    vec3 color = shade(surf, 0.0, gloss, N, V, 1.0);

    float alpha = mix(stain.a, smoothstep(0.05, 0.35, stain.a), blend) * _Color.a;
    if (alpha < 0.004) discard;
    finalColor = vec4(color, outAlpha(alpha));
}
