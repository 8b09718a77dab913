using System.Numerics;
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Timing;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Game.Abilities.Special;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// The katana throw: the player's own katana swings, leaves the hand, flies flat and spinning along the view,
/// cutting what it passes, turns at a wall or at its range, comes back to a point before the player and returns
/// to the hand. The automatic strikes wait meanwhile. (The class name's sixth letter is a Cyrillic a: it is the
/// name the game has always used for this weapon.)
/// </summary>
public sealed class KatanаThrowSpecial : SpecialWeapon, ILateTickable
{
    public SceneObject? Container;
    public ParticleSystem? ThrowFx;
    public KatanaThrowTweenAnimator? TweenAnimator;
    public KatanaThrowTriggerDetector? TriggerDetector;
    public Vector3 KatanaViewOffset;

    /// <summary>The return target in the player camera's local space.</summary>
    public Vector3 FinalPointOffset = new(0f, -0.3f, 1.2f);

    /// <summary>x: distance to the return target that ends the return; y: the longest outward flight.</summary>
    public Vector2 ThrowLengthRange = new(0.6f, 10f);

    /// <summary>x: slowest speed; y: fastest (metres per second).</summary>
    public Vector2 ThrowSpeedRange = new(5f, 18f);

    public float SpeedDownLength = 6f;
    public float RotationSpeed = 1080f;

    [NotCopied]
    public Transform? WeaponViewParentCashed;

    public Vector3 MoveDirection;

    public KatanaThrowState State;

    [NotCopied]
    public CancellationTokenSource? DestroyCancellation;

    private bool _registeredLate;

    public override SpecialAbilityType GetAbilityType() => SpecialAbilityType.KatanaThrow;

    public override void Init()
    {
        base.Init();
        if (TriggerDetector != null)
        {
            TriggerDetector.Init(this);
            TriggerDetector.OnTriggerWallEvent -= RegisterWallTrigger;
            TriggerDetector.OnTriggerWallEvent += RegisterWallTrigger;
            TriggerDetector.Deactivate();
        }

        SetFxVisible(false);
    }

    /// <summary>A wall met on the way out turns the blade back at once.</summary>
    public void RegisterWallTrigger()
    {
        if (State == KatanaThrowState.FromPlayer)
        {
            State = KatanaThrowState.ToPlayer;
        }
    }

    public override void LateTick(float deltaTime)
    {
        // The spin: about the carrier's own up axis, in the late part of the frame.
        if (State != KatanaThrowState.None && Container != null && !Container.IsDestroyed)
        {
            var t = Container.Transform;
            t.Rotation = Quaternion.Multiply(MathEx.AngleAxis(RotationSpeed * deltaTime, MathEx.Up), t.Rotation);
        }
    }

    protected override void Use(SceneObject? launchPoint)
    {
        DestroyCancellation?.Dispose();
        DestroyCancellation = new CancellationTokenSource();
        FrameTasks.Run(UsingLoop, DestroyCancellation.Token, "KatanaThrow").Forget("KatanaThrow");
    }

    protected override void OnDestroy()
    {
        DestroyCancellation?.Cancel();
        if (_registeredLate && Singleton<StarterBehaviour>.IsExist)
        {
            Singleton<StarterBehaviour>.I!.RemoveLateTickable(this);
        }
    }

    private async Task UsingLoop(CancellationToken token)
    {
        var weapon = Player.I?.MainWeapon;
        var view = weapon?.ViewContainer;
        if (weapon == null || view == null || Container == null)
        {
            return;
        }

        Using = true;
        weapon.Activated = false;
        if (ThrowFx != null && weapon.View != null)
        {
            ThrowFx.StartColor = weapon.View.baseColor;
        }

        if (!_registeredLate)
        {
            Singleton<StarterBehaviour>.I?.AddLateTickable(this);
            _registeredLate = true;
        }

        try
        {
            await ThrowingLoop(weapon, view, token);
        }
        finally
        {
            // Also when the use is cut short: the katana must never stay detached or the strikes switched off.
            if (WeaponViewParentCashed != null && !view.IsDestroyed && view.Transform.Parent != WeaponViewParentCashed && !WeaponViewParentCashed.GameObject.IsDestroyed)
            {
                view.Transform.SetParent(WeaponViewParentCashed, true);
            }

            State = KatanaThrowState.None;
            Using = false;
            if (!weapon.IsDestroyed && Player.I is { IsDead: false })
            {
                weapon.Activated = true;
            }

            TriggerDetector?.Deactivate();
            SetFxVisible(false);
            DestroyCancellation?.Cancel();
        }
    }

    private async Task ThrowingLoop(MainWeapon weapon, SceneObject view, CancellationToken token)
    {
        await BeforeThrowLoop(weapon, view, token);
        TriggerDetector?.Activate();
        SetFxVisible(true);
        await FromPlayerMovingLoop(token);
        await ToPlayerMovingLoop(token);
        SetFxVisible(false);
        await AfterThrowLoop(view, token);
    }

    private async Task BeforeThrowLoop(MainWeapon weapon, SceneObject view, CancellationToken token)
    {
        var p = weapon.SlicesDetector != null ? weapon.SlicesDetector.GetSlicePointPosition() : view.Transform.Position;
        weapon.TweenAnimator?.Kill();
        WeaponViewParentCashed = view.Transform.Parent;
        State = KatanaThrowState.BeforeThrow;
        if (TweenAnimator != null)
        {
            await Await.Tween(TweenAnimator.AnimateSwing(view.Transform, 90f, view.Transform.InverseTransformPoint(p)), token);
        }

        var yaw = MathEx.ToEuler(view.Transform.Rotation).Y;
        var container = Container!.Transform;
        container.Rotation = MathEx.AngleAxis(yaw, MathEx.Up);
        container.Position = p;
        view.Transform.SetParent(container, false);
        view.Transform.LocalPosition = KatanaViewOffset;
        view.Transform.LocalRotation = MathEx.AngleAxis(-90f, MathEx.Forward);
        var camera = PlayerCamera.I;
        var forward = camera != null ? camera.Transform.Forward : container.Forward;
        forward.Y = 0f;
        MoveDirection = MathEx.NormalizeSafe(forward, MathEx.Forward);
    }

    private async Task FromPlayerMovingLoop(CancellationToken token)
    {
        State = KatanaThrowState.FromPlayer;
        var length = 0f;
        var span = MathF.Max(1e-4f, ThrowLengthRange.Y - SpeedDownLength);
        while (State == KatanaThrowState.FromPlayer && length < ThrowLengthRange.Y)
        {
            var t = Math.Clamp((length - SpeedDownLength) / span, 0f, 1f);
            var step = Time.DeltaTime * (ThrowSpeedRange.Y - t * (ThrowSpeedRange.Y - ThrowSpeedRange.X));
            length += step;
            Container!.Transform.Position += MoveDirection * step;
            await Await.NextFrame(token);
        }
    }

    private async Task ToPlayerMovingLoop(CancellationToken token)
    {
        State = KatanaThrowState.ToPlayer;
        var speed = 0f;
        var acceleration = (ThrowSpeedRange.Y - ThrowSpeedRange.X) / MathF.Max(1e-4f, ThrowLengthRange.Y - SpeedDownLength);
        await Await.NextFrame(token);
        while (true)
        {
            speed = Math.Clamp(speed + Time.DeltaTime * acceleration, ThrowSpeedRange.X, ThrowSpeedRange.Y);
            var container = Container!.Transform;
            var target = ReturnTarget(container.Position);
            var d = target - container.Position;
            d.Y = 0f;
            var distance = d.Length();
            MoveDirection = MathEx.NormalizeSafe(d, MoveDirection);

            // Never past the target in one long frame: the blade keeps its height and stops at it.
            container.Position += MoveDirection * MathF.Min(speed * Time.DeltaTime, distance);
            if (!(distance > ThrowLengthRange.X))
            {
                return;
            }

            await Await.NextFrame(token);
        }
    }

    private async Task AfterThrowLoop(SceneObject view, CancellationToken token)
    {
        if (WeaponViewParentCashed != null && !WeaponViewParentCashed.GameObject.IsDestroyed)
        {
            view.Transform.SetParent(WeaponViewParentCashed, true);
        }

        if (TweenAnimator != null)
        {
            await Await.Tween(TweenAnimator.AnimateRelease(view.Transform), token);
        }

        State = KatanaThrowState.None;
    }

    private Vector3 ReturnTarget(Vector3 fallback)
    {
        var camera = PlayerCamera.I;
        return camera == null ? fallback : camera.Transform.Position + Vector3.Transform(FinalPointOffset, camera.Transform.Rotation);
    }

    private void SetFxVisible(bool visible)
    {
        if (ThrowFx != null && !ThrowFx.IsDestroyed)
        {
            ThrowFx.GameObject.SetActive(visible);
        }
    }
}
