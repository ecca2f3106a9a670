#version 330
// A part's own surface with two overlays: damage ("_Destro" 0..1: rust-brown patches and bright scratches that
// spread as it grows) and dissolve ("_Visible" 1..0: noise decides which pixels go first, a glowing band runs
// ahead of the hole). Detaching, broken and broken-while-detaching all draw with it.
#include "lighting.inc.fs"
#include "noise.inc.fs"

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Metallic;
uniform float _Glossiness;
uniform float _Mode;
uniform float _Cutoff;
uniform float _Destro;        // damage 0..1
uniform vec4 _DestroColor;    // rust colour
uniform float _Visible;       // 1 whole, 0 gone
uniform vec4 _EdgeColor;      // glow of the dissolving edge
uniform float _EdgeWidth;
uniform float _NoiseScale;    // noise cells per metre
uniform float _Wear;          // what wears: 0 metal (rust, scratches), 1 rubber, 2 glass (cracks, dull, a flat spot), 3 hot metal (rust, soot)

// Variants fix per material whether it dissolves (DISSOLVE 0/1), how broken it is (DAMAGE 0 none, 1 some, 2 past
// half) and what wears (WEAR), so a CPU rasteriser, which runs both sides of every branch, skips the rest.
#ifndef DISSOLVE
#define DISSOLVE 1
#endif
#ifndef DAMAGE
#define DAMAGE 2
#endif
#ifdef WEAR
#define WEAR_OF float(WEAR)
#else
#define WEAR_OF _Wear
#endif

void main()
{
    vec3 p = fragLocal * _NoiseScale;
    float visible = clamp(_Visible, 0.0, 1.0);
    float glow = 0.0;
    if (DISSOLVE != 0 && visible < 0.999)
    {
        // n in (0.01, 0.99): nothing goes at 1, everything at 0.
        float n = vnoise(p * 1.7) * 0.7 + vnoise(p * 5.3 + 7.0) * 0.3;
        n = clamp(n, 0.0, 1.0) * 0.98 + 0.01;
        if (n > visible) discard;
        float width = max(_EdgeWidth, 1e-3) * 1.5 * clamp((1.0 - visible) * 12.0, 0.0, 1.0);
        glow = 1.0 - smoothstep(0.0, width, visible - n);
    }

    vec4 albedo = _Color * texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw);
    if (_Mode > 0.5 && _Mode < 1.5 && albedo.a < _Cutoff) discard;
    vec3 V = viewDir();
    vec3 N = surfaceNormal(V);
    vec3 surf = albedo.rgb;
    float metal = _Metallic, gloss = _Glossiness;

    float damage = DAMAGE != 0 ? clamp(_Destro, 0.0, 1.0) : 0.0;
    float wear = WEAR_OF;
    if (damage > 0.001 && wear > 0.5 && wear < 2.5)
    {
        // Rubber and glass do not rust: they craze into a web of cracks, go dull and show a worn flat spot.
        bool glass = wear > 1.5;
        // Crack web: the ridges of a noise field (where it crosses its middle), more and wider with damage.
        float f = fbm(p * 2.3);
        float web = 1.0 - smoothstep(0.0, 0.012 + 0.02 * damage, abs(f - 0.5));
        float keep = step(1.0 - damage * 0.9, vnoise(p * 1.1 + 3.0));
        float crack = web * keep;
        // Flat spot: one low-frequency patch worn smooth.
        float spot = smoothstep(0.62 - damage * 0.2, 0.7 - damage * 0.2, vnoise(p * 0.35 + 17.0));
        if (glass)
        {
            surf = mix(surf, vec3(0.82, 0.84, 0.85), 0.35 * damage);   // milky haze
            surf = mix(surf, vec3(0.95), crack * 0.9);                  // white crack lines
            gloss = mix(gloss, 0.25, damage) * (1.0 - 0.5 * spot);
        }
        else
        {
            vec3 aged = mix(surf, vec3(0.2, 0.19, 0.18), 0.5 * damage);  // oxidised, grey
            surf = mix(aged, aged * 0.25, crack);                        // dark cracks
            surf = mix(surf, surf * 1.5 + vec3(0.04), spot * 0.7);      // the worn flat patch, lighter and smoother
            gloss = mix(mix(gloss, 0.03, damage), 0.35, spot * 0.6);
        }
        metal = 0.0;
    }
    else if (damage > 0.001)
    {
        // Rust: patches whose area grows with damage, darker and more orange inside.
        float r = fbm(p);
        float edge = 1.0 - damage * 0.85;
        float rust = smoothstep(edge - 0.04, edge + 0.04, r);
        float grain = vnoise(p * 9.0);
        vec3 rustCol = _DestroColor.rgb * mix(0.6, 1.35, grain) + vec3(0.08, 0.03, 0.0) * smoothstep(0.6, 0.9, r);
        surf = mix(surf, rustCol, rust);
        metal = mix(metal, 0.0, rust);
        gloss = mix(gloss, 0.08, rust);

        // Scratches: thin bright lines along two slanted directions, broken up by noise, more of them with damage.
        vec2 q = vec2(dot(p, vec3(0.83, 0.41, 0.37)), dot(p, vec3(-0.29, 0.78, 0.55)));
        float s = 0.0;
        for (int k = 0; k < 2; k++)
        {
            float c = (k == 0 ? q.x : q.y) * 3.1 + vnoise(p * 1.3 + float(k) * 11.0) * 2.0;
            float line = 1.0 - smoothstep(0.02, 0.08, abs(fract(c) - 0.5));
            float keep = step(1.0 - damage * 0.7, vnoise(p * 0.9 + float(k) * 5.0));
            s = max(s, line * keep);
        }
        s *= 1.0 - rust;
        // Bare metal shows through: light grey, only partly metallic so it stays bright without a room to reflect.
        surf = mix(surf, vec3(0.85, 0.84, 0.8), s);
        metal = mix(metal, 0.3, s);
        gloss = mix(gloss, 0.7, s);

        if (wear > 2.5)
        {
            // Hot parts (the exhaust) go black with soot in blotches that spread with damage, over the rust too.
            float soot = smoothstep(0.45, 0.6, fbm(p * 0.7 + 23.0) + damage * 0.45 - 0.1);
            surf = mix(surf, vec3(0.03, 0.028, 0.025), soot * (0.8 + 0.2 * damage));
            gloss = mix(gloss, 0.02, soot);
            metal = mix(metal, 0.0, soot);
        }
        // A badly broken part is cracked: a dark web that opens up past half damage.
        float heavy = clamp((damage - 0.5) * 2.0, 0.0, 1.0);
        if (DAMAGE > 1 && heavy > 0.0)
        {
            float web = 1.0 - smoothstep(0.0, 0.008 + 0.012 * heavy, abs(fbm(p * 2.1 + 31.0) - 0.5));
            float keep = step(1.0 - heavy * 0.8, vnoise(p * 0.9 + 41.0));
            surf = mix(surf, vec3(0.03), web * keep * 0.9);
        }
    }

    vec3 color = shade(surf, metal, gloss, N, V, 1.0);
    // Hot and pale right at the hole, the edge colour further in.
    color = mix(color, mix(_EdgeColor.rgb * 1.5, _EdgeColor.rgb * 0.4 + vec3(1.2), smoothstep(0.75, 1.0, glow)), glow);
    finalColor = vec4(color, outAlpha(albedo.a));
}
