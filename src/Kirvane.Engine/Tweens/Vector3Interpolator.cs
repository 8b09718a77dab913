/*
 * Gives Vector3 property tweens their arithmetic; Tweening.To passes the one stateless instance to
 * each of them.
 */
using System.Numerics;

namespace Kirvane.Engine.Tweens;

/// <summary>Blends Vector3 values component-wise.</summary>
public sealed class Vector3Interpolator : ITweenInterpolator<Vector3>
{
    public static readonly Vector3Interpolator Instance = new();

    /// <summary>
    /// Unclamped: from 2 to 10, t = 1.5 gives 14.
    /// </summary>
    public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    public Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}
