using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Content.Levels;

/// <summary>
/// How the katana is held and framed in first person: camera lens, the resting pose under the camera and the swing
/// tuning. Shared by every player so the arenas and the levels read the same.
/// </summary>
/// <remarks>
/// The game runs in a tall window, so the horizontal view is narrow (about 41° at a 68° vertical field of view):
/// the rest pose keeps the guard well inside the right edge and lets only the pommel run off the bottom corner.
/// The blade leans up-left and away with its flat turned toward the eye; an edge-on blade reads as a thin line.
/// </remarks>
public static class FirstPersonKatana
{
    public const float FieldOfView = 68f;

    /// <summary>Close enough that the guard and wrap at the bottom corner are never clipped by the near plane.</summary>
    public const float NearClip = 0.03f;

    /// <summary>Where the guard rests, in the camera's space.</summary>
    public static readonly Vector3 RestGrip = new(0.13f, -0.25f, 0.46f);

    /// <summary>Where the blade's tip points at rest, in the camera's space (right of and below the view's centre).</summary>
    public static readonly Vector3 RestTipAim = new(0.07f, 0.02f, 1.0f);

    /// <summary>Where the guard passes during a strike, in the camera's space: in front of the cut, a little low.</summary>
    public static readonly Vector3 StrikeCentre = new(0.03f, -0.1f, 0.75f);

    public static void SetUpCamera(Camera camera)
    {
        camera.FieldOfView = FieldOfView;
        camera.NearClip = NearClip;
    }

    /// <summary>The view container under the weapon object, with its animator tuned and standing in the rest pose.</summary>
    public static MainWeaponTweenAnimator BuildHolder(SceneObject weaponObject, Vector3 slicePointInCamera)
    {
        var holder = weaponObject.CreateChild("KatanaHolder", RestGrip);
        var animator = holder.AddComponent<MainWeaponTweenAnimator>();
        var rest = RestRotation();
        animator.defaultLocalPosition = RestGrip;
        animator.defaultLocalRotation = MathEx.ToEuler(rest);
        holder.Transform.LocalRotation = rest;

        // Swings add the slice point as seen from the holder's own frame; cancel that at rest so the guard passes
        // through the strike centre whatever the rest pose is.
        var sliceFromHolder = Vector3.Transform(slicePointInCamera - RestGrip, Quaternion.Inverse(rest));
        animator.defaultSliceOffset = StrikeCentre - RestGrip - sliceFromHolder;

        animator.defaultPointReachedDelay = 0.24f;
        animator.swingUpMoveDuration = 0.14f;
        animator.swingUpRotateDuration = 0.14f;
        animator.swingUpMoveAmplitude = 0.22f;
        animator.swingUpOffsetScale = new Vector3(0.5f, 0.8f, 0.6f);
        // Raised: tip tilted away from the eye and the flat turned toward it, so the wind-up shows the whole blade
        // and the strike turns over the far side of the guard, never through the camera.
        animator.swingUpRotateAmplitude = new Vector3(55f, 0f, 50f);
        animator.swingDownMoveDuration = 0.12f;
        animator.swingDownRotateDuration = 0.12f;
        animator.swingDownMoveAmplitude = 0.2f;
        animator.swingDownRotateAmplitude = new Vector3(-45f, 0f, -50f);
        animator.releaseMoveDuration = 0.22f;
        animator.releaseRotateDuration = 0.22f;
        animator.swingUpMoveEase = Ease.OutCubic;
        animator.swingDownMoveEase = Ease.InQuad;
        // The return to rest settles rather than stopping dead: the follow-through of the cut.
        animator.releaseMoveEase = Ease.OutBack;
        animator.releaseRotateEase = Ease.OutCubic;
        return animator;
    }

    /// <summary>
    /// Rest rotation of the holder. The view's blade runs along the holder's −z with the edge along +y, so the
    /// holder looks away from the tip; the edge faces down-left, across the line of sight.
    /// </summary>
    public static Quaternion RestRotation()
    {
        var blade = Vector3.Normalize(RestTipAim - RestGrip);
        var toEye = Vector3.Normalize(-RestGrip);
        var edge = Vector3.Normalize(Vector3.Cross(toEye, blade));
        if (edge.Y > 0f)
        {
            edge = -edge;
        }

        return MathEx.LookRotation(-blade, edge);
    }
}
