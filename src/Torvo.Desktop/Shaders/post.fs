#version 330
// Image effects of the garage camera, in one pass over its picture: edge smoothing (FXAA), chromatic aberration,
// tone curve and grade, vignette. The pass compiles a variant per set of effects switched on (FXAA, CHROMA, TONE,
// VIGNETTE 0/1): a CPU rasteriser runs both sides of every branch, so an effect left in costs even when it is off.
#ifndef FXAA
#define FXAA 1
#endif
#ifndef CHROMA
#define CHROMA 1
#endif
#ifndef TONE
#define TONE 1
#endif
#ifndef VIGNETTE
#define VIGNETTE 1
#endif
// ALIGNED 1: the pass draws at its source's own size, so the filter's neighbours are whole texels and are read
// without filtering (a CPU rasteriser pays for every bilinear lookup).
#ifndef ALIGNED
#define ALIGNED 0
#endif
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 _Texel;          // one source pixel in uv
uniform float _Aspect;
uniform float _Tone;          // 1 applies the tone curve and grade
uniform float _Exposure;
uniform float _Saturation;
uniform float _Vignette;      // corner darkening, 0 off
uniform float _VignetteSmooth;
uniform float _Chroma;        // red/blue split at the corners in uv, 0 off
uniform int _ChromaSamples;
out vec4 finalColor;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

#if ALIGNED
vec3 texel(ivec2 p, ivec2 size) { return texelFetch(texture0, clamp(p, ivec2(0), size - 1), 0).rgb; }
#endif

vec3 fxaa(vec2 uv)
{
#if ALIGNED
    ivec2 size = textureSize(texture0, 0);
    ivec2 p = ivec2(uv * vec2(size));
    vec3 nw = texel(p + ivec2(-1, -1), size);
    vec3 ne = texel(p + ivec2(1, -1), size);
    vec3 sw = texel(p + ivec2(-1, 1), size);
    vec3 se = texel(p + ivec2(1, 1), size);
    vec3 m = texel(p, size);
#else
    vec3 nw = texture(texture0, uv + vec2(-1.0, -1.0) * _Texel).rgb;
    vec3 ne = texture(texture0, uv + vec2(1.0, -1.0) * _Texel).rgb;
    vec3 sw = texture(texture0, uv + vec2(-1.0, 1.0) * _Texel).rgb;
    vec3 se = texture(texture0, uv + vec2(1.0, 1.0) * _Texel).rgb;
    vec3 m = texture(texture0, uv).rgb;
#endif
    float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(m);
    float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
    float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
    if (lmax - lmin < max(0.0312, lmax * 0.125)) return m;
    vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
    float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
    float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * _Texel;
    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lb = luma(b);
    return (lb < lmin || lb > lmax) ? a : b;
}

vec3 grade(vec3 c)
{
    c = clamp(c * _Exposure, 0.0, 1.0);
    // A gentle filmic S that keeps black and white in place.
    c = mix(c, c * c * (3.0 - 2.0 * c), 0.3);
    float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(l), c, _Saturation);
    // Warm light, cool shade.
    c += vec3(0.03, 0.008, -0.03) * (l - 0.4);
    return clamp(c, 0.0, 1.0);
}

void main()
{
    vec2 uv = fragTexCoord;
#if FXAA
    // Only compiled in when smoothing is on: a select here would fetch the plain pixel as well.
    vec3 c = fxaa(uv);
#else
    vec3 c = texture(texture0, uv).rgb;
#endif
#if CHROMA
    if (_Chroma > 0.0)
    {
        vec2 d = (uv - 0.5) * 2.0 * _Chroma;
        float r = 0.0, b = 0.0;
        int n = max(_ChromaSamples, 1);
        for (int i = 1; i <= n; i++)
        {
            float k = float(i) / float(n);
            r += texture(texture0, uv - d * k).r;
            b += texture(texture0, uv + d * k).b;
        }
        c.r = r / float(n);
        c.b = b / float(n);
    }
#endif
#if TONE
    if (_Tone > 0.5) c = grade(c);
#endif
#if VIGNETTE
    if (_Vignette > 0.0)
    {
        vec2 p = (uv - 0.5) * vec2(_Aspect, 1.0);
        float dist = length(p) / length(vec2(_Aspect, 1.0) * 0.5);
        c *= 1.0 - _Vignette * smoothstep(1.0 - _VignetteSmooth, 1.0, dist);
    }
#endif
    finalColor = vec4(c, 1.0);
}
