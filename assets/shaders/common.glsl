// Shared by every mesh fragment shader: the vertex shader's outputs, the material and frame uniforms, and the
// lighting helpers.
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
out vec4 finalColor;

uniform vec4 uColor;
uniform vec4 uEmission;
uniform vec4 uRim;
uniform float uRimPower;
uniform float uAlpha;
uniform float uFade;
uniform vec3 uLightDir;
uniform vec3 uLightColor;
uniform vec3 uAmbient;
uniform vec3 uCameraPos;
uniform vec3 uFogColor;
uniform vec3 uFog; // start, end, enabled

float hash3(vec3 p)
{
    p = fract(p * 0.3183099 + vec3(0.1, 0.2, 0.3));
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

vec3 applyFog(vec3 c)
{
    float d = length(fragPos - uCameraPos);
    float f = clamp((d - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0) * uFog.z;
    return mix(c, uFogColor, f);
}

// Opaque materials dissolve with uFade: cells of the surface drop out, with a hot rim at the edge.
vec3 dissolve(vec3 c)
{
    if (uFade <= 0.0) return c;
    float h = hash3(floor(fragPos * 14.0));
    if (h < uFade) discard;
    float edge = 1.0 - smoothstep(0.0, 0.08, h - uFade);
    return mix(c, vec3(1.0, 0.85, 0.5), edge * 0.8);
}

vec3 shade(vec3 albedo, vec3 n)
{
    float ndl = max(dot(n, -uLightDir), 0.0);
    // Soft stylised wrap so the unlit side keeps shape without going black.
    float wrapped = ndl * 0.75 + 0.25 * max(dot(n, -uLightDir) * 0.5 + 0.5, 0.0);
    vec3 ambient = uAmbient * (0.8 + 0.2 * n.y);
    vec3 c = albedo * (ambient + uLightColor * wrapped);
    vec3 v = normalize(uCameraPos - fragPos);
    float rim = pow(1.0 - max(dot(n, v), 0.0), max(uRimPower, 0.5)) * uRim.a;
    return c + uRim.rgb * rim + uEmission.rgb;
}

// The surface normal towards the viewer's side. The view flip mirrors winding: GL sees our front faces as its
// back faces.
vec3 faceNormal()
{
    vec3 n = normalize(fragNormal);
    if (gl_FrontFacing) n = -n;
    return n;
}
