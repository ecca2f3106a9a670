#version 330
// Car glass: a tinted pane that reflects more and hides more towards grazing angles, with a sharp highlight.
// Dirt (_Dirt 0..1; when unset it follows the opacity, so the heavy dirty-window colour reads as grimy) adds
// blotchy grime and streaks that block the view and the reflection.
#include "lighting.inc.fs"
#include "noise.inc.fs"

uniform vec4 _Color;          // tint, alpha = opacity face-on
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Glossiness;
uniform float _Dirt;          // < 0: follow the opacity

void main()
{
    vec3 V = viewDir();
    vec3 N = normalize(fragNormal);
    if (dot(N, V) < 0.0) N = -N; // panes are seen from both sides
    vec4 tint = _Color * texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw);
    float dirt = _Dirt >= 0.0 ? clamp(_Dirt, 0.0, 1.0) : smoothstep(0.5, 0.8, tint.a);

    float grime = 0.0;
    if (dirt > 0.0)
    {
        vec3 p = fragLocal;
        float blot = fbm(p * 4.0);
        float streak = vnoise(vec3(p.x * 22.0, p.y * 1.5, p.z * 22.0));
        grime = clamp(smoothstep(0.3, 0.7, blot) * 0.8 + streak * 0.35, 0.0, 1.0) * dirt;
    }

    float NdotV = max(dot(N, V), 0.0);
    float F = 0.04 + 0.96 * pow5(1.0 - NdotV);
    float gloss = clamp(_Glossiness, 0.0, 1.0) * (1.0 - 0.8 * grime);
    vec3 body = shade(tint.rgb * (1.0 - 0.35 * grime), 0.0, 0.0, N, V, 0.0);
    vec3 grimeCol = tint.rgb * 0.6 + vec3(0.12, 0.10, 0.07);
    body = mix(body, shade(grimeCol, 0.0, 0.0, N, V, 0.0), grime);
    vec3 refl = environment(reflect(-V, N)) * uReflection * (1.0 - grime) * mix(0.3, 1.0, gloss);
    vec3 highlight = lobe(N, V, exp2(10.0 * gloss + 1.0)) * gloss * (1.0 - grime);

    vec3 color = body * (1.0 - F) + refl * F + highlight;
    float alpha = clamp(mix(tint.a, 0.95, max(F, grime * 0.8)) + dot(highlight, vec3(0.33)), 0.0, 1.0);
    finalColor = vec4(color, outAlpha(alpha));
}
