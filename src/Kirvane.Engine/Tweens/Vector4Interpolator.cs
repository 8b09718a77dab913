/*
 * Provides the Vector4 arithmetic for property tweens made by Tweening.To, which share one
 * stateless instance.
 */
using System.Numerics;

namespace Kirvane.Engine.Tweens;

/// <summary>Blends Vector4 values component-wise.</summary>
public sealed class Vector4Interpolator : ITweenInterpolator<Vector4>
{
    public static readonly Vector4Interpolator Instance = new();

    /// <summary>
    /// Rounding can leave t = 1 slightly off to.
    /// </summary>
    public Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + (to - from) * t;

    public Vector4 Add(Vector4 a, Vector4 b) => a + b;

    public Vector4 Subtract(Vector4 a, Vector4 b) => a - b;

    public float Distance(Vector4 a, Vector4 b) => Vector4.Distance(a, b);
}
