using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Timing;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Katanas;
using Kirvane.Game.Slicing;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Player.Weapon;

/// <summary>
/// The katana. Once per frame it decides whether to strike: the best sliceable target in a box in front of the
/// player, else the nearest enemy when it is close and in front. A strike swings the blade and cuts what lies in a
/// blade-shaped volume along one plane when the blade reaches its cut point.
/// </summary>
public sealed class MainWeapon : Behaviour
{
    public MainWeaponTweenAnimator? tweenAnimator;
    public MainWeaponHideAnimator? weaponHideAnimator;
    public MainWeaponSlicerFinder? slicerFinder;
    public MainWeaponSlicesDetector? slicesDetector;
    public SceneObject? viewContainer;
    public RagdollObject? ragdollObject;

    /// <summary>True: sweep the strike volume when the swing starts and schedule the cut for the blade's arrival.</summary>
    public bool isDelayedSlice;

    public Vector3 animationOffset;

    /// <summary>
    /// Where the nearest enemy is, if any; the enemy manager sets it. Without it the katana only aims at sliceable
    /// targets and never makes the fallback strike.
    /// </summary>
    public static Func<Transform?>? NearestEnemySource;

    private Transform? _parentCashed;
    private Vector3 _localPositionCashed;
    private Quaternion _localRotationCashed = Quaternion.Identity;
    private float _lastSwipeTime = KatanaGeometry.NeverTime;
    private bool _isSwordStrikeAnimated;
    private bool _initialised;

#pragma warning disable CS0067 // the special-weapon button listens; a slice does not raise it yet
    public event Action<SliceableTrigger> OnSlice = static _ => { };
#pragma warning restore CS0067

    public float LastSwipeAngle { get; private set; }

    public MainWeaponView? View { get; private set; }

    public MainWeaponAttributes Attributes { get; private set; } = new();

    public bool Activated { get; set; } = true;

    public RagdollObject? RagdollObject => ragdollObject;

    public MainWeaponTweenAnimator? TweenAnimator => tweenAnimator;

    public MainWeaponHideAnimator? HideAnimator => weaponHideAnimator;

    public MainWeaponSlicesDetector? SlicesDetector => slicesDetector;

    public SceneObject? ViewContainer => Component.Exists(tweenAnimator) ? tweenAnimator!.GameObject : null;

    /// <summary>Game-clock start of the last strike.</summary>
    public float LastSwipeTime => _lastSwipeTime;

    public void Init()
    {
        _parentCashed = Transform.Parent;
        _localPositionCashed = Transform.LocalPosition;
        _localRotationCashed = Transform.LocalRotation;
        if (!isDelayedSlice && Component.Exists(tweenAnimator) && !_initialised)
        {
            tweenAnimator!.OnPointReachedEvent += OnPointReached;
        }

        _initialised = true;
    }

    public void LateTick(float deltaTime)
    {
        if (!Activated)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        if (KatanaGeometry.IsCoolingDown(now, _lastSwipeTime, Attributes.AttackSpeed))
        {
            return;
        }

        var enemy = NearestEnemySource?.Invoke();
        var hasEnemy = enemy != null && !enemy.GameObject.IsDestroyed;
        var minPriority = hasEnemy ? 1 : 0;
        var slicePoint = SlicePointPosition();
        if (Component.Exists(slicerFinder) &&
            slicerFinder!.TryCalculateAttackAngle(slicePoint, Attributes.AttackDistance * 0.6f, minPriority, out var s))
        {
            var a = KatanaGeometry.TargetSwipeAngle(s, Rng.Range(0, 2), LastSwipeAngle, Attributes.MinAngleOffset);
            Animate(a);
            return;
        }

        var camera = PlayerCamera.I;
        if (!hasEnemy || camera == null)
        {
            return;
        }

        var v = enemy!.Position - camera.Transform.Position;
        v.Y = 0f;
        var angle2Enemy = MathEx.Angle(camera.Forward, v);
        var reach = MathEx.Project(v, camera.PathDirection).Length();
        if (reach > Attributes.AttackDistance || angle2Enemy > Attributes.MinAttackAngle)
        {
            return;
        }

        Animate(GetSliceAngle(angle2Enemy));
    }

    /// <summary>Starts a strike with the given swipe angle.</summary>
    public void Animate(float angle)
    {
        LastSwipeAngle = KatanaGeometry.Reduce(angle);
        _lastSwipeTime = Time.TimeSinceStart;
        var weight = Attributes.WeaponWeight;
        Sounds.At(GameSound.KatanaSwing, Transform.Position, Sounds.PitchFor(weight, 1f));
        if (Component.Exists(tweenAnimator))
        {
            var offset = tweenAnimator!.GetPointTypeOffset(SlicePointPosition());
            tweenAnimator.TryAnimateSwingUp(90f - LastSwipeAngle, offset, weight);
            tweenAnimator.TryAnimateSwordStrike(90f - LastSwipeAngle, offset, weight);
        }

        if (isDelayedSlice && Component.Exists(slicesDetector))
        {
            var d = Component.Exists(tweenAnimator)
                ? tweenAnimator!.defaultPointReachedDelay * weight * tweenAnimator.defaultDurationMultiplier
                : 0f;
            slicesDetector!.Slice(angle, d);
        }
    }

    /// <summary>Swipe angle for the fallback strike at an enemy <paramref name="angle2Enemy"/> degrees off the view.</summary>
    public float GetSliceAngle(float angle2Enemy) =>
        KatanaGeometry.FallbackSwipeAngle(angle2Enemy, Attributes.MinAttackAngle, Rng.Range(0, 4), LastSwipeAngle, Attributes.MinAngleOffset);

    /// <summary>Equips a katana; the new attributes apply from the next frame.</summary>
    public void SetData(KatanaData? data)
    {
        if (data == null)
        {
            Log.Warning("MainWeapon.SetData: no katana data; the current katana stays");
            return;
        }

        Attributes = data.Attributes;
        if (Component.Exists(slicesDetector))
        {
            slicesDetector!.Distance = Attributes.SliceDistance;
        }

        SetView(data.ViewPrefab);
    }

    public void SetView(MainWeaponView? template)
    {
        if (template == null)
        {
            return;
        }

        if (Component.Exists(View))
        {
            View!.Deactivate();
            SceneObject.Destroy(View.GameObject);
        }

        var parent = SceneObject.Exists(viewContainer) ? viewContainer!.Transform : Transform;
        var view = SceneObject.Instantiate(template, parent);
        view.Transform.LocalPosition = Vector3.Zero;
        view.Transform.LocalRotation = Quaternion.Identity;
        view.Transform.LocalScale = Vector3.One;
        view.GameObject.SetActive(true);
        View = view;
        view.Activate();
    }

    public void Respawn()
    {
        Activated = true;
        if (Component.Exists(ragdollObject))
        {
            ragdollObject!.SetRagdollActive(false);
        }

        Transform.SetParent(_parentCashed, worldPositionStays: false);
        Transform.LocalPosition = _localPositionCashed;
        Transform.LocalRotation = _localRotationCashed;
    }

    /// <summary>Plays one closing strike and blocks every later attack in this scene.</summary>
    public void Disable()
    {
        if (!Activated)
        {
            return;
        }

        if (!_isSwordStrikeAnimated && Component.Exists(tweenAnimator))
        {
            tweenAnimator!.TryAnimateSwordStrike(90f - LastSwipeAngle, animationOffset, Attributes.WeaponWeight);
            _isSwordStrikeAnimated = true;
        }

        _lastSwipeTime = KatanaGeometry.ForeverTime;
    }

    private void OnPointReached()
    {
        if (Component.Exists(slicesDetector))
        {
            slicesDetector!.Slice(LastSwipeAngle, 0f);
        }
    }

    private Vector3 SlicePointPosition() =>
        Component.Exists(slicesDetector) ? slicesDetector!.GetSlicePointPosition() : Transform.Position;
}
