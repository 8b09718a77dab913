using System.Numerics;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Tweens;

/// <summary>
/// Entry point of the tween engine: generic tweens, delayed calls, sequences, kill by target and the pool
/// capacity. Transform and material tweens are extension methods (<see cref="TransformTweens"/>,
/// <see cref="MaterialTweens"/>). Every creating call takes a duration and an ease and returns a handle to chain
/// settings on; the tween starts on the next tween update of the frame loop.
/// To tween a type of your own, implement <see cref="ITweenInterpolator{T}"/> once and call
/// <see cref="To{T}(Func{T}, Action{T}, T, float, ITweenInterpolator{T}, Ease)"/>, usually from an extension method
/// of your component (<c>image.TweenAlpha(0f, 0.3f)</c>) that also links the tween to the component's object.
/// </summary>
public static class Tweening
{
    private static bool _missingWarned;

    /// <summary>The ease of tweens created without one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Running top-level tweens and sequences.</summary>
    public static int ActiveCount => TweenSystem.Current?.ActiveCount ?? 0;

    /// <summary>Sizes the pools (tweens and sequences kept ready); see <see cref="TweenSystem.SetCapacity"/>.</summary>
    public static void SetCapacity(int tweens, int sequences) => TweenSystem.Current?.SetCapacity(tweens, sequences);

    public static TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration, Ease? ease = null) =>
        To(getter, setter, end, duration, FloatInterpolator.Instance, ease ?? DefaultEase);

    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, Ease? ease = null) =>
        To(getter, setter, end, duration, Vector2Interpolator.Instance, ease ?? DefaultEase);

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, Ease? ease = null) =>
        To(getter, setter, end, duration, Vector3Interpolator.Instance, ease ?? DefaultEase);

    public static TweenHandle To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration, Ease? ease = null) =>
        To(getter, setter, end, duration, Vector4Interpolator.Instance, ease ?? DefaultEase);

    public static TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, Ease? ease = null) =>
        To(getter, setter, end, duration, QuaternionInterpolator.Instance, ease ?? DefaultEase);

    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration, Ease? ease = null) =>
        To(getter, setter, end, duration, ColorInterpolator.Instance, ease ?? DefaultEase);

    /// <summary>
    /// The generic tween: from the getter's value at start to <paramref name="end"/> over <paramref name="duration"/>
    /// seconds, written through the setter every update. Give the tween a target or link (SetTarget, SetLink) so
    /// that it can be killed by target and dies with a destroyed object.
    /// </summary>
    public static TweenHandle To<T>(Func<T> getter, Action<T> setter, T end, float duration, ITweenInterpolator<T> interpolator, Ease ease)
    {
        if (getter == null || setter == null || interpolator == null)
        {
            Log.Warning("Tweening.To: getter, setter and interpolator are required; no tween created");
            return default;
        }

        var sys = System();
        if (sys == null)
        {
            return default;
        }

        var t = TweenPool<PropertyTween<T>>.Rent();
        t.Getter = getter;
        t.Setter = setter;
        t.Interpolator = interpolator;
        t.EndValue = end;
        return Start(sys, t, duration, ease);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (a tween: kill it to cancel).</summary>
    public static TweenHandle DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var sys = System();
        if (sys == null || callback == null)
        {
            return default;
        }

        var t = TweenPool<CallbackTween>.Rent();
        t.OnCompleteAction = callback;
        t.Delay = ValidTime(delay, "delay");
        t.Unscaled = unscaled;
        return Start(sys, t, 0f, Ease.Linear);
    }

    /// <summary>A new empty sequence; an empty one completes on its first update.</summary>
    public static SequenceHandle Sequence()
    {
        var sys = System();
        if (sys == null)
        {
            return default;
        }

        var s = TweenPool<Sequence>.Rent();
        s.Ease = Ease.Linear;
        sys.Add(s);
        return new SequenceHandle(s);
    }

    /// <summary>Kills the tweens whose target (or linked object) is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) =>
        target == null ? 0 : TweenSystem.Current?.Kill(target, complete) ?? 0;

    public static int KillAll(bool complete = false) => TweenSystem.Current?.KillAll(complete) ?? 0;

    internal static TweenHandle Start(TweenSystem sys, Tween t, float duration, Ease ease)
    {
        t.Duration = ValidTime(duration, "duration");
        t.Ease = ease;
        sys.Add(t);
        return new TweenHandle(t);
    }

    internal static TweenSystem? System()
    {
        var sys = TweenSystem.Current;
        if (sys == null && !_missingWarned)
        {
            _missingWarned = true;
            Log.Warning("no TweenSystem is running (EngineSetup registers one); tweens are ignored");
        }

        return sys;
    }

    internal static float ValidTime(float seconds, string what)
    {
        if (float.IsFinite(seconds) && seconds >= 0f)
        {
            return seconds;
        }

        Log.Warning($"tween {what} {seconds} is not a valid time; 0 is used");
        return 0f;
    }
}
