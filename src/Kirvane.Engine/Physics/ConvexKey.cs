using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kirvane.Engine.Physics;

/// <summary>
/// The geometry of a convex collider shape before it is placed in its body: a box of full edge lengths, a sphere of
/// radius X, or a y-axis capsule of radius X and straight length Y. Two shapes of equal keys are interchangeable.
/// </summary>
internal readonly record struct ConvexKey(ConvexForm Form, Vector3 Size)
{
    public static ConvexKey Box(Vector3 size) => new(ConvexForm.Box, size);

    public static ConvexKey Sphere(float radius) => new(ConvexForm.Sphere, new Vector3(radius, 0f, 0f));

    /// <summary>The library's y-axis capsule, or a sphere when the straight part has vanished.</summary>
    public static ConvexKey Capsule(float radius, float length) =>
        length > 1e-5f ? new(ConvexForm.Capsule, new Vector3(radius, length, 0f)) : Sphere(radius);

    public RigidBodyShape CreateShape() => Form switch
    {
        ConvexForm.Box => new BoxShape(JConv.ToJ(Size)),
        ConvexForm.Sphere => new SphereShape(Size.X),
        ConvexForm.Capsule => new CapsuleShape(Size.X, Size.Y),
        _ => throw new InvalidOperationException($"no shape for {Form}"),
    };
}
