using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Tweens;

/// <summary>
/// A handle on a running tween: set it up with the fluent calls right after creating it, keep it to kill or
/// complete it later. A handle outlives its tween safely: once the tween is killed (and its pooled object reused)
/// every call on the handle does nothing and <see cref="IsActive"/> is false. The default handle is inert.
/// Callback calls (<see cref="OnComplete"/> and the rest) add to what is already there.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _core;
    private readonly int _version;

    internal TweenHandle(Tween core)
    {
        _core = core;
        _version = core.Version;
    }

    internal Tween? Live => _core != null && _core.Version == _version ? _core : null;

    /// <summary>The tween exists and was not killed (it may be waiting for its delay, paused or inside a sequence).</summary>
    public bool IsActive => Live is { IsKilled: false };

    /// <summary>Reached its end (and is still alive: auto-kill off, or read during its OnComplete).</summary>
    public bool IsComplete => Live is { IsKilled: false, IsComplete: true };

    /// <summary>Alive, started (delay over), not paused and not complete.</summary>
    public bool IsPlaying => Live is { IsKilled: false, IsPaused: false, Started: true, IsComplete: false };

    /// <summary>Seconds played since the delay ended (all loops); 0 for an inert handle.</summary>
    public float Elapsed
    {
        get
        {
            var t = Live;
            return t == null ? 0f : MathF.Max(0f, t.Position - t.Delay);
        }
    }

    /// <summary>Length of one loop in seconds (a speed-based tween knows it once started).</summary>
    public float Duration => Live?.Duration ?? 0f;

    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>True when the handle belongs to a tween inside a sequence.</summary>
    public bool IsInSequence => Live?.Parent != null;

    public TweenHandle SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        if (Editable() is { } t)
        {
            t.Ease = ease;
            t.Overshoot = float.IsFinite(overshoot) ? overshoot : Easing.DefaultOvershoot;
            t.Curve = null;
            t.EaseFunction = null;
        }

        return this;
    }

    /// <summary>Eases along an authored curve sampled over 0..1.</summary>
    public TweenHandle SetEase(EaseCurve? curve)
    {
        if (Editable() is { } t)
        {
            t.Curve = curve;
            t.EaseFunction = null;
        }

        return this;
    }

    /// <summary>Eases with a custom function of normalised time (its ends are forced to 0 and 1).</summary>
    public TweenHandle SetEase(Func<float, float>? ease)
    {
        if (Editable() is { } t)
        {
            t.EaseFunction = ease;
            t.Curve = null;
        }

        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (Editable() is { } t)
        {
            t.Delay = Tweening.ValidTime(seconds, "delay");
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever; not inside sequences).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Editable() is { } t)
        {
            if (loops == 0 || loops < -1)
            {
                Log.Warning($"tween loops {loops} is not valid (use a positive count or -1); plays once");
                loops = 1;
            }

            if (loops < 0 && t.Parent != null)
            {
                Log.Warning("a tween inside a sequence cannot loop forever; it plays once");
                loops = 1;
            }

            t.Loops = loops;
            t.LoopType = type;
        }

        return this;
    }

    /// <summary>
    /// Plays backwards: from the given value (an offset with <see cref="SetRelative"/>) to the value the target has
    /// when the tween starts. The target jumps to the given value when the tween starts (after its delay).
    /// Moves, rotations, scales, material and generic tweens only; blendable moves, punches and shakes ignore it.
    /// </summary>
    public TweenHandle From()
    {
        if (Editable() is { } t && !t.Locked)
        {
            t.IsFrom = true;
        }

        return this;
    }

    /// <summary>Treats the end value as an offset from the value at start.</summary>
    public TweenHandle SetRelative(bool relative = true)
    {
        if (Editable() is { } t)
        {
            t.Relative = relative;
        }

        return this;
    }

    /// <summary>
    /// Reads the duration given at creation as a speed (units, or degrees, per second). The length is worked out
    /// when the tween starts; inside a sequence, when it is added (so call this before Append/Join/Insert).
    /// </summary>
    public TweenHandle SetSpeedBased(bool speedBased = true)
    {
        if (Editable() is { } t && !t.Locked)
        {
            t.SpeedBased = speedBased;
        }

        return this;
    }

    /// <summary>Runs on real time, ignoring <see cref="Timing.Time.TimeScale"/> (slow motion, pause menus).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (Editable() is { } t)
        {
            t.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>Also follows the local clock of the linked object (see <see cref="LocalTime"/>).</summary>
    public TweenHandle SetLocalTime(bool useLocalTime = true)
    {
        if (Editable() is { } t)
        {
            t.UseLocalTime = useLocalTime;
        }

        return this;
    }

    /// <summary>Also follows a clock (a global clock such as the slow-motion one, or a local clock); null for none.</summary>
    public TweenHandle SetClock(ILocalTimeScale? clock)
    {
        if (Editable() is { } t)
        {
            t.Clock = clock;
        }

        return this;
    }

    /// <summary>A speed factor on top of the chosen time.</summary>
    public TweenHandle SetTimeScale(float scale)
    {
        if (Editable() is { } t)
        {
            t.TimeScale = float.IsFinite(scale) && scale >= 0f ? scale : 1f;
        }

        return this;
    }

    /// <summary>The id used by <see cref="Tweening.Kill(object, bool)"/>.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Editable() is { } t)
        {
            t.Target = target;
        }

        return this;
    }

    /// <summary>Kills the tween (with one warning) if <paramref name="obj"/> is destroyed while it runs.</summary>
    public TweenHandle SetLink(SceneObject? obj)
    {
        if (Editable() is { } t)
        {
            t.Link = obj;
        }

        return this;
    }

    /// <summary>Keeps the tween alive once complete (kill it yourself).</summary>
    public TweenHandle SetAutoKill(bool autoKill)
    {
        if (Editable() is { } t)
        {
            t.AutoKill = autoKill;
        }

        return this;
    }

    public TweenHandle OnStart(Action? action)
    {
        if (Editable() is { } t)
        {
            t.OnStartAction += action;
        }

        return this;
    }

    public TweenHandle OnUpdate(Action? action)
    {
        if (Editable() is { } t)
        {
            t.OnUpdateAction += action;
        }

        return this;
    }

    /// <summary>Runs when the tween reaches its end; never after it was killed without completing.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Editable() is { } t)
        {
            t.OnCompleteAction += action;
        }

        return this;
    }

    /// <summary>Runs at the end of each loop.</summary>
    public TweenHandle OnStepComplete(Action? action)
    {
        if (Editable() is { } t)
        {
            t.OnStepCompleteAction += action;
        }

        return this;
    }

    /// <summary>Runs when the tween dies, however that happens (completion with auto-kill, kill, destroyed target).</summary>
    public TweenHandle OnKill(Action? action)
    {
        if (Editable() is { } t)
        {
            t.OnKillAction += action;
        }

        return this;
    }

    public TweenHandle Pause()
    {
        if (Controllable("Pause") is { } t)
        {
            t.IsPaused = true;
        }

        return this;
    }

    public TweenHandle Play()
    {
        if (Controllable("Play") is { } t)
        {
            t.IsPaused = false;
        }

        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Controllable("Kill") is { } t)
        {
            TweenSystem.Finish(t, complete);
        }
    }

    /// <summary>Jumps to the end, firing the callbacks on the way (OnComplete included), then the tween dies.</summary>
    public void Complete() => Kill(complete: true);

    private Tween? Editable()
    {
        var t = Live;
        return t is { IsKilled: false } ? t : null;
    }

    private Tween? Controllable(string what)
    {
        var t = Live;
        if (t is not { IsKilled: false })
        {
            return null;
        }

        if (t.Parent != null)
        {
            Log.Warning($"{what} on a tween inside a sequence is ignored; control the sequence");
            return null;
        }

        return t;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
