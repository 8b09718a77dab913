using System.Numerics;

namespace Kirvane.Content.Characters;

/// <summary>
/// One ragdoll body: its collider in the bone's local space (unscaled; multiply by the bone's lossy scale), its
/// share of the mass and the joint to its parent body with limits in degrees, within human ranges.
/// </summary>
public sealed class RagdollBody
{
    public required HumanBone Bone { get; init; }

    /// <summary>The body this one hangs from; ignored for the root.</summary>
    public HumanBone ParentBody { get; init; }

    public required RagdollShape Shape { get; init; }

    /// <summary>Collider centre in bone space.</summary>
    public Vector3 Center { get; init; }

    /// <summary>Capsule/sphere radius.</summary>
    public float Radius { get; init; }

    /// <summary>Capsule length along the bone's y axis (end to end, caps included).</summary>
    public float Height { get; init; }

    /// <summary>Box size.</summary>
    public Vector3 Size { get; init; }

    /// <summary>Fraction of the character's mass.</summary>
    public required float MassFraction { get; init; }

    public required RagdollJointKind Joint { get; init; }

    /// <summary>Hinge axis / twist axis in bone space.</summary>
    public Vector3 Axis { get; init; } = Vector3.UnitX;

    /// <summary>Ball-socket: swing cone half-angle.</summary>
    public float SwingLimit { get; init; }

    public float TwistMin { get; init; }

    public float TwistMax { get; init; }

    /// <summary>Hinge: angle range about <see cref="Axis"/>.</summary>
    public float HingeMin { get; init; }

    public float HingeMax { get; init; }
}
