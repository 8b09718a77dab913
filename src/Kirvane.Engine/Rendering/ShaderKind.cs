namespace Kirvane.Engine.Rendering;

/// <summary>The fixed shader set of the renderer.</summary>
public enum ShaderKind
{
    /// <summary>Lit with vertex colours, rim light, emission and fog.</summary>
    Lit,

    /// <summary>Lit, alpha blended, for fading pieces and glass.</summary>
    Transparent,

    /// <summary>Flat colour, no lighting (fog still applies).</summary>
    Unlit,

    /// <summary>The inside of a cut: bright, self-lit, with a soft gradient.</summary>
    CutFace,

    /// <summary>Particles, added to the frame.</summary>
    ParticleAdditive,

    /// <summary>Particles, alpha blended.</summary>
    ParticleAlpha,
}
