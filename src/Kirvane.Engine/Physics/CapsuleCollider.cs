using System.Numerics;
using Jitter2.Collision.Shapes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along the object's x, y or z
/// axis (<see cref="Direction"/> 0, 1 or 2). A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : RoundCollider
{
    [Authored]
    private float _height = 2f;

    [Authored]
    private int _direction = 1;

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

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale, bool movingBody, ShapePool pool)
    {
        var s = AbsScale(scale);
        var dir = (uint)_direction <= 2 ? _direction : 1;
        if (dir != _direction)
        {
            Diagnostics.Log.Warning($"CapsuleCollider '{Name}': direction {_direction} is not 0, 1 or 2; using 1 (y)");
        }

        CapsuleGeometry.ScaledSize(CheckedRadius, CheckSize(_height, 2f, "height"), s, dir, out var r, out var length);
        var c = ScaledCenter(scale);

        // The library's capsule runs along its y axis; turn it onto the chosen axis.
        var axisTurn = dir switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f),
            _ => Quaternion.Identity,
        };
        AddConvex(into, ConvexKey.Capsule(r, length), rotation * axisTurn, translation + Vector3.Transform(c, rotation), Vector3.Zero, pool);
    }

    internal override Bounds ComputeFallbackBounds()
    {
        var size = new Vector3(Radius * 2f);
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

        return new Bounds(Center, size).Transformed(Transform.LocalToWorldMatrix);
    }
}
