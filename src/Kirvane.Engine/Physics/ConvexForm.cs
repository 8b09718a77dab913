namespace Kirvane.Engine.Physics;

/// <summary>The library shape a <see cref="ConvexKey"/> stands for; <see cref="None"/> for shapes kept out of the pool.</summary>
internal enum ConvexForm
{
    None,
    Box,
    Sphere,
    Capsule,
}
