/*
 * Builds one convex sphere from the inherited centre and radius, and derives fallback bounds from
 * the same values.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : RoundCollider
{
    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale, bool movingBody, ShapePool pool)
    {
        var s = AbsScale(scale);
        // A sphere cannot stretch per axis: radius 0.5 under scale (1, 3, 2) becomes 1.5.
        var r = CheckedRadius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // Unlike the radius, the centre is scaled axis by axis.
        AddConvex(into, ConvexKey.Sphere(r), rotation, translation, ScaledCenter(scale), pool);
    }

    internal override Bounds ComputeFallbackBounds() =>
        new Bounds(Center, new Vector3(Radius * 2f)).Transformed(Transform.LocalToWorldMatrix);
}
