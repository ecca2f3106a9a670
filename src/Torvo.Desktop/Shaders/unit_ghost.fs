#version 330
// The ghost of a detached part: a translucent blue body, more opaque and brighter towards the silhouette, which
// gives the faint outline; drawn in the transparent pass.
#include "lighting.inc.fs"

uniform vec4 _Color;          // ghost colour, alpha = body opacity
uniform vec4 _OutlineColor;   // silhouette colour, alpha = its opacity
uniform float _OutlinePower;

void main()
{
    vec3 V = viewDir();
    vec3 N = normalize(fragNormal);
    float facing = abs(dot(N, V));
    float edge = pow(1.0 - facing, _OutlinePower);
    // A soft key light keeps the shape readable without making the ghost look solid.
    float key = 0.0;
    for (int i = 0; i < MAX_LIGHTS; i++)
    {
        if (i >= uLightCount) break;
        float atten;
        key += max(dot(N, lightDir(i, atten)), 0.0) * atten;
    }
    vec3 body = _Color.rgb * (0.95 + 0.35 * clamp(key, 0.0, 1.0));
    vec3 color = mix(body, _OutlineColor.rgb * 1.3, edge);
    float alpha = mix(_Color.a, _OutlineColor.a, edge);
    finalColor = vec4(color, outAlpha(alpha));
}
