using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Tweens;

/// <summary>
/// The pooled core of every tween and sequence. Game code never holds a <see cref="Tween"/> directly: it gets a
/// <see cref="TweenHandle"/>, which turns inert once the tween is killed and its object reused.
/// A tween's timeline is its delay followed by its loops; <see cref="Goto"/> places it anywhere on it, firing the
/// callbacks it passes, so sequences and the per-frame update share one code path.
/// </summary>
public abstract class Tween
{
    internal int Version;
    internal TweenSystem? System;
    internal Sequence? Parent;
    internal float StartInParent;

    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease = Ease.OutQuad;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal EaseCurve? Curve;
    internal Func<float, float>? EaseFunction;
    internal bool Unscaled;
    internal bool UseLocalTime;
    internal ILocalTimeScale? Clock;
    internal bool SpeedBased;
    internal bool Relative;
    internal bool IsFrom;
    internal bool AutoKill = true;
    internal float TimeScale = 1f;
    internal object? Target;
    internal SceneObject? Link;

    internal Action? OnStartAction;
    internal Action? OnUpdateAction;
    internal Action? OnCompleteAction;
    internal Action? OnKillAction;
    internal Action? OnStepCompleteAction;

    internal float Position;
    internal bool Started;
    internal bool IsComplete;
    internal bool IsKilled;
    internal bool IsPaused;
    internal bool Locked;
    internal int CompletedLoops;

    /// <summary>Index of the loop being played (set before each Apply).</summary>
    internal int CurrentLoop;
    private bool _startupDone;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>A name for log lines: the target's name or the tween type.</summary>
    internal string DisplayName => Link != null ? $"'{Link.Name}'" : Target?.ToString() ?? GetType().Name;

    /// <summary>Reads the start values (and the end values of relative tweens) when the tween first starts.</summary>
    protected abstract void OnStartup();

    /// <summary>Writes the value for eased progress <paramref name="progress"/> in loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float progress, int loop);

    /// <summary>The distance the tween covers, for speed-based durations (reads the current value as start).</summary>
    protected virtual float SpeedDistance() => 0f;

    /// <summary>Clears every setting and reference before the object goes back to its pool.</summary>
    protected virtual void ResetValues()
    {
    }

    /// <summary>Hands the object back to its pool; children of sequences go back with them.</summary>
    internal abstract void ReturnToPool();

    internal void ResolveSpeedBased()
    {
        if (!SpeedBased)
        {
            return;
        }

        SpeedBased = false;
        var speed = Duration;
        var distance = SpeedDistance();
        Duration = speed > 0f && float.IsFinite(distance) ? distance / speed : 0f;
    }

    /// <summary>Progress after the ease, for normalised time <paramref name="t"/>.</summary>
    internal float EaseAt(float t)
    {
        if (EaseFunction != null)
        {
            return t <= 0f ? 0f : t >= 1f ? 1f : EaseFunction(t);
        }

        if (Curve != null)
        {
            return Curve.Evaluate(t);
        }

        return Easing.Evaluate(Ease, t, Overshoot);
    }

    /// <summary>Moves the tween to <paramref name="position"/> on its timeline (delay included).</summary>
    internal void Goto(float position, bool fireCallbacks)
    {
        if (IsKilled)
        {
            return;
        }

        Locked = true;
        if (!(position > 0f))
        {
            position = 0f;
        }

        var previous = Position;
        if (position < Delay)
        {
            Position = position;
            if (Started && position < previous)
            {
                // Rewound before its start (a restarting or yoyo sequence): show the start value again.
                Apply(EaseAt(0f), 0);
                IsComplete = false;
                CompletedLoops = 0;
            }

            return;
        }

        if (!_startupDone)
        {
            _startupDone = true;
            ResolveSpeedBased();
            OnStartup();
            if (Loops < 0 && Duration <= 0f)
            {
                Log.Warning($"tween on {DisplayName} loops forever with no length; it plays once");
                Loops = 1;
            }
        }

        var full = FullDuration;
        if (position > full)
        {
            position = full;
        }

        Position = position;
        if (!Started)
        {
            Started = true;
            if (fireCallbacks && OnStartAction != null)
            {
                OnStartAction();
                if (IsKilled)
                {
                    return;
                }
            }
        }

        int loop;
        float fraction;
        var finished = position >= full;
        if (Duration <= 0f || finished)
        {
            loop = Loops < 0 ? 0 : Math.Max(Loops - 1, 0);
            fraction = 1f;
        }
        else
        {
            var local = position - Delay;
            loop = (int)(local / Duration);
            fraction = (local - loop * Duration) / Duration;
            if (Loops > 0 && loop >= Loops)
            {
                loop = Loops - 1;
                fraction = 1f;
            }
        }

        var done = finished ? Math.Max(Loops, 1) : loop;
        if (done > CompletedLoops)
        {
            var crossed = done - CompletedLoops;
            CompletedLoops = done;
            if (fireCallbacks && OnStepCompleteAction != null)
            {
                for (var i = 0; i < crossed; i++)
                {
                    OnStepCompleteAction();
                    if (IsKilled)
                    {
                        return;
                    }
                }
            }
        }
        else if (done < CompletedLoops)
        {
            CompletedLoops = done;
        }

        CurrentLoop = loop;
        var backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        var t = backwards ? 1f - fraction : fraction;
        Apply(EaseAt(t), LoopType == LoopType.Incremental ? loop : 0);
        if (IsKilled)
        {
            return;
        }

        if (fireCallbacks && OnUpdateAction != null)
        {
            OnUpdateAction();
            if (IsKilled)
            {
                return;
            }
        }

        if (finished)
        {
            if (!IsComplete)
            {
                IsComplete = true;
                if (fireCallbacks)
                {
                    OnCompleteAction?.Invoke();
                }
            }
        }
        else
        {
            IsComplete = false;
        }
    }

    /// <summary>Jumps to the end (the end of the first loop for endless tweens), firing what it passes.</summary>
    internal void GotoEnd()
    {
        if (Loops < 0)
        {
            Loops = 1;
        }

        Goto(FullDuration, fireCallbacks: true);
    }

    /// <summary>Stops the tween for good: OnKill runs, OnComplete never does from here on.</summary>
    internal void KillNow()
    {
        if (IsKilled)
        {
            return;
        }

        IsKilled = true;
        KillChildren();
        var onKill = OnKillAction;
        if (onKill != null)
        {
            try
            {
                onKill();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"tween {DisplayName} OnKill");
            }
        }
    }

    /// <summary>Sequences kill their children with them.</summary>
    protected virtual void KillChildren()
    {
    }

    /// <summary>
    /// Kills the tween, with one warning, when the object it animates (or is linked to) was destroyed; true then.
    /// </summary>
    internal bool KillIfTargetDestroyed()
    {
        var destroyed = Link != null ? Link.IsDestroyed : Target is Component c && c.IsDestroyed;
        if (!destroyed)
        {
            return false;
        }

        Log.Warning(Parent != null
            ? $"tween on {DisplayName} in a sequence was killed: its target was destroyed"
            : $"tween on {DisplayName} was killed: its target was destroyed");
        KillNow();
        return true;
    }

    internal void ResetCore()
    {
        Version++;
        System = null;
        Parent = null;
        StartInParent = 0f;
        Delay = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Tweening.DefaultEase;
        Overshoot = Easing.DefaultOvershoot;
        Curve = null;
        EaseFunction = null;
        Unscaled = false;
        UseLocalTime = false;
        Clock = null;
        SpeedBased = false;
        Relative = false;
        IsFrom = false;
        AutoKill = true;
        TimeScale = 1f;
        Target = null;
        Link = null;
        OnStartAction = null;
        OnUpdateAction = null;
        OnCompleteAction = null;
        OnKillAction = null;
        OnStepCompleteAction = null;
        Position = 0f;
        Started = false;
        IsComplete = false;
        IsKilled = false;
        IsPaused = false;
        Locked = false;
        CompletedLoops = 0;
        CurrentLoop = 0;
        _startupDone = false;
        ResetValues();
    }
}
