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
    vec3 c = dissolve(shade(base.rgb, n));
    finalColor = vec4(applyFog(c), base.a * uAlpha);
}
