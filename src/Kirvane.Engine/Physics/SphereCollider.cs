using System.Numerics;
using Jitter2.Collision.Shapes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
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

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale, bool movingBody)
    {
        var s = AbsScale(scale);
        var r = CheckSize(_radius, 0.5f, "radius") * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var c = MathEx.IsFinite(_center) ? _center * scale : Vector3.Zero;
        AddConvex(into, new SphereShape(r), rotation, translation, c);
    }

    internal override Bounds ComputeFallbackBounds() =>
        new Bounds(_center, new Vector3(_radius * 2f)).Transformed(Transform.LocalToWorldMatrix);
}
