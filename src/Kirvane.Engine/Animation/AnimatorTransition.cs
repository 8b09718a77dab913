namespace Kirvane.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>: taken when every condition holds and,
/// with <see cref="HasExitTime"/>, once the source has played to <see cref="ExitTime"/> (normalised, 1 = its end).
/// The move is a cross-fade of <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    public AnimatorTransition(AnimatorState destination) => Destination = destination ?? throw new ArgumentNullException(nameof(destination));

    public AnimatorState Destination { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; set; } = 0.15f;

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    /// <summary>Normalised start time in the destination.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: may it restart the state that is already playing?</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, Animator.StringToHash(parameter), threshold));
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition AtExitTime(float normalisedTime)
    {
        HasExitTime = true;
        ExitTime = normalisedTime;
        return this;
    }
}
