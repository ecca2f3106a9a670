#version 330
// The lit surface: diffuse plus a normalised Blinn-Phong highlight whose size follows _Glossiness, metals tinting
// their highlight and reflecting a simple sky/floor gradient. Lights and vectors are in world space.
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Metallic;
uniform float _Glossiness;
uniform vec4 _EmissionColor;
uniform float _Mode;
uniform float _Cutoff;

#define MAX_LIGHTS 8
uniform int uLightCount;
uniform vec4 uLightVec[MAX_LIGHTS];    // xyz: direction towards the light (w = 0) or position (w = 1)
uniform vec4 uLightColor[MAX_LIGHTS];  // rgb: colour x intensity, a: range of a point light
uniform vec3 uAmbient;
uniform vec3 uViewPos;
uniform float uReflection;
uniform float uOpaque;
uniform float uTwoSided;

out vec4 finalColor;

const float PI = 3.14159265;

vec3 environment(vec3 dir)
{
    vec3 sky = uAmbient * 1.6 + vec3(0.10, 0.11, 0.13);
    vec3 ground = uAmbient * 0.5;
    return mix(ground, sky, smoothstep(-0.3, 0.5, dir.y));
}

void main()
{
    vec4 albedo = _Color * texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw);
    if (_Mode > 0.5 && _Mode < 1.5 && albedo.a < _Cutoff) discard;

    vec3 N = normalize(fragNormal);
    vec3 V = normalize(uViewPos - fragPosition);
    if (uTwoSided > 0.5 && dot(N, V) < 0.0) N = -N; // the inside of a shell drawn without culling

    float metal = clamp(_Metallic, 0.0, 1.0);
    float gloss = clamp(_Glossiness, 0.0, 1.0);
    float power = exp2(10.0 * gloss + 1.0);
    vec3 F0 = mix(vec3(0.04), albedo.rgb, metal);
    vec3 diffuse = albedo.rgb * (1.0 - metal);

    vec3 color = vec3(0.0);
    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= uLightCount) break;
        vec3 L;
        float atten = 1.0;
        if (uLightVec[i].w < 0.5) L = normalize(uLightVec[i].xyz);
        else
        {
            vec3 d = uLightVec[i].xyz - fragPosition;
            float dist = length(d);
            L = d / max(dist, 1e-4);
            float x = clamp(dist / max(uLightColor[i].a, 1e-3), 0.0, 1.0);
            atten = (1.0 - x * x) * (1.0 - x * x) / (1.0 + dist * dist * 0.2);
        }
        float NdotL = max(dot(N, L), 0.0);
        if (NdotL <= 0.0) continue;
        vec3 H = normalize(L + V);
        float spec = pow(max(dot(N, H), 0.0), power) * (power + 8.0) / (8.0 * PI);
        vec3 F = F0 + (1.0 - F0) * pow(1.0 - max(dot(H, V), 0.0), 5.0);
        color += (diffuse + F * spec * gloss) * uLightColor[i].rgb * NdotL * atten;
    }

    vec3 R = reflect(-V, N);
    float NdotV = max(dot(N, V), 0.0);
    vec3 Fr = F0 + (max(vec3(gloss), F0) - F0) * pow(1.0 - NdotV, 5.0);
    color += uAmbient * diffuse;
    color += environment(R) * Fr * (0.25 + 0.75 * gloss) * uReflection;
    color += _EmissionColor.rgb;

    float alpha = uOpaque > 0.5 ? 1.0 : albedo.a;
    finalColor = vec4(color, alpha);
}
