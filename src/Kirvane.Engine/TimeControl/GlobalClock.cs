using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;

namespace Kirvane.Engine.TimeControl;

/// <summary>
/// A named clock shared by many objects (<see cref="Clocks.Get"/>): its time scale multiplies the game time of
/// every local clock bound to it (and of child global clocks). It can be paused, and its time scale eased to a
/// target over a duration of real time (slow motion that ends on time even though game time runs slowly).
/// The engine's <see cref="Time.TimeScale"/> applies on top. The world clock (<see cref="Clocks.World"/>) is
/// already part of <see cref="Time.DeltaTime"/>; what a clock adds on top of that delta is
/// <see cref="FrameTimeScale"/>, so nothing bound to the world clock is slowed twice. As an
/// <see cref="ILocalTimeScale"/> it can drive tweens (SetClock) and delays (<c>Await.Seconds(s, clock)</c>) directly.
/// </summary>
public sealed class GlobalClock : ILocalTimeScale
{
    private float _timeScale = 1f;
    private TimeScaleLerp _lerp;

    internal GlobalClock(string key)
    {
        Key = key;
    }

    public string Key { get; }

    /// <summary>This clock's own factor (1 = normal pace). Setting it stops a running lerp.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (ClockMath.ValidScale(value, Key))
            {
                _timeScale = value;
                _lerp.Active = false;
            }
        }
    }

    /// <summary>A paused clock gives its objects a time scale of 0; its own scale is kept for when it resumes.</summary>
    public bool Paused { get; set; }

    /// <summary>An optional clock above this one; its effective scale multiplies this one's.</summary>
    public GlobalClock? Parent { get; set; }

    /// <summary>What bound objects get: 0 when paused, else own scale × the parent's effective scale.</summary>
    public float EffectiveTimeScale
    {
        get
        {
            var s = 1f;
            var depth = 0;
            for (var c = this; c != null && depth < 32; c = c.Parent, depth++)
            {
                if (c.Paused)
                {
                    return 0f;
                }

                s *= c._timeScale;
            }

            return s;
        }
    }

    /// <summary>
    /// The factor this clock puts on top of <see cref="Time.DeltaTime"/>: <see cref="EffectiveTimeScale"/> without
    /// the world clock's part (and its parents'), which the frame loop has already applied. 1 for the world clock.
    /// </summary>
    public float FrameTimeScale
    {
        get
        {
            var world = TimeControlSystem.Current?.WorldClock;
            var s = 1f;
            var depth = 0;
            for (var c = this; c != null && depth < 32; c = c.Parent, depth++)
            {
                if (ReferenceEquals(c, world))
                {
                    break;
                }

                if (c.Paused)
                {
                    return 0f;
                }

                s *= c._timeScale;
            }

            return s;
        }
    }

    float ILocalTimeScale.LocalTimeScale => FrameTimeScale;

    /// <summary>True while the time scale is easing towards a target.</summary>
    public bool IsLerping => _lerp.Active;

    /// <summary>The scaled frame delta as seen by this clock's objects.</summary>
    public float DeltaTime => Time.DeltaTime * FrameTimeScale;

    /// <summary>The real frame delta (unaffected by clocks and the engine time scale).</summary>
    public float UnscaledDeltaTime => Time.UnscaledDeltaTime;

    /// <summary>Game seconds this clock has counted (it advances by <see cref="DeltaTime"/> each frame).</summary>
    public float ElapsedTime { get; internal set; }

    /// <summary>Eases the time scale from its current value to <paramref name="target"/> over <paramref name="seconds"/> of real time.</summary>
    public void LerpTimeScale(float target, float seconds, Ease ease = Ease.Linear)
    {
        if (!ClockMath.ValidScale(target, Key))
        {
            return;
        }

        seconds = ClockMath.ValidDuration(seconds, Key);
        if (seconds <= 0f)
        {
            TimeScale = target;
            return;
        }

        _lerp.Begin(_timeScale, target, seconds, ease);
    }

    /// <summary>Stops a running lerp where it is.</summary>
    public void StopLerp() => _lerp.Active = false;

    internal void Advance(float scaledDelta, float realDelta)
    {
        if (_lerp.Active)
        {
            _timeScale = _lerp.Advance(realDelta);
        }

        ElapsedTime += scaledDelta * FrameTimeScale;
    }
}
