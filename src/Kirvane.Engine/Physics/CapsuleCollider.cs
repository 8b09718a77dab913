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

        ScaledSize(CheckSize(_radius, 0.5f, "radius"), CheckSize(_height, 2f, "height"), s, dir, out var r, out var length);
        var c = MathEx.IsFinite(_center) ? _center * scale : Vector3.Zero;

        // The library's capsule runs along its y axis; turn it onto the chosen axis.
        var axisTurn = dir switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f),
            _ => Quaternion.Identity,
        };
        AddConvex(into, CreateShape(r, length), rotation * axisTurn, translation + Vector3.Transform(c, rotation), Vector3.Zero);
    }

    /// <summary>
    /// Radius and straight length (between the cap centres) of a capsule of <paramref name="radius"/> and total
    /// <paramref name="height"/> along <paramref name="axis"/> under the absolute scale <paramref name="absScale"/>:
    /// the axis scale stretches the height, the larger of the other two the radius.
    /// </summary>
    internal static void ScaledSize(float radius, float height, Vector3 absScale, int axis, out float r, out float length)
    {
        var s = absScale;
        var axisScale = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        var radialScale = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        r = radius * radialScale;
        length = MathF.Max(height * axisScale - 2f * r, 0f);
    }

    /// <summary>The library's y-axis capsule, or a sphere when the straight part has vanished.</summary>
    internal static RigidBodyShape CreateShape(float r, float length) =>
        length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);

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
