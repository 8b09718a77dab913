namespace Kirvane.Engine.Tweens;

/// <summary>One key of an <see cref="EaseCurve"/>: a value at a time with the slopes on either side.</summary>
public struct EaseKey
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public EaseKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
