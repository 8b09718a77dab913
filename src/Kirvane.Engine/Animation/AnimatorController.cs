namespace Kirvane.Engine.Animation;

/// <summary>
/// A state machine of clips: parameters, states, transitions and transitions from any state. Shared data like
/// clips: build once, give the same instance to every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    private AnimatorBindingPlan? _plan;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Checked before the current state's own transitions, in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state entered on start; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        var hash = Animator.StringToHash(name);
        foreach (var p in _parameters)
        {
            if (p.Hash == hash)
            {
                if (p.Type != type)
                {
                    throw new ArgumentException($"parameter \"{name}\" already exists as {p.Type}", nameof(name));
                }

                return p;
            }
        }

        var parameter = new AnimatorParameter(name, type);
        _parameters.Add(parameter);
        return parameter;
    }

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        if (FindState(Animator.StringToHash(name)) != null)
        {
            throw new ArgumentException($"state \"{name}\" already exists in {Name}", nameof(name));
        }

        var s = new AnimatorState(name, clip) { Index = _states.Count };
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
        {
            if (s.Hash == hash)
            {
                return s;
            }
        }

        return null;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public int IndexOfParameter(int hash)
    {
        for (var i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Hash == hash)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>How the tracks bind to bones, for the controller as it is now (made again after it grew).</summary>
    internal AnimatorBindingPlan BindingPlan
    {
        get
        {
            lock (_states)
            {
                if (_plan == null || !_plan.Matches(this))
                {
                    _plan = AnimatorBindingPlan.Build(this);
                }

                return _plan;
            }
        }
    }

    /// <summary>Every distinct clip used by a state.</summary>
    public List<AnimationClip> Clips()
    {
        var list = new List<AnimationClip>();
        foreach (var s in _states)
        {
            if (s.Clip != null && !list.Contains(s.Clip))
            {
                list.Add(s.Clip);
            }
        }

        return list;
    }
}
