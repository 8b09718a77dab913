namespace Kirvane.Engine.Rendering;

/// <summary>Where particles are born and which way they start moving (in the emitter's local space).</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, in random directions.</summary>
    Point,

    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, moving outward.</summary>
    Sphere,

    /// <summary>Upper half of a sphere (+y), moving outward.</summary>
    Hemisphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, along +z spread by <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone,

    /// <summary>Inside a box of <see cref="ParticleSystem.ShapeBoxSize"/>, moving along +z.</summary>
    Box,
}
