#version 330
#include "common.glsl"

void main()
{
    vec3 n = faceNormal();
    vec4 base = fragColor * uColor;
    vec3 c = dissolve(shade(base.rgb, n));
    finalColor = vec4(applyFog(c), base.a * uAlpha);
}
