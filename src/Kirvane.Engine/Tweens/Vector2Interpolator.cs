/*
 * Supplies the Vector2 arithmetic that Tweening.To hands to a property tween, through one shared
 * instance without state.
 */
using System.Numerics;

namespace Kirvane.Engine.Tweens;

/// <summary>Blends Vector2 values component-wise.</summary>
public sealed class Vector2Interpolator : ITweenInterpolator<Vector2>
{
    public static readonly Vector2Interpolator Instance = new();

    /// <summary>
    /// t is not clamped, so 1.2 lands 20% beyond to.
    /// </summary>
    public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    public Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    public float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}
