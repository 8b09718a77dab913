using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Physics;

/// <summary>
/// One result of a ray cast or a sweep. For a sweep that starts inside a collider the distance is 0, the point is
/// the deepest point of that collider inside the swept volume and the normal is the reversed sweep direction.
/// </summary>
public struct RaycastHit
{
    public Collider Collider;

    /// <summary>World-space contact point.</summary>
    public Vector3 Point;

    /// <summary>World-space surface normal of the hit collider, pointing back towards the query.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the ray or sweep direction before touching.</summary>
    public float Distance;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform => Collider?.Transform;

    public override readonly string ToString() => $"Hit({Collider?.Name}, d={Distance:0.###}, p={Point}, n={Normal})";
}
