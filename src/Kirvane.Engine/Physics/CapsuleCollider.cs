using System.Numerics;
using Jitter2.Collision.Shapes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along the object's x, y or z
/// axis (<see cref="Direction"/> 0, 1 or 2). A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored]
    private Vector3 _center;

    [Authored]
    private float _radius = 0.5f;

    [Authored]
    private float _height = 2f;

    [Authored]
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale, bool movingBody)
    {
        var s = AbsScale(scale);
        var dir = (uint)_direction <= 2 ? _direction : 1;
        if (dir != _direction)
        {
            Diagnostics.Log.Warning($"CapsuleCollider '{Name}': direction {_direction} is not 0, 1 or 2; using 1 (y)");
        }

        var axisScale = dir == 0 ? s.X : dir == 1 ? s.Y : s.Z;
        var radialScale = dir == 0 ? MathF.Max(s.Y, s.Z) : dir == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        var r = CheckSize(_radius, 0.5f, "radius") * radialScale;
        var h = CheckSize(_height, 2f, "height") * axisScale;
        var length = MathF.Max(h - 2f * r, 0f);
        var c = MathEx.IsFinite(_center) ? _center * scale : Vector3.Zero;

        // The library's capsule runs along its y axis; turn it onto the chosen axis.
        var axisTurn = dir switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f),
            _ => Quaternion.Identity,
        };
        RigidBodyShape shape = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        AddConvex(into, shape, rotation * axisTurn, translation + Vector3.Transform(c, rotation), Vector3.Zero);
    }

    internal override Bounds ComputeFallbackBounds()
    {
        var size = new Vector3(_radius * 2f);
        var axis = (uint)_direction <= 2 ? _direction : 1;
        if (axis == 0)
        {
            size.X = MathF.Max(_height, size.X);
        }
        else if (axis == 1)
        {
            size.Y = MathF.Max(_height, size.Y);
        }
        else
        {
            size.Z = MathF.Max(_height, size.Z);
        }

        return new Bounds(_center, size).Transformed(Transform.LocalToWorldMatrix);
    }
}
