/*
 * Describes a box by centre and edge lengths and turns it into one convex shape. Both setters only
 * mark the shape dirty; BuildShapes computes the scaled box when called.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, object space) around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Authored]
    private Vector3 _center;

    [Authored]
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale, bool movingBody, ShapePool pool)
    {
        // Size takes the absolute scale and the centre the signed one, so mirroring moves the box
        // without inverting it: at scale x = -2, edge 1 becomes 2 and centre 1 becomes -2. A
        // non-finite centre counts as zero.
        var s = AbsScale(scale);
        var size = new Vector3(CheckSize(_size.X, 1f, "size.x"), CheckSize(_size.Y, 1f, "size.y"), CheckSize(_size.Z, 1f, "size.z")) * s;
        var c = MathEx.IsFinite(_center) ? _center * scale : Vector3.Zero;
        AddConvex(into, ConvexKey.Box(size), rotation, translation, c, pool);
    }

    internal override Bounds ComputeFallbackBounds() =>
        new Bounds(_center, _size).Transformed(Transform.LocalToWorldMatrix);
}
