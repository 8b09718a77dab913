/*
 * Wraps a compiled mesh shader: the constructor looks up its uniform locations by name once and
 * puts the shader into a default Raylib material that DrawMesh can take. SceneRenderer calls
 * SetFrame once per camera and then SetMaterial right before each mesh draw. Uniforms keep their
 * values in the GPU program between draws, so the frame values need no resending, while the
 * material values have to be rewritten in full.
 */
using System.Numerics;
using Kirvane.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kirvane.Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Rendering;

/// <summary>One compiled mesh shader of the fixed set with its uniform locations.</summary>
internal sealed unsafe class MeshShader
{
    /// <summary>
    /// Uniform locations. GetShaderLocation gives -1 for a name the shader does not use and the
    /// setters skip negative locations, so shaders with fewer uniforms can share this class.
    /// </summary>
    private readonly int _color;
    private readonly int _emission;
    private readonly int _rim;
    private readonly int _rimPower;
    private readonly int _alpha;
    private readonly int _fade;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _cameraPos;
    private readonly int _fogColor;
    private readonly int _fog;

    public MeshShader(Shader shader)
    {
        Shader = shader;
        Material = RL.LoadMaterialDefault();
        // The default material supplies the texture maps DrawMesh reads; only its shader is
        // replaced.
        Material.Shader = shader;
        _color = RL.GetShaderLocation(shader, "uColor");
        _emission = RL.GetShaderLocation(shader, "uEmission");
        _rim = RL.GetShaderLocation(shader, "uRim");
        _rimPower = RL.GetShaderLocation(shader, "uRimPower");
        _alpha = RL.GetShaderLocation(shader, "uAlpha");
        _fade = RL.GetShaderLocation(shader, "uFade");
        _lightDir = RL.GetShaderLocation(shader, "uLightDir");
        _lightColor = RL.GetShaderLocation(shader, "uLightColor");
        _ambient = RL.GetShaderLocation(shader, "uAmbient");
        _cameraPos = RL.GetShaderLocation(shader, "uCameraPos");
        _fogColor = RL.GetShaderLocation(shader, "uFogColor");
        _fog = RL.GetShaderLocation(shader, "uFog");
    }

    public Shader Shader { get; }

    /// <summary>
    /// A field because Material is a struct: the constructor's assignment to its Shader would not
    /// compile through a property.
    /// </summary>
    public Raylib_cs.Material Material;

    /// <summary>Per-frame values shared by every draw with this shader.</summary>
    public void SetFrame(Vector3 lightDir, EngineColor lightColor, EngineColor ambient, Vector3 cameraPos, SceneEnvironment env)
    {
        SetVec3(_lightDir, lightDir);
        SetVec3(_lightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B));
        SetVec3(_ambient, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(_cameraPos, cameraPos);
        SetVec3(_fogColor, new Vector3(env.FogColor.R, env.FogColor.G, env.FogColor.B));
        // Fog travels as one vector of start, end and a 1 or 0 switch: enabled fog from 10 to 50
        // is sent as (10, 50, 1).
        SetVec3(_fog, new Vector3(env.FogStart, env.FogEnd, env.FogEnabled ? 1f : 0f));
    }

    /// <summary>The material's named properties.</summary>
    public void SetMaterial(Kirvane.Engine.Rendering.Material m)
    {
        SetVec4(_color, m.GetColor(Kirvane.Engine.Rendering.Material.ColorProperty).ToVector4());
        // From here to alpha, an absent property is sent as an explicit default (no emission, no
        // rim, rim power 3, alpha 1); skipping it would leave the previous material's value in
        // force.
        SetVec4(_emission, m.HasProperty(Kirvane.Engine.Rendering.Material.EmissionProperty) ? m.GetColor(Kirvane.Engine.Rendering.Material.EmissionProperty).ToVector4() : Vector4.Zero);
        var rim = m.HasProperty(Kirvane.Engine.Rendering.Material.RimColorProperty) ? m.GetColor(Kirvane.Engine.Rendering.Material.RimColorProperty).ToVector4() : Vector4.Zero;
        SetVec4(_rim, rim);
        SetFloat(_rimPower, m.HasProperty(Kirvane.Engine.Rendering.Material.RimPowerProperty) ? m.GetFloat(Kirvane.Engine.Rendering.Material.RimPowerProperty) : 3f);
        SetFloat(_alpha, m.HasProperty(Kirvane.Engine.Rendering.Material.AlphaProperty) ? m.GetFloat(Kirvane.Engine.Rendering.Material.AlphaProperty) : 1f);
        SetFloat(_fade, m.GetFloat(Kirvane.Engine.Rendering.Material.FadeProperty));
    }

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
        }
    }

    private void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
        }
    }

    private void SetFloat(int loc, float f)
    {
        if (loc >= 0)
        {
            RL.SetShaderValue(Shader, loc, &f, ShaderUniformDataType.Float);
        }
    }
}
