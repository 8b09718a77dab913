#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
out vec4 finalColor;
#include "common.glsl"

void main()
{
    vec4 base = fragColor * uColor;
    vec3 c = dissolve(base.rgb + uEmission.rgb);
    finalColor = vec4(applyFog(c), base.a * uAlpha);
}
