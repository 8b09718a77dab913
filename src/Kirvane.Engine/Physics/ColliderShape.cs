using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kirvane.Engine.Physics;

/// <summary>
/// A convex collider's shape placed in its body's frame. Boxes and spheres also keep their plain parameters so
/// queries can test them in closed form.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, Quaternion rotation)
        : this(owner, shape, default, translation, rotation)
    {
    }

    /// <summary>A shape of a pooled geometry (see <see cref="ShapePool"/>).</summary>
    public ColliderShape(Collider owner, ConvexKey key, JVector translation, Quaternion rotation)
        : this(owner, key.CreateShape(), key, translation, rotation)
    {
    }

    private ColliderShape(Collider owner, RigidBodyShape shape, ConvexKey key, JVector translation, Quaternion rotation)
        : base(shape, translation, JMatrix.CreateFromQuaternion(JConv.ToJ(rotation)))
    {
        Owner = owner;
        Key = key;
        LocalPosition = JConv.ToN(translation);
        LocalRotation = rotation;
        switch (shape)
        {
            case BoxShape box:
                Kind = ShapeKind.Box;
                HalfExtents = JConv.ToN(box.Size) * 0.5f;
                break;
            case SphereShape sphere:
                Kind = ShapeKind.Sphere;
                Radius = sphere.Radius;
                break;
            default:
                Kind = ShapeKind.Other;
                break;
        }
    }

    public Collider Owner { get; private set; }

    /// <summary>The geometry this shape can be reused for; <see cref="ConvexForm.None"/> when it is not pooled.</summary>
    public ConvexKey Key { get; }

    public ShapeKind Kind { get; }

    public Vector3 HalfExtents { get; }

    public float Radius { get; }

    /// <summary>Placement in the body frame.</summary>
    public Vector3 LocalPosition { get; private set; }

    public Quaternion LocalRotation { get; private set; }

    /// <summary>Gives a pooled shape a new owner and place, as the constructor does.</summary>
    internal void Place(Collider owner, JVector translation, Quaternion rotation)
    {
        Owner = owner;
        Translation = translation;
        Transformation = JMatrix.CreateFromQuaternion(JConv.ToJ(rotation));
        LocalPosition = JConv.ToN(translation);
        LocalRotation = rotation;
    }

    /// <summary>Lets go of the destroyed owner while the shape waits in the pool.</summary>
    internal void Release() => Owner = null!;

    /// <summary>World centre and rotation from the body's current pose.</summary>
    public void WorldPose(out Vector3 centre, out Quaternion rotation)
    {
        var body = RigidBody!;
        var q = JConv.ToN(body.Orientation);
        centre = JConv.ToN(body.Position) + Vector3.Transform(LocalPosition, q);
        rotation = q * LocalRotation;
    }
}
