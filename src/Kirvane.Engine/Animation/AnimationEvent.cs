namespace Kirvane.Engine.Animation;

/// <summary>
/// A named call at a time of a clip: the animator calls the method <see cref="FunctionName"/> on the components
/// of its own object when playback passes <see cref="Time"/>. The method takes no argument or one float, int,
/// string or <see cref="AnimationEvent"/>.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    public string StringParameter { get; init; } = string.Empty;
}
