#version 330
// The paint wave: the new paint (_ColorDest) inside a sphere of radius _Range round _WorldTouchPos, the old paint
// (_Color) outside, and a bright front _Spread wide, _Str strong, rippled by _Sin, on the boundary.
#include "carpaint.inc.fs"

uniform vec4 _Color;
uniform vec4 _ColorDest;
uniform vec4 _ReflectionSpecular;
uniform vec4 _ReflectionSpecularDest;
uniform vec4 _WorldTouchPos;
uniform float _Range;
uniform float _Spread;
uniform float _Str;
uniform float _Sin;

void main()
{
    float d = distance(fragPosition, _WorldTouchPos.xyz);
    float spread = max(_Spread, 1e-3);
    float ripple = sin(d * 16.0 - _Time.y * 10.0);
    // Negative behind the front; the ripple makes the edge wobble.
    float front = d - _Range + ripple * _Sin * spread * 0.12;
    float inside = _Range > 0.0 ? 1.0 - smoothstep(-0.015, 0.015, front) : 0.0;

    vec3 oldRefl = orDefault(_ReflectionSpecular, vec3(1.0));
    vec3 newRefl = orDefault(_ReflectionSpecularDest, oldRefl);
    vec3 c = mix(_Color.rgb, _ColorDest.rgb, inside);
    vec3 color = paint(c, mix(oldRefl, newRefl, inside), orDefault(_FresnelColor, c));

    float band = (1.0 - smoothstep(0.0, spread, abs(front))) * step(0.0, _Range - 1e-4);
    float glow = band * _Str * (1.0 + 0.6 * ripple * _Sin);
    color += mix(vec3(1.0), _ColorDest.rgb, 0.35) * max(glow, 0.0) * 1.6;
    finalColor = vec4(color, outAlpha(1.0));
}
