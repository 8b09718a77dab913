using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Tweens;

namespace Kirvane.Game.Player.Weapon;

/// <summary>
/// Swings the katana with tweens: up to one side of the cut point, a strike through it in the cut direction, and a
/// release back to rest, all scaled by the katana's weight. It also times the moment the blade reaches the cut point.
/// Positions and rotations are local to this object's parent; <c>angle</c> is 90 − the swipe angle.
/// </summary>
public sealed class MainWeaponTweenAnimator : Behaviour
{
    public Vector3 defaultLocalPosition;

    /// <summary>Rest rotation, Euler degrees.</summary>
    public Vector3 defaultLocalRotation;

    public Vector3 defaultSliceOffset;
    public float defaultDurationMultiplier = 1f;
    public float defaultPointReachedDelay = 1f;

    public Vector3 swingUpOffset;
    public Vector3 swingUpOffsetScale = Vector3.One;
    public float swingUpMoveDuration = 0.12f;
    public Ease swingUpMoveEase = Ease.OutQuad;
    public float swingUpMoveAmplitude = 0.4f;
    public float swingUpRotateDuration = 0.12f;
    public Ease swingUpRotateEase = Ease.OutQuad;

    /// <summary>Rotation after the aiming rotation, Euler degrees.</summary>
    public Vector3 swingUpRotateAmplitude;

    public float swingDownMoveDuration = 0.1f;
    public Ease swingDownMoveEase = Ease.InQuad;
    public float swingDownMoveAmplitude = 0.5f;
    public float swingDownRotateDuration = 0.1f;
    public Ease swingDownRotateEase = Ease.InQuad;

    /// <summary>Rotation after the aiming rotation, Euler degrees.</summary>
    public Vector3 swingDownRotateAmplitude;

    public float releaseMoveDuration = 0.2f;
    public Ease releaseMoveEase = Ease.OutQuad;
    public float releaseRotateDuration = 0.2f;
    public Ease releaseRotateEase = Ease.OutQuad;

    private SequenceHandle _swingUpSequence;
    private SequenceHandle _swordStrikeSequence;

    public event Action OnSwingUpStartEvent = static () => { };

    public event Action OnSwingUpFinishEvent = static () => { };

    public event Action OnSwingDownStartEvent = static () => { };

    public event Action OnSwingDownFinishEvent = static () => { };

    public event Action OnReleaseStartEvent = static () => { };

    public event Action OnReleaseFinishEvent = static () => { };

    public event Action OnAnimationStartEvent = static () => { };

    public event Action OnAnimationFinishEvent = static () => { };

    public event Action OnPointReachedEvent = static () => { };

    // The sequences' callbacks, made once: a strike is built for every swing, and a method group passed on is a
    // new delegate each time.
    private Action? _onAnimationStart;
    private Action? _onSwingUpStart;
    private Action? _onSwingUpFinish;
    private Action? _onSwingDownStart;
    private Action? _onSwingDownFinish;
    private Action? _onReleaseStart;
    private Action? _onReleaseFinish;
    private Action? _onPointReached;
    private Action? _onAnimationFinish;

    public MainWeaponAnimationType CurrentAnimationType { get; private set; }

    public bool IsAnimatingNow { get; private set; }

    public void TryAnimateSwingUp(float angle, Vector3 sliceOffset, float durationMultiplier)
    {
        switch (CurrentAnimationType)
        {
            case MainWeaponAnimationType.SwingUp:
                return;
            case MainWeaponAnimationType.SwingDown:
            case MainWeaponAnimationType.Release:
                // Its pending point-reached call dies with it.
                _swordStrikeSequence.Kill();
                break;
        }

        AnimateSwingUp(angle, sliceOffset, durationMultiplier);
    }

    public void TryAnimateSwordStrike(float angle, Vector3 sliceOffset, float durationMultiplier)
    {
        if (CurrentAnimationType != MainWeaponAnimationType.SwingUp || !_swingUpSequence.IsActive)
        {
            AnimateSwordStrike(angle, sliceOffset, durationMultiplier);
            return;
        }

        _swingUpSequence.OnComplete(PendingStrike.Take(this, angle, sliceOffset, durationMultiplier));
    }

    /// <summary>A strike asked for during a swing-up, started when the swing-up completes; kept for the next one after.</summary>
    private sealed class PendingStrike
    {
        private static readonly Stack<PendingStrike> Spare = new();

        private readonly Action _run;
        private MainWeaponTweenAnimator? _owner;
        private float _angle;
        private Vector3 _offset;
        private float _multiplier;

        private PendingStrike() => _run = Run;

        public static Action Take(MainWeaponTweenAnimator owner, float angle, Vector3 offset, float multiplier)
        {
            var p = Spare.Count > 0 ? Spare.Pop() : new PendingStrike();
            p._owner = owner;
            p._angle = angle;
            p._offset = offset;
            p._multiplier = multiplier;
            return p._run;
        }

        private void Run()
        {
            var owner = _owner;
            if (owner == null)
            {
                return;
            }

            var (angle, offset, multiplier) = (_angle, _offset, _multiplier);
            _owner = null;
            Spare.Push(this);
            owner.AnimateSwordStrike(angle, offset, multiplier);
        }
    }

    public void AnimateSwingUp(float angle, Vector3 sliceOffset, float durationMultiplier)
    {
        CurrentAnimationType = MainWeaponAnimationType.SwingUp;
        var m = defaultDurationMultiplier * durationMultiplier;
        var u = Aim(angle);
        var position = defaultLocalPosition + (sliceOffset + defaultSliceOffset + u * swingUpMoveAmplitude + swingUpOffset) * swingUpOffsetScale;
        var rotation = Quaternion.Multiply(MathEx.LookRotation(-u * swingUpMoveAmplitude, MathEx.Forward), MathEx.FromEuler(swingUpRotateAmplitude));

        _swingUpSequence = Tweening.Sequence()
            .SetLink(GameObject)
            .OnStart(_onAnimationStart ??= OnAnimationStart)
            .AppendCallback(_onSwingUpStart ??= OnSwingUpStart)
            .Append(Transform.LocalMoveTo(position, m * swingUpMoveDuration, swingUpMoveEase))
            .Join(Transform.LocalRotateTo(rotation, m * swingUpRotateDuration, swingUpRotateEase))
            .AppendCallback(_onSwingUpFinish ??= OnSwingUpFinish);
    }

    public void AnimateSwordStrike(float angle, Vector3 sliceOffset, float durationMultiplier)
    {
        CurrentAnimationType = MainWeaponAnimationType.SwingDown;
        var m = defaultDurationMultiplier * durationMultiplier;
        var u = Aim(angle);
        var position = defaultLocalPosition + sliceOffset + defaultSliceOffset - u * swingDownMoveAmplitude;
        var rotation = Quaternion.Multiply(MathEx.LookRotation(u * swingDownMoveAmplitude, MathEx.Back), MathEx.FromEuler(swingDownRotateAmplitude));

        // The point-reached call sits in the strike's own timeline, so killing the strike cancels it too.
        var pointReached = MathF.Max(0f, PointReachedDelay(durationMultiplier) - GetSwingUpDuration(durationMultiplier));
        _swordStrikeSequence = Tweening.Sequence()
            .SetLink(GameObject)
            .AppendCallback(_onSwingDownStart ??= OnSwingDownStart)
            .Append(Transform.LocalMoveTo(position, m * swingDownMoveDuration, swingDownMoveEase))
            .Join(Transform.LocalRotateTo(rotation, m * swingDownRotateDuration, swingDownRotateEase))
            .AppendCallback(_onSwingDownFinish ??= OnSwingDownFinish)
            .AppendCallback(_onReleaseStart ??= OnReleaseStart)
            .Append(Transform.LocalMoveTo(defaultLocalPosition, m * releaseMoveDuration, releaseMoveEase))
            .Join(Transform.LocalRotateTo(MathEx.FromEuler(defaultLocalRotation), m * releaseRotateDuration, releaseRotateEase))
            .AppendCallback(_onReleaseFinish ??= OnReleaseFinish)
            .InsertCallback(pointReached, _onPointReached ??= OnPointReached)
            .OnComplete(_onAnimationFinish ??= OnAnimationFinish);
    }

    /// <summary>Stops both sequences without completing them and forgets them.</summary>
    public void Kill()
    {
        _swingUpSequence.Kill();
        _swordStrikeSequence.Kill();
        _swingUpSequence = default;
        _swordStrikeSequence = default;
        CurrentAnimationType = MainWeaponAnimationType.None;
    }

    /// <summary>The point expressed in this object's own local space.</summary>
    public Vector3 GetPointTypeOffset(Vector3 point) => Transform.InverseTransformPoint(point);

    public float GetSwingUpDuration(float durationMultiplier) =>
        MathF.Max(swingUpMoveDuration, swingUpRotateDuration) * durationMultiplier * defaultDurationMultiplier;

    /// <summary>Time from the start of a swing-up to the blade reaching the cut point.</summary>
    public float PointReachedDelay(float durationMultiplier) => defaultDurationMultiplier * defaultPointReachedDelay * durationMultiplier;

    /// <summary>World up turned by <paramref name="angle"/> degrees about (0, 0, −1): for 90 − a swipe angle a, (cos a, sin a, 0).</summary>
    public static Vector3 Aim(float angle) => Vector3.Transform(MathEx.Up, MathEx.AngleAxis(angle, MathEx.Back));

    protected override void OnDestroy() => Kill();

    private void OnSwingUpStart()
    {
        CurrentAnimationType = MainWeaponAnimationType.SwingUp;
        OnSwingUpStartEvent();
    }

    private void OnSwingUpFinish()
    {
        CurrentAnimationType = MainWeaponAnimationType.None;
        OnSwingUpFinishEvent();
    }

    private void OnSwingDownStart()
    {
        CurrentAnimationType = MainWeaponAnimationType.SwingDown;
        OnSwingDownStartEvent();
    }

    private void OnSwingDownFinish()
    {
        CurrentAnimationType = MainWeaponAnimationType.None;
        OnSwingDownFinishEvent();
    }

    private void OnReleaseStart()
    {
        CurrentAnimationType = MainWeaponAnimationType.Release;
        OnReleaseStartEvent();
    }

    private void OnReleaseFinish()
    {
        CurrentAnimationType = MainWeaponAnimationType.None;
        OnReleaseFinishEvent();
    }

    private void OnAnimationStart()
    {
        IsAnimatingNow = true;
        OnAnimationStartEvent();
    }

    private void OnAnimationFinish()
    {
        CurrentAnimationType = MainWeaponAnimationType.None;
        IsAnimatingNow = false;
        OnAnimationFinishEvent();
    }

    private void OnPointReached() => OnPointReachedEvent();
}
