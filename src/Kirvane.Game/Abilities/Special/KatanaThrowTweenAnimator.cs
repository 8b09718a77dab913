/*
 * Builds the two tween sequences that frame a katana throw, both in the local space of the
 * transform passed in. KatanaThrowSpecial awaits the swing while the katana still hangs from the
 * hand, then detaches it for the flight, and awaits the release once it is parented back. Nothing
 * is remembered between the calls: the fields are only settings, and each sequence is linked to
 * the moved object.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Game.Abilities.Special;

/// <summary>The swing that lets the katana go and the return to rest in the hand.</summary>
public sealed class KatanaThrowTweenAnimator : Behaviour
{
    public Vector3 defaultLocalPosition;
    public Vector3 defaultSliceOffset;
    public float durationMultiplier = 1f;
    public float swingUpMoveDuration = 0.12f;
    public Ease swingUpMoveEase = Ease.OutQuad;
    public float swingUpMoveAmplitude = 0.35f;
    public float swingUpRotateDuration = 0.12f;
    public Ease swingUpRotateEase = Ease.OutQuad;
    public Vector3 swingUpRotateAmplitude;
    public float swingDownMoveDuration = 0.1f;
    public Ease swingDownMoveEase = Ease.InQuad;
    public float swingDownMoveAmplitude = 0.3f;
    public float swingDownRotateDuration = 0.1f;
    public Ease swingDownRotateEase = Ease.InQuad;
    public Vector3 swingDownRotateAmplitude;
    public float releaseMoveDuration = 0.2f;
    public Ease releaseMoveEase = Ease.OutQuad;
    public float releaseRotateDuration = 0.2f;
    public Ease releaseRotateEase = Ease.OutQuad;

    /// <summary>
    /// Both ends of the swing lie on the aim direction, around the rest position shifted by the two
    /// offsets: with the defaults the katana rises 0.35 along it, then drops to 0.3 on the opposite
    /// side. Each move shares its step with a rotation, so at multiplier 1 the swing lasts 0.12 +
    /// 0.1 = 0.22 seconds.
    /// </summary>
    public TweenHandle AnimateSwing(Transform container, float angle, Vector3 sliceOffset)
    {
        var u = MainWeaponTweenAnimator.Aim(angle);
        var m = durationMultiplier;
        var up = defaultLocalPosition + sliceOffset + defaultSliceOffset + u * swingUpMoveAmplitude;
        var upRotation = Quaternion.Multiply(MathEx.LookRotation(-u * swingUpMoveAmplitude, MathEx.Forward), MathEx.FromEuler(swingUpRotateAmplitude));
        var down = defaultLocalPosition + sliceOffset + defaultSliceOffset - u * swingDownMoveAmplitude;
        return Tweening.Sequence()
            .SetLink(container.GameObject)
            .Append(container.LocalMoveTo(up, m * swingUpMoveDuration, swingUpMoveEase))
            .Join(container.LocalRotateTo(upRotation, m * swingUpRotateDuration, swingUpRotateEase))
            .Append(container.LocalMoveTo(down, m * swingDownMoveDuration, swingDownMoveEase))
            .Join(container.LocalRotateTo(MathEx.FromEuler(swingDownRotateAmplitude), m * swingDownRotateDuration, swingDownRotateEase));
    }

    /// <summary>
    /// Starts from wherever the transform is now, so the caller parents the katana back with its
    /// world pose kept before calling this.
    /// </summary>
    public TweenHandle AnimateRelease(Transform container) =>
        Tweening.Sequence()
            .SetLink(container.GameObject)
            .Append(container.LocalMoveTo(defaultLocalPosition, durationMultiplier * releaseMoveDuration, releaseMoveEase))
            .Join(container.LocalRotateTo(Quaternion.Identity, durationMultiplier * releaseRotateDuration, releaseRotateEase));
}
