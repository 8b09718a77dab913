namespace Kirvane.Engine.Animation;

/// <summary>
/// How a controller's tracks bind to bones, worked out once per controller instead of once per animator: the
/// bones its clips animate by name (in the order an animator binds them) and, per state, each track's bone. Every
/// animator that finds all of those bones below it uses these tables as they are and only resolves the names to
/// its own transforms; the per-animator arrays go round through <see cref="Rent"/> and <see cref="Return"/>, so
/// figures copied from one template bind without allocating once the first of them has gone.
/// </summary>
internal sealed class AnimatorBindingPlan
{
    private const int KeptBuffers = 32;

    private readonly int[] _trackCounts;
    private readonly int _parameterCount;
    private readonly Stack<AnimatorBuffers> _free = new();

    private AnimatorBindingPlan(string[] boneNames, int[][] stateBindings, int[] trackCounts, int parameterCount)
    {
        BoneNames = boneNames;
        StateBindings = stateBindings;
        _trackCounts = trackCounts;
        _parameterCount = parameterCount;
    }

    /// <summary>Distinct bone names of all tracks, in first-use order (states, then tracks).</summary>
    public string[] BoneNames { get; }

    /// <summary>Per state (by index), per track: the index of its bone in <see cref="BoneNames"/>. Read only.</summary>
    public int[][] StateBindings { get; }

    public static AnimatorBindingPlan Build(AnimatorController c)
    {
        var names = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var states = c.States;
        var bindings = new int[states.Count][];
        var trackCounts = new int[states.Count];
        for (var s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            trackCounts[s] = clip?.Tracks.Count ?? -1;
            if (clip == null)
            {
                bindings[s] = [];
                continue;
            }

            var binding = new int[clip.Tracks.Count];
            for (var t = 0; t < binding.Length; t++)
            {
                var bone = clip.Tracks[t].Bone;
                if (!index.TryGetValue(bone, out var i))
                {
                    i = names.Count;
                    names.Add(bone);
                    index[bone] = i;
                }

                binding[t] = i;
            }

            bindings[s] = binding;
        }

        return new AnimatorBindingPlan(names.ToArray(), bindings, trackCounts, c.Parameters.Count);
    }

    /// <summary>
    /// False once the controller has grown since the plan was made (states, parameters and tracks are only ever
    /// added, so equal counts mean equal contents).
    /// </summary>
    public bool Matches(AnimatorController c)
    {
        var states = c.States;
        if (states.Count != _trackCounts.Length || c.Parameters.Count != _parameterCount)
        {
            return false;
        }

        for (var s = 0; s < states.Count; s++)
        {
            if ((states[s].Clip?.Tracks.Count ?? -1) != _trackCounts[s])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Arrays for one animator of this plan (contents stale: the animator fills them).</summary>
    public AnimatorBuffers Rent()
    {
        lock (_free)
        {
            if (_free.TryPop(out var b))
            {
                return b;
            }
        }

        return new AnimatorBuffers(BoneNames.Length, _parameterCount);
    }

    /// <summary>Takes the arrays of an animator that has let them go; it drops its references to them first.</summary>
    public void Return(AnimatorBuffers buffers)
    {
        // No transforms of a gone figure are kept alive by the pool.
        Array.Clear(buffers.Bones);
        lock (_free)
        {
            if (_free.Count < KeptBuffers)
            {
                _free.Push(buffers);
            }
        }
    }
}
