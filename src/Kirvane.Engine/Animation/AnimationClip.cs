namespace Kirvane.Engine.Animation;

/// <summary>
/// Keyframed curves per bone plus timed events. Clips are shared data: every animator that plays a clip reads
/// the same instance, so build them once (content builders cache them) and do not edit them while they play.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length = -1f;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    /// <summary>Loops wrap around; other clips hold their last pose.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds; defaults to the last key or event time when not set.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0f)
            {
                return _length;
            }

            var t = 0f;
            foreach (var tr in _tracks)
            {
                t = MathF.Max(t, tr.EndTime);
            }

            foreach (var e in _events)
            {
                t = MathF.Max(t, e.Time);
            }

            return t;
        }
        set => _length = float.IsFinite(value) && value >= 0f ? value : -1f;
    }

    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public BoneTrack AddTrack(BoneTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }

    /// <summary>The track of <paramref name="bone"/>, or null.</summary>
    public BoneTrack? FindTrack(string bone)
    {
        foreach (var t in _tracks)
        {
            if (t.Bone == bone)
            {
                return t;
            }
        }

        return null;
    }

    public AnimationClip AddEvent(float time, string functionName)
    {
        return AddEvent(new AnimationEvent(time, functionName));
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (string.IsNullOrEmpty(e.FunctionName))
        {
            throw new ArgumentException("an animation event needs a function name", nameof(e));
        }

        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time)
        {
            i--;
        }

        _events.Insert(i, e);
        return this;
    }

    public override string ToString() => $"{Name} ({Length:0.##} s{(Loop ? ", loop" : string.Empty)})";
}
