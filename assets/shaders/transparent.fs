#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
out vec4 finalColor;
#include "common.glsl"

void main()
{
    vec3 n = normalize(fragNormal);
    // The view flip mirrors winding: GL sees our front faces as its back faces.
    if (gl_FrontFacing) n = -n;
    vec4 base = fragColor * uColor;
    float a = base.a * uAlpha * (1.0 - clamp(uFade, 0.0, 1.0));
    if (a <= 0.003) discard;
    finalColor = vec4(applyFog(shade(base.rgb, n)), a);
}
