using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Game.Player.Weapon;

/// <summary>The katana's visual in the hand, with an optional trail shown while attacking and an optional slash effect.</summary>
public class MainWeaponView : WeaponViewBase
{
    /// <summary>Colour of this katana's effects (also used by the thrown katana).</summary>
    public Color baseColor = Color.White;

    public SceneObject? trailObject;

    /// <summary>Slash effect played at the start of every strike; re-parented under the camera on activation.</summary>
    public ParticleSystem? fxOnSwingDown;

    private MainWeaponTweenAnimator? _subscribed;

    protected override void OnActivate()
    {
        base.OnActivate();
        var animator = Player.I?.MainWeapon?.TweenAnimator;
        if (Component.Exists(animator) && _subscribed == null)
        {
            animator!.OnAnimationStartEvent += OnBeginAttack;
            animator.OnAnimationFinishEvent += OnEndAttack;
            animator.OnSwingDownStartEvent += AnimateSlash;
            _subscribed = animator;
        }

        var camera = PlayerCamera.I;
        if (Component.Exists(fxOnSwingDown) && camera != null)
        {
            fxOnSwingDown!.Transform.SetParent(camera.Transform, worldPositionStays: true);
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_subscribed != null)
        {
            _subscribed.OnAnimationStartEvent -= OnBeginAttack;
            _subscribed.OnAnimationFinishEvent -= OnEndAttack;
            _subscribed.OnSwingDownStartEvent -= AnimateSlash;
            _subscribed = null;
        }

        // The slash effect lives under the camera; it goes with the view it belongs to.
        if (Component.Exists(fxOnSwingDown) && !fxOnSwingDown!.Transform.IsChildOf(Transform))
        {
            SceneObject.Destroy(fxOnSwingDown.GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            OnDeactivate();
        }
    }

    protected virtual void OnBeginAttack()
    {
        if (SceneObject.Exists(trailObject))
        {
            trailObject!.SetActive(true);
        }
    }

    protected virtual void OnEndAttack()
    {
        if (SceneObject.Exists(trailObject))
        {
            trailObject!.SetActive(false);
        }
    }

    /// <summary>Lays the slash effect across the cut at the slice point and plays it.</summary>
    protected virtual void AnimateSlash()
    {
        if (!Component.Exists(fxOnSwingDown))
        {
            return;
        }

        var weapon = Player.I?.MainWeapon;
        var r = weapon != null ? weapon.LastSwipeAngle + 180f : 180f;
        var fx = fxOnSwingDown!.Transform;
        if (weapon?.SlicesDetector != null)
        {
            fx.Position = weapon.SlicesDetector.GetSlicePointPosition();
        }

        fx.LocalRotation = MathEx.AngleAxis(r, MathEx.Forward);
        var e = MathEx.ToEuler(fx.Rotation);
        fx.Rotation = MathEx.FromEuler(0f, e.Y, e.Z);
        fxOnSwingDown.Play();
    }
}
