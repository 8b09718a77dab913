using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Rendering;

/// <summary>A value picked between two constants (both ends included); equal ends give a constant.</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float constant)
    {
        Min = constant;
        Max = constant;
    }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator FloatRange(float constant) => new(constant);
}
