#version 330
#include "common.glsl"

void main()
{
    // The inside of a cut glows on its own: mostly self-lit, a light gradient across the face for depth.
    vec3 n = faceNormal();
    vec4 base = uColor;
    float grad = 0.82 + 0.18 * clamp(dot(n, -uLightDir) * 0.5 + 0.5, 0.0, 1.0);
    float speck = 0.94 + 0.06 * hash3(floor(fragPos * 40.0));
    vec3 c = dissolve(base.rgb * grad * speck + uEmission.rgb);
    finalColor = vec4(applyFog(c), base.a * uAlpha);
}
