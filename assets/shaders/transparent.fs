#version 330
#include "common.glsl"

void main()
{
    vec3 n = faceNormal();
    vec4 base = fragColor * uColor;
    float a = base.a * uAlpha * (1.0 - clamp(uFade, 0.0, 1.0));
    if (a <= 0.003) discard;
    finalColor = vec4(applyFog(shade(base.rgb, n)), a);
}
