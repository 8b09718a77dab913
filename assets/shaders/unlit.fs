#version 330
#include "common.glsl"

void main()
{
    vec4 base = fragColor * uColor;
    vec3 c = dissolve(base.rgb + uEmission.rgb);
    finalColor = vec4(applyFog(c), base.a * uAlpha);
}
