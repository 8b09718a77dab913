using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Physics;

/// <summary>
/// A collider sized by a <see cref="Radius"/> about a <see cref="Center"/> (sphere, capsule, character capsule):
/// the two authored values and the checks every such shape applies before it builds.
/// </summary>
public abstract class RoundCollider : Collider
{
    [Authored]
    private Vector3 _center;

    [Authored]
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The radius, or the default with one warning when it is not a positive finite size.</summary>
    internal float CheckedRadius => CheckSize(_radius, 0.5f, "radius");

    /// <summary>The centre under <paramref name="scale"/>; a non-finite centre falls back to the origin.</summary>
    internal Vector3 ScaledCenter(Vector3 scale) => MathEx.IsFinite(_center) ? _center * scale : Vector3.Zero;
}
