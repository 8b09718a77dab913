using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;

namespace Kirvane.Engine.TimeControl;

/// <summary>
/// A per-object clock: its effective time scale slows or speeds up this object and everything below it (animator,
/// navigation agent, delays that follow the object's clock, tweens with SetLocalTime), through
/// <see cref="ILocalTimeScale"/>. Bind it to a global clock with <see cref="GlobalClockKey"/> to follow that
/// clock too (enemies follow the game clock, so slow motion slows them as well).
/// </summary>
public sealed class LocalClock : Behaviour, ILocalTimeScale
{
    /// <summary>Key of the global clock this one follows; empty for none.</summary>
    public string GlobalClockKey = string.Empty;

    /// <summary>The own time scale it starts with.</summary>
    public float InitialTimeScale = 1f;

    private float _timeScale = float.NaN;
    private TimeScaleLerp _lerp;
    private GlobalClock? _global;
    private string? _globalKeyResolved;
    private bool _lerpRegistered;

    /// <summary>This clock's own factor (before the global clock). Setting it stops a running lerp.</summary>
    public float TimeScale
    {
        get => float.IsNaN(_timeScale) ? InitialTimeScale : _timeScale;
        set
        {
            if (ClockMath.ValidScale(value, Name))
            {
                _timeScale = value;
                _lerp.Active = false;
            }
        }
    }

    /// <summary>A paused local clock gives its object a time scale of 0.</summary>
    public bool Paused { get; set; }

    /// <summary>The global clock it follows, if any.</summary>
    public GlobalClock? Global
    {
        get
        {
            if (!ReferenceEquals(_globalKeyResolved, GlobalClockKey))
            {
                _globalKeyResolved = GlobalClockKey;
                _global = string.IsNullOrEmpty(GlobalClockKey) ? null : Clocks.Get(GlobalClockKey);
            }

            return _global;
        }
    }

    /// <summary>
    /// The factor on top of <see cref="Timing.Time.DeltaTime"/>: 0 when paused, else own scale × what the global
    /// clock adds to the frame delta (nothing more for the world clock, whose scale the delta already holds).
    /// </summary>
    public float EffectiveTimeScale
    {
        get
        {
            if (Paused)
            {
                return 0f;
            }

            var g = Global;
            return g == null ? TimeScale : TimeScale * g.FrameTimeScale;
        }
    }

    float ILocalTimeScale.LocalTimeScale => EffectiveTimeScale;

    /// <summary>The scaled frame delta as seen by this object.</summary>
    public float DeltaTime => Timing.Time.DeltaTime * EffectiveTimeScale;

    public bool IsLerping => _lerp.Active;

    /// <summary>Eases the own time scale from its current value to <paramref name="target"/> over <paramref name="seconds"/> of real time.</summary>
    public void LerpTimeScale(float target, float seconds, Ease ease = Ease.Linear)
    {
        if (!ClockMath.ValidScale(target, Name))
        {
            return;
        }

        seconds = ClockMath.ValidDuration(seconds, Name);
        if (seconds <= 0f)
        {
            TimeScale = target;
            return;
        }

        _lerp.Begin(TimeScale, target, seconds, ease);
        if (!_lerpRegistered)
        {
            var sys = TimeControlSystem.Current;
            if (sys == null)
            {
                Diagnostics.Log.Warning($"clock '{Name}': no TimeControlSystem is running; the time scale is set at once");
                TimeScale = target;
                return;
            }

            _lerpRegistered = true;
            sys.AddLerping(this);
        }
    }

    public void StopLerp() => _lerp.Active = false;

    /// <summary>Advances a running lerp; false once it is over (the system then lets go of the clock).</summary>
    internal bool AdvanceLerp(float realDelta)
    {
        if (!_lerp.Active || IsDestroyed)
        {
            _lerpRegistered = false;
            return false;
        }

        _timeScale = _lerp.Advance(realDelta);
        if (!_lerp.Active)
        {
            _lerpRegistered = false;
            return false;
        }

        return true;
    }
}
