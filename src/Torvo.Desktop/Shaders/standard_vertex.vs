#version 330
// Standard lit per vertex, for static room pieces at the lowest quality on a CPU rasteriser: the same lights,
// highlight and reflection as standard.fs, evaluated at the corners and blended across each face. The room's faces
// are flat and its light is a sun, so the diffuse part is exact; the fragment stage only applies the texture.
#include "light.inc.glsl"
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _Color;
uniform float _Metallic;
uniform float _Glossiness;
uniform float uTwoSided;

out vec2 fragTexCoord;
out vec3 fragDiffuse;   // light reaching the surface, times the albedo in the fragment stage
out vec3 fragSpecular;  // highlight and reflection, added

void main()
{
    vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 V = normalize(uViewPos - pos);
    vec3 N = normalize(mat3(matNormal) * vertexNormal);
    if (uTwoSided > 0.5 && dot(N, V) < 0.0) N = -N;
    float metal = clamp(_Metallic, 0.0, 1.0);
    float gloss = clamp(_Glossiness, 0.0, 1.0);
    float power = exp2(10.0 * gloss + 1.0);
    // The texture is not known here: a metal's tinted highlight takes the material's colour alone.
    vec3 F0 = mix(vec3(0.04), _Color.rgb, metal);
    vec3 light = vec3(0.0), spec = vec3(0.0);
    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= uLightCount) break;
        float atten;
        vec3 L = lightDirAt(i, pos, atten);
        float NdotL = max(dot(N, L), 0.0);
        if (NdotL <= 0.0) continue;
        vec3 H = normalize(L + V);
        float s = pow(max(dot(N, H), 0.0), power) * (power + 8.0) / (8.0 * PI);
        vec3 F = F0 + (1.0 - F0) * pow5(1.0 - max(dot(H, V), 0.0));
        vec3 c = uLightColor[i].rgb * NdotL * atten;
        light += c;
        spec += F * s * gloss * c;
    }
    float NdotV = max(dot(N, V), 0.0);
    vec3 Fr = F0 + (max(vec3(gloss), F0) - F0) * pow5(1.0 - NdotV);
    fragDiffuse = (light + uAmbient) * (1.0 - metal);
    fragSpecular = spec + environment(reflect(-V, N)) * Fr * (0.25 + 0.75 * gloss) * uReflection;
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
