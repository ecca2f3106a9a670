// Shared lighting of all the looks, Standard included: world-space lights, diffuse plus a normalised Blinn-Phong
// highlight, and a sky/floor gradient for reflections. fragLocal is written by surface.vs only; the looks drawn
// with mesh.vs must not read it.
#include "light.inc.glsl"
in vec3 fragPosition;
in vec3 fragLocal;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform float uOpaque;
uniform float uTwoSided;
uniform vec4 _Time;                    // (t / 20, t, 2t, 3t) in seconds

out vec4 finalColor;

vec3 viewDir() { return normalize(uViewPos - fragPosition); }

vec3 surfaceNormal(vec3 V)
{
    vec3 N = normalize(fragNormal);
    if (uTwoSided > 0.5 && dot(N, V) < 0.0) N = -N; // the inside of a shell drawn without culling
    return N;
}

// Direction to light i and its attenuation at this fragment.
vec3 lightDir(int i, out float atten) { return lightDirAt(i, fragPosition, atten); }

// Lit colour of a surface: lights, ambient and the reflected environment (scaled by reflect).
vec3 shade(vec3 albedo, float metal, float gloss, vec3 N, vec3 V, float reflect_)
{
    metal = clamp(metal, 0.0, 1.0);
    gloss = clamp(gloss, 0.0, 1.0);
    float power = exp2(10.0 * gloss + 1.0);
    vec3 F0 = mix(vec3(0.04), albedo, metal);
    vec3 diffuse = albedo * (1.0 - metal);
    vec3 color = vec3(0.0);
    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= uLightCount) break;
        float atten;
        vec3 L = lightDir(i, atten);
        float NdotL = max(dot(N, L), 0.0);
        if (NdotL <= 0.0) continue;
        vec3 H = normalize(L + V);
        float spec = pow(max(dot(N, H), 0.0), power) * (power + 8.0) / (8.0 * PI);
        vec3 F = F0 + (1.0 - F0) * pow5(1.0 - max(dot(H, V), 0.0));
        color += (diffuse + F * spec * gloss) * uLightColor[i].rgb * NdotL * atten;
    }
    float NdotV = max(dot(N, V), 0.0);
    vec3 Fr = F0 + (max(vec3(gloss), F0) - F0) * pow5(1.0 - NdotV);
    color += uAmbient * diffuse;
    color += environment(reflect(-V, N)) * Fr * (0.25 + 0.75 * gloss) * uReflection * reflect_;
    return color;
}

// An extra highlight lobe of the given sharpness, summed over the lights (clear coats, metal flake, pearl sheen).
vec3 lobe(vec3 N, vec3 V, float power)
{
    vec3 sum = vec3(0.0);
    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= uLightCount) break;
        float atten;
        vec3 L = lightDir(i, atten);
        float NdotL = max(dot(N, L), 0.0);
        if (NdotL <= 0.0) continue;
        float s = pow(max(dot(N, normalize(L + V)), 0.0), power) * (power + 8.0) / (8.0 * PI);
        sum += s * uLightColor[i].rgb * NdotL * atten;
    }
    return sum;
}

float outAlpha(float a) { return uOpaque > 0.5 ? 1.0 : a; }
