// The lights and the sky/floor gradient, shared by the fragment looks and the looks lit per vertex.
#define MAX_LIGHTS 8
uniform int uLightCount;
uniform vec4 uLightVec[MAX_LIGHTS];    // xyz: direction towards the light (w = 0) or position (w = 1)
uniform vec4 uLightColor[MAX_LIGHTS];  // rgb: colour x intensity, a: range of a point light
uniform vec3 uAmbient;
uniform vec3 uViewPos;
uniform float uReflection;

const float PI = 3.14159265;

vec3 environment(vec3 dir)
{
    vec3 sky = uAmbient * 1.6 + vec3(0.10, 0.11, 0.13);
    vec3 ground = uAmbient * 0.5;
    return mix(ground, sky, smoothstep(-0.3, 0.5, dir.y));
}

// x^5 by multiplying: a CPU rasteriser evaluates pow() as exp2(log2) with long polynomials.
float pow5(float x) { float x2 = x * x; return x2 * x2 * x; }

// Direction to light i from pos, and its attenuation there.
vec3 lightDirAt(int i, vec3 pos, out float atten)
{
    atten = 1.0;
    if (uLightVec[i].w < 0.5) return normalize(uLightVec[i].xyz);
    vec3 d = uLightVec[i].xyz - pos;
    float dist = length(d);
    float x = clamp(dist / max(uLightColor[i].a, 1e-3), 0.0, 1.0);
    atten = (1.0 - x * x) * (1.0 - x * x) / (1.0 + dist * dist * 0.2);
    return d / max(dist, 1e-4);
}
