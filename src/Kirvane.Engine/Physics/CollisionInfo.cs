using System.Numerics;

namespace Kirvane.Engine.Physics;

/// <summary>
/// What a collision-enter callback receives: the collider that was touched, the receiving collider, the first
/// contact point and a normal that points from the other collider towards the receiving one (the way the receiver
/// is pushed).
/// </summary>
public readonly struct CollisionInfo
{
    public CollisionInfo(Collider collider, Collider thisCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        ThisCollider = thisCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider of the receiving object.</summary>
    public Collider ThisCollider { get; }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>Velocity of the other body relative to the receiver at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Core.SceneObject GameObject => Collider.GameObject;
}
