// Car paint: a base coat whose look depends on the category in _PaintType, under a clear coat with a fresnel
// reflection. Both the paint and the paint-wave programs shade through paint().
#include "lighting.inc.fs"
#include "noise.inc.fs"

uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color2;             // second colour: chameleon flip colour, pattern colour, pearl sheen
uniform float _PaintType;         // 1 dirty, 2 basic, 3 standard, 4 metallic, 5 fluorescent, 6 chameleon, 7 pearl, 8 patterns
uniform float _Metallic;
uniform float _Smoothness;
uniform float _Emission;
uniform float _Flip;
uniform float _Pearl;
uniform float _Pattern;           // 0 none, 1 stripes, 2 camo, 3 checker, 4 flames
uniform vec4 _FresnelColor;
uniform float _FresnelPower;

// Variants fix the category, the pattern and the pearl per material (PAINT_TYPE, PATTERN, PEARL), so a CPU
// rasteriser, which runs both sides of every branch, shades only the one category; without them they are read here.
#ifdef PAINT_TYPE
#define PAINT_TYPE_OF PAINT_TYPE
#else
#define PAINT_TYPE_OF int(_PaintType + 0.5)
#endif
#ifdef PATTERN
#define PATTERN_OF PATTERN
#else
#define PATTERN_OF int(_Pattern + 0.5)
#endif
#ifdef PEARL
#define HAS_PEARL (PEARL != 0)
#else
#define HAS_PEARL (_Pearl > 0.0)
#endif

// A colour that was never set reads as (0,0,0,0): then the default applies.
vec3 orDefault(vec4 c, vec3 d) { return c.a > 0.0 ? c.rgb : d; }

vec3 hueShift(vec3 c, float a)
{
    const vec3 k = vec3(0.57735);
    float ca = cos(a);
    return c * ca + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - ca);
}

vec3 patterned(vec3 c1, vec3 c2, int pattern, vec3 p)
{
    if (pattern == 1) // stripes running along the body
        return mix(c1, c2, step(abs(fract(p.z * 2.2) - 0.5), 0.17));
    if (pattern == 2) // camo in three tones
    {
        float n = fbm(p * 1.8);
        float m = fbm(p * 1.8 + 23.0);
        vec3 c = mix(c1, c2, step(0.52, n));
        return mix(c, mix(c1, c2, 0.5) * 0.55, step(0.58, m));
    }
    if (pattern == 3) // checker
        return mix(c1, c2, mod(floor(p.x * 4.0) + floor(p.y * 4.0) + floor(p.z * 4.0), 2.0));
    if (pattern == 4) // flames licking back from the front
    {
        float tongue = fbm(vec3(p.x * 1.2, p.y * 6.0, p.z * 6.0)) + p.x * 0.25 - p.y * 0.6;
        float f = smoothstep(0.42, 0.46, tongue);
        vec3 flame = mix(c2, vec3(1.0, 0.85, 0.25), smoothstep(0.55, 0.75, tongue));
        return mix(c1, flame, f);
    }
    return c1;
}

// The lit paint of base colour c (already blended by the caller) with reflection tint refl.
vec3 paint(vec3 c, vec3 refl, vec3 fresnelCol)
{
    vec3 V = viewDir();
    vec3 N = surfaceNormal(V);
    float NdotV = max(dot(N, V), 0.0);
    float grazing = 1.0 - NdotV;
    int type = PAINT_TYPE_OF;
    vec3 albedo = c * texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw).rgb;
    float metal = _Metallic;
    float gloss = _Smoothness;
    float coat = 1.0;

    if (type == 1) // dirty: grime and dust over a dull base
    {
        float g = fbm(fragLocal * 5.0);
        // Sun-faded and chalky where the body faces the sky; grime gathered where it turns under (tucked sills,
        // lower valances, arch lips) and in streaks run down the sides from the edges above.
        float up = smoothstep(0.35, 0.95, N.y);
        float under = smoothstep(0.1, -0.55, N.y);
        float streak = smoothstep(0.6, 0.85, vnoise(vec3(fragLocal.x * 16.0, fragLocal.y * 1.2, fragLocal.z * 16.0))) * (1.0 - up);
        // Edges and arches (the wear the mesh carries, 1 − red of the vertex colour) are where dirt packs in too.
        float wear = 1.0 - fragColor.r;
        float grime = clamp(0.25 + 0.45 * g + 0.6 * under + 0.35 * streak + 0.35 * wear, 0.0, 1.0) * (1.0 - 0.6 * up);
        albedo = mix(albedo, albedo * 0.45 + vec3(0.09, 0.07, 0.05), grime * 0.85);
        vec3 chalk = mix(albedo, vec3(dot(albedo, vec3(0.3333))), 0.65) * 0.75 + vec3(0.2, 0.19, 0.17);
        albedo = mix(albedo, chalk, up * (0.5 + 0.5 * g));
        // Rust blooms where the body wears first (panel edges, arch lips, low down). Patchy, with a dark pitted core
        // and an orange spread; bare rust has no gloss.
        float bloom = vnoise(fragLocal * 7.0 + 11.0) * 0.7 + g * 0.3; // one more noise than the grime, cheap on a CPU rasteriser
        float rust = smoothstep(0.42, 0.72, wear * (0.25 + 1.1 * bloom));
        float pit = smoothstep(0.75, 0.95, wear * (0.5 + bloom));
        vec3 rustCol = mix(vec3(0.52, 0.24, 0.08), vec3(0.62, 0.33, 0.12), fract(g * 7.0));
        rustCol = mix(rustCol, vec3(0.22, 0.09, 0.04), pit);
        albedo = mix(albedo, rustCol, rust);
        gloss *= 1.0 - 0.8 * rust;
        metal *= 1.0 - rust;
        coat = 0.0;
    }
    else if (type == 2) coat = 0.0; // basic: flat, no coat
    else if (type == 6) // chameleon: towards the second colour and round the hue wheel at grazing angles
    {
        albedo = mix(albedo, _Color2.rgb, smoothstep(0.15, 0.85, grazing) * clamp(_Flip, 0.0, 1.0));
        albedo = hueShift(albedo, _Flip * grazing * 2.4);
    }
    else if (type == 8) albedo = patterned(albedo, _Color2.rgb, PATTERN_OF, fragLocal);

    // The base coat reflects the room only as far as it is metal; the clear coat's reflection comes below.
    vec3 color = shade(albedo, metal, gloss, N, V, metal);

    // Clear coat: a white highlight and the fresnel reflection of the room.
    float fp = _FresnelPower > 0.5 ? _FresnelPower : 5.0;
    float F = 0.04 + 0.96 * pow(grazing, fp);
    color += lobe(N, V, 600.0) * 0.35 * coat;
    color += environment(reflect(-V, N)) * refl * F * coat * uReflection * (0.3 + 0.7 * gloss);
    color += fresnelCol * pow(grazing, 3.0) * 0.15 * coat;

    if (type == 4) // metallic: a tight, bright highlight and a sparkle of flakes
    {
        float flake = step(0.8, vnoise(fragLocal * 260.0));
        color += lobe(N, V, 2048.0) * mix(vec3(1.0), albedo, 0.4) * 0.6 * (0.5 + metal);
        color += (lobe(N, V, 24.0) * 0.5 + environment(reflect(-V, N)) * uReflection * 0.8) * mix(albedo, vec3(1.0), 0.5) * flake * metal;
    }
    if (type == 7 || HAS_PEARL) // pearl: a wide soft sheen shifting colour at the edges
    {
        vec3 sheenCol = mix(vec3(1.0), _Color2.rgb, 0.5);
        color += lobe(N, V, 12.0) * sheenCol * 0.3 * _Pearl;
        color += hueShift(mix(albedo, vec3(1.0), 0.5), grazing * 1.5) * pow(grazing, 2.0) * 0.4 * _Pearl;
        // A milky glow over the face-on panels and the second colour rising towards the edges, so pearl reads
        // apart from plain gloss even under a flat light.
        color += mix(albedo, vec3(1.0), 0.6) * NdotV * 0.16 * _Pearl;
        color += _Color2.rgb * smoothstep(0.35, 0.9, grazing) * 0.35 * _Pearl;
    }
    // Fluorescent and anything else with emission glows in its own colour.
    color += albedo * max(_Emission, 0.0) * 1.2;
    return color;
}
