using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Tweens;

/// <summary>
/// Transform tweens. Each takes its start value when it starts (after any delay), is linked to the transform's
/// object (a destroyed object kills it with one warning) and is found by <see cref="Tweening.Kill(object, bool)"/>
/// with the transform or its object as the target.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static TweenHandle MoveTo(this Transform transform, Vector3 end, float duration, Ease? ease = null) =>
        Make(transform, TransformProperty.Position, end, Quaternion.Identity, false, duration, ease);

    /// <summary>Moves to a local position.</summary>
    public static TweenHandle LocalMoveTo(this Transform transform, Vector3 end, float duration, Ease? ease = null) =>
        Make(transform, TransformProperty.LocalPosition, end, Quaternion.Identity, false, duration, ease);

    /// <summary>Moves by a world offset, blending with other moves on the same transform (each adds its own change).</summary>
    public static TweenHandle MoveBy(this Transform transform, Vector3 offset, float duration, Ease? ease = null) =>
        Make(transform, TransformProperty.Position, offset, Quaternion.Identity, true, duration, ease);

    /// <summary>Moves by a local offset, blending with other moves on the same transform.</summary>
    public static TweenHandle LocalMoveBy(this Transform transform, Vector3 offset, float duration, Ease? ease = null) =>
        Make(transform, TransformProperty.LocalPosition, offset, Quaternion.Identity, true, duration, ease);

    /// <summary>Turns the shortest way to a world rotation.</summary>
    public static TweenHandle RotateTo(this Transform transform, Quaternion end, float duration, Ease? ease = null) =>
        Make(transform, TransformProperty.Rotation, default, Quaternion.Normalize(end), false, duration, ease);

    /// <summary>Turns to world Euler angles (degrees) the shortest way.</summary>
    public static TweenHandle RotateTo(this Transform transform, Vector3 eulerDegrees, float duration, Ease? ease = null) =>
        RotateTo(transform, MathEx.FromEuler(eulerDegrees), duration, ease);

    /// <summary>Turns the shortest way to a local rotation.</summary>
    public static TweenHandle LocalRotateTo(this Transform transform, Quaternion end, float duration, Ease? ease = null) =>
        Make(transform, TransformProperty.LocalRotation, default, Quaternion.Normalize(end), false, duration, ease);

    /// <summary>
    /// Turns to local Euler angles (degrees): <see cref="RotateMode.Fast"/> the shortest way,
    /// <see cref="RotateMode.Beyond360"/> by interpolating the angles (whole turns count).
    /// </summary>
    public static TweenHandle LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration, Ease? ease = null, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? LocalRotateTo(transform, MathEx.FromEuler(eulerDegrees), duration, ease)
            : Make(transform, TransformProperty.LocalEulerAngles, eulerDegrees, Quaternion.Identity, false, duration, ease);

    /// <summary>Adds Euler degrees to the local angles (spins: 360 on y is one whole turn; loop it for a spinner).</summary>
    public static TweenHandle LocalRotateBy(this Transform transform, Vector3 eulerDegrees, float duration, Ease? ease = null) =>
        Make(transform, TransformProperty.LocalEulerAngles, eulerDegrees, Quaternion.Identity, false, duration, ease).SetRelative();

    /// <summary>Scales to a local scale.</summary>
    public static TweenHandle ScaleTo(this Transform transform, Vector3 end, float duration, Ease? ease = null) =>
        Make(transform, TransformProperty.LocalScale, end, Quaternion.Identity, false, duration, ease);

    /// <summary>Scales uniformly to <paramref name="end"/> on every axis.</summary>
    public static TweenHandle ScaleTo(this Transform transform, float end, float duration, Ease? ease = null) =>
        ScaleTo(transform, new Vector3(end), duration, ease);

    /// <summary>
    /// Punches the local position out along <paramref name="punch"/> and swings back to where it started.
    /// <paramref name="vibrato"/>: number of swings; <paramref name="elasticity"/> 0..1: how far swings go back past the start.
    /// </summary>
    public static TweenHandle PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Oscillate(transform, TransformProperty.LocalPosition, false, punch, duration, vibrato, elasticity, true);

    /// <summary>Punches the local scale (a pop) and returns to the start scale.</summary>
    public static TweenHandle PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Oscillate(transform, TransformProperty.LocalScale, false, punch, duration, vibrato, elasticity, true);

    /// <summary>Punches the local rotation by Euler degrees and returns to the start rotation.</summary>
    public static TweenHandle PunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Oscillate(transform, TransformProperty.LocalRotation, false, punchDegrees, duration, vibrato, elasticity, true);

    /// <summary>Shakes the local position randomly within <paramref name="strength"/> per axis and returns to the start.</summary>
    public static TweenHandle ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Oscillate(transform, TransformProperty.LocalPosition, true, strength, duration, vibrato, 1f, fadeOut);

    public static TweenHandle ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, fadeOut);

    /// <summary>Shakes the local rotation within <paramref name="strengthDegrees"/> per axis and returns to the start.</summary>
    public static TweenHandle ShakeRotation(this Transform transform, float duration, Vector3 strengthDegrees, int vibrato = 10, bool fadeOut = true) =>
        Oscillate(transform, TransformProperty.LocalRotation, true, strengthDegrees, duration, vibrato, 1f, fadeOut);

    /// <summary>Shakes the local scale and returns to the start scale.</summary>
    public static TweenHandle ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Oscillate(transform, TransformProperty.LocalScale, true, strength, duration, vibrato, 1f, fadeOut);

    /// <summary>Kills the tweens running on this transform or its object; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        Tweening.Kill(transform, complete) + Tweening.Kill(transform.GameObject, complete);

    private static TweenHandle Make(Transform transform, TransformProperty property, Vector3 end, Quaternion endRotation, bool blendable, float duration, Ease? ease)
    {
        if (!Valid(transform, end) || !MathEx.IsFinite(endRotation))
        {
            return default;
        }

        var sys = Tweening.System();
        if (sys == null)
        {
            return default;
        }

        var t = TweenPool<TransformTween>.Rent();
        t.Transform = transform;
        t.Property = property;
        t.EndVector = end;
        t.EndRotation = endRotation;
        t.Blendable = blendable;
        t.Target = transform;
        t.Link = transform.GameObject;
        return Tweening.Start(sys, t, duration, ease ?? Tweening.DefaultEase);
    }

    private static TweenHandle Oscillate(Transform transform, TransformProperty property, bool shake, Vector3 strength, float duration, int vibrato, float elasticity, bool fadeOut)
    {
        if (!Valid(transform, strength))
        {
            return default;
        }

        var sys = Tweening.System();
        if (sys == null)
        {
            return default;
        }

        var t = TweenPool<OscillationTween>.Rent();
        t.Transform = transform;
        t.Property = property;
        t.IsShake = shake;
        t.Strength = strength;
        t.Vibrato = Math.Max(1, vibrato);
        t.Elasticity = float.IsFinite(elasticity) ? MathEx.Clamp01(elasticity) : 1f;
        t.FadeOut = fadeOut;
        t.Target = transform;
        t.Link = transform.GameObject;
        return Tweening.Start(sys, t, duration, Ease.Linear);
    }

    private static bool Valid(Transform? transform, Vector3 value)
    {
        if (!Component.Exists(transform))
        {
            Diagnostics.Log.Warning("transform tween on a missing (null or destroyed) transform; no tween created");
            return false;
        }

        if (!MathEx.IsFinite(value))
        {
            Diagnostics.Log.Warning($"transform tween on '{transform!.Name}': {value} is not finite; no tween created");
            return false;
        }

        return true;
    }
}
