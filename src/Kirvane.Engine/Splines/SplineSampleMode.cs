namespace Kirvane.Engine.Splines;

/// <summary>How a fraction 0..1 maps onto a spline.</summary>
public enum SplineSampleMode
{
    /// <summary>Every segment between two control points gets an equal share of the fraction (fast, uneven speed).</summary>
    Fraction,

    /// <summary>The fraction is a share of the arc length: equal steps cover equal distances.</summary>
    Uniform,
}
