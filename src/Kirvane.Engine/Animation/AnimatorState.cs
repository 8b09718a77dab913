namespace Kirvane.Engine.Animation;

/// <summary>A state of a controller: a clip played at a speed, with its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }

    /// <summary>Position in the controller's state list (bindings are stored per state).</summary>
    internal int Index { get; set; } = -1;

    public int Hash { get; }

    /// <summary>The clip; a state without one holds the pose it was entered with.</summary>
    public AnimationClip? Clip { get; }

    public float Speed { get; set; } = 1f;

    /// <summary>Free text for queries such as "is this an attack" (<see cref="Animator.CurrentStateTag"/>).</summary>
    public string Tag { get; set; } = string.Empty;

    /// <summary>When true, transitions from any state do not leave this state (final states such as death).</summary>
    public bool IgnoreAnyState { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
