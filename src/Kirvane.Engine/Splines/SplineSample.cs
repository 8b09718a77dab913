using System.Numerics;

namespace Kirvane.Engine.Splines;

/// <summary>A point on a spline.</summary>
public readonly struct SplineSample
{
    public SplineSample(Vector3 position, Vector3 tangent, float fraction, float distance)
    {
        Position = position;
        Tangent = tangent;
        Fraction = fraction;
        Distance = distance;
    }

    public Vector3 Position { get; }

    /// <summary>Unit direction of travel (towards higher fractions).</summary>
    public Vector3 Tangent { get; }

    /// <summary>Where the sample lies, 0..1, in the spline's sample mode.</summary>
    public float Fraction { get; }

    /// <summary>Arc length from the start to the sample.</summary>
    public float Distance { get; }
}
