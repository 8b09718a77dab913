/*
 * Keeps a box as a centre and half size, so overlap, containment and distance tests only compare
 * per-axis centre offsets with extents. Growing converts to corners and back. There is no empty
 * state: a default value is a point at the origin, which Encapsulate then keeps inside the box.
 */
using System.Numerics;

namespace Kirvane.Engine.Mathematics;

/// <summary>An axis-aligned box given by centre and half extents.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size and stores half: (2, 4, 6) becomes extents (1, 2, 3).
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly Vector3 Size => Extents * 2f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    /// <summary>
    /// Two opposite corners suffice because both boxes are axis-aligned.
    /// </summary>
    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>
    /// Boxes that merely touch count as intersecting, since the comparison includes equality.
    /// </summary>
    public readonly bool Intersects(Bounds o)
    {
        var d = Vector3.Abs(o.Center - Center);
        var e = o.Extents + Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>The bounds of this box after transforming it by <paramref name="m"/> (row-vector convention).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        // Absolute values stop negative rotation terms from cancelling extents; a quarter turn
        // about z takes (1, 2, 3) to (2, 1, 3).
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M21), MathF.Abs(m.M31));
        var ay = new Vector3(MathF.Abs(m.M12), MathF.Abs(m.M22), MathF.Abs(m.M32));
        var az = new Vector3(MathF.Abs(m.M13), MathF.Abs(m.M23), MathF.Abs(m.M33));
        var e = new Vector3(Vector3.Dot(ax, Extents), Vector3.Dot(ay, Extents), Vector3.Dot(az, Extents));
        return new Bounds { Center = c, Extents = e };
    }

    public readonly float SqrDistance(Vector3 p)
    {
        // Clamping makes the distance zero inside the box.
        var d = Vector3.Max(Vector3.Abs(p - Center) - Extents, Vector3.Zero);
        return d.LengthSquared();
    }

    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
