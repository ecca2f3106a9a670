#version 330
// The body paint.
#include "carpaint.inc.fs"

uniform vec4 _Color;
uniform vec4 _ReflectionSpecular;

void main()
{
    vec3 refl = orDefault(_ReflectionSpecular, vec3(1.0));
    finalColor = vec4(paint(_Color.rgb, refl, orDefault(_FresnelColor, _Color.rgb)), outAlpha(1.0));
}
