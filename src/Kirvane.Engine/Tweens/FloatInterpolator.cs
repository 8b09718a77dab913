/*
 * Supplies float arithmetic to PropertyTween; Lerp does not clamp t, so 0 to 10 at 1.1 gives 11.
 */
namespace Kirvane.Engine.Tweens;

/// <summary>Blends floats.</summary>
public sealed class FloatInterpolator : ITweenInterpolator<float>
{
    public static readonly FloatInterpolator Instance = new();

    public float Lerp(float from, float to, float t) => from + (to - from) * t;

    public float Add(float a, float b) => a + b;

    public float Subtract(float a, float b) => a - b;

    public float Distance(float a, float b) => MathF.Abs(b - a);
}
