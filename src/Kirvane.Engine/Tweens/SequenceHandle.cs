using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Tweens;

/// <summary>
/// A handle on a sequence: build the timeline right after <see cref="Tweening.Sequence"/> (before its first
/// frame), then control it like any tween. Tweens put into a sequence belong to it: they play, die and are
/// recycled with it, and are no longer controlled on their own. Children follow the sequence's clock: make the
/// sequence unscaled (not its children) for a timeline that ignores the time scale.
/// </summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    private readonly TweenHandle _handle;

    internal SequenceHandle(Sequence sequence)
    {
        _handle = new TweenHandle(sequence);
    }

    /// <summary>The sequence as a plain tween handle (to nest it, store it, or await it).</summary>
    public TweenHandle Tween => _handle;

    public bool IsActive => _handle.IsActive;

    public bool IsComplete => _handle.IsComplete;

    public bool IsPlaying => _handle.IsPlaying;

    public float Elapsed => _handle.Elapsed;

    /// <summary>Length of one loop: the end of the last child or interval.</summary>
    public float Duration => _handle.Duration;

    public static implicit operator TweenHandle(SequenceHandle s) => s._handle;

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public SequenceHandle Append(TweenHandle tween)
    {
        if (Buildable(tween, "Append") is { } s)
        {
            s.Place(tween.Live!, s.Duration);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the last tween or callback added.</summary>
    public SequenceHandle Join(TweenHandle tween)
    {
        if (Buildable(tween, "Join") is { } s)
        {
            s.Place(tween.Live!, s.LastPlacedStart);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at exactly <paramref name="time"/> seconds into the sequence.</summary>
    public SequenceHandle Insert(float time, TweenHandle tween)
    {
        if (Buildable(tween, "Insert") is { } s)
        {
            s.Place(tween.Live!, Tweening.ValidTime(time, "insert time"));
        }

        return this;
    }

    public SequenceHandle AppendCallback(Action callback)
    {
        if (Buildable(default, null) is { } s)
        {
            s.Place(Callback(callback), s.Duration);
        }

        return this;
    }

    public SequenceHandle InsertCallback(float time, Action callback)
    {
        if (Buildable(default, null) is { } s)
        {
            s.Place(Callback(callback), Tweening.ValidTime(time, "insert time"));
        }

        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="seconds"/> at the end.</summary>
    public SequenceHandle AppendInterval(float seconds)
    {
        if (Buildable(default, null) is { } s)
        {
            s.Duration += Tweening.ValidTime(seconds, "interval");
        }

        return this;
    }

    /// <summary>Pushes everything already in the sequence <paramref name="seconds"/> later.</summary>
    public SequenceHandle PrependInterval(float seconds)
    {
        if (Buildable(default, null) is { } s)
        {
            s.Shift(Tweening.ValidTime(seconds, "interval"));
        }

        return this;
    }

    public SequenceHandle SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot) { _handle.SetEase(ease, overshoot); return this; }

    public SequenceHandle SetEase(EaseCurve? curve) { _handle.SetEase(curve); return this; }

    public SequenceHandle SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }

    public SequenceHandle SetLoops(int loops, LoopType type = LoopType.Restart) { _handle.SetLoops(loops, type); return this; }

    public SequenceHandle SetUnscaled(bool unscaled = true) { _handle.SetUnscaled(unscaled); return this; }

    public SequenceHandle SetTimeScale(float scale) { _handle.SetTimeScale(scale); return this; }

    public SequenceHandle SetClock(ILocalTimeScale? clock) { _handle.SetClock(clock); return this; }

    public SequenceHandle SetTarget(object? target) { _handle.SetTarget(target); return this; }

    public SequenceHandle SetLink(SceneObject? obj) { _handle.SetLink(obj); return this; }

    public SequenceHandle SetAutoKill(bool autoKill) { _handle.SetAutoKill(autoKill); return this; }

    public SequenceHandle OnStart(Action? action) { _handle.OnStart(action); return this; }

    public SequenceHandle OnUpdate(Action? action) { _handle.OnUpdate(action); return this; }

    public SequenceHandle OnComplete(Action? action) { _handle.OnComplete(action); return this; }

    public SequenceHandle OnStepComplete(Action? action) { _handle.OnStepComplete(action); return this; }

    public SequenceHandle OnKill(Action? action) { _handle.OnKill(action); return this; }

    public SequenceHandle Pause() { _handle.Pause(); return this; }

    public SequenceHandle Play() { _handle.Play(); return this; }

    public void Kill(bool complete = false) => _handle.Kill(complete);

    public void Complete() => _handle.Complete();

    private static CallbackTween Callback(Action callback)
    {
        var c = TweenPool<CallbackTween>.Rent();
        c.OnCompleteAction = callback;
        return c;
    }

    private Sequence? Buildable(TweenHandle child, string? what)
    {
        if (_handle.Live is not Sequence { IsKilled: false } s)
        {
            return null;
        }

        if (s.Locked)
        {
            Log.Warning("a sequence cannot change once it has started; build it in the frame you create it");
            return null;
        }

        if (what == null)
        {
            return s;
        }

        var c = child.Live;
        if (c == null || c.IsKilled)
        {
            Log.Warning($"Sequence.{what}: the tween is no longer alive; nothing added");
            return null;
        }

        if (ReferenceEquals(c, s) || c.Parent != null)
        {
            Log.Warning($"Sequence.{what}: the tween already belongs to a sequence (or is this one); nothing added");
            return null;
        }

        if (c.Locked)
        {
            Log.Warning($"Sequence.{what}: the tween has already started playing on its own; nothing added");
            return null;
        }

        if (c.Loops < 0)
        {
            Log.Warning($"Sequence.{what}: a tween inside a sequence cannot loop forever; it plays once");
            c.Loops = 1;
        }

        return s;
    }

    public bool Equals(SequenceHandle other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is SequenceHandle h && Equals(h);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);

    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);
}
