using System.Numerics;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.TimeControl;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Enemies;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Base of every enemy: its state with the animator trigger of each state, the tie to its sliceable body (a cut
/// that goes ahead freezes it, a cut that fails wakes it, a cut that divides it kills it), the pursuit that starts
/// after a random delay, visibility tests and the release of the held weapon. Kinds fill in the per-frame hooks.
/// </summary>
public abstract class Enemy : ExtendedBehaviour, IInitable, ITickable
{
    public EnemyModificator?[] modificators = [];
    public int wallMask;
    public Transform? attentionTarget;
    public float invisibilityOffset;
    public LocalClock? timeline;
    public FocusPoint? focusPoint;
    public CharacterSlicer? slicer;
    public RagdollObject? ragdoll;

    /// <summary>Shortest (x) and longest (y) delay in seconds between aggro and the start of pursuit.</summary>
    public Vector2 followDelay = new(0.2f, 0.6f);

    [Authored] protected Animator? animator;
    [Authored] protected Renderer[] graphics = [];

    public bool unparentWeaponAfterDie;
    public Transform? weaponTransform;
    public Rigidbody? weaponRigidbody;

    /// <summary>True while an off-screen pointer of the game screen tracks this enemy.</summary>
    public bool underSupervision;

    protected SceneObject? Target;

    private bool weaponUnparented;
    private EnemyState _state;
    private bool _initialised;

    public event Action<Enemy> OnDeath = static _ => { };

    public event Action<Enemy> OnDeactivate = static _ => { };

    public EnemyState State
    {
        get => _state;
        protected set
        {
            if (_state == value)
            {
                return;
            }

            _state = value;
            OnStateChanged();
        }
    }

    public IReadOnlyList<Renderer> Graphics => graphics;

    public Transform? GetAttentionTarget => attentionTarget;

    public CharacterSlicer? Slicer => slicer;

    public FocusPoint? GetFocusPoint => focusPoint;

    public RagdollObject? RagdollObject => ragdoll;

    public Animator? EnemyAnimator => animator;

    public SceneObject? CurrentTarget => Target;

    public bool IsDead => _state == EnemyState.Dead;

    /// <summary>Assembly of a template: the animator and renderers are protected and set here once.</summary>
    public void SetViews(Animator? enemyAnimator, Renderer[] renderers)
    {
        animator = enemyAnimator;
        graphics = renderers ?? [];
    }

    public override void Tick(float deltaTime)
    {
        ProcessState(deltaTime);
        ValidateState(deltaTime);
    }

    public override void Init()
    {
        if (_initialised)
        {
            Log.Warning($"Enemy '{Name}': Init called again; the enemy is already wired");
            return;
        }

        _initialised = true;
        if (Component.Exists(slicer))
        {
            var s = slicer!;
            s.OnValidateSlice += () => _state != EnemyState.Dead;
            s.OnBeforeSlice += Disable;
            s.OnBeforeActivatingSlice += outcome =>
            {
                if (!outcome.Sliced)
                {
                    Enable();
                }
            };
            s.OnAfterSlice += (_, _) => Die();
            s.OnAfterSlice += ModifySlicedObjects;
        }
        else
        {
            Log.Warning($"Enemy '{Name}': no slicer; it cannot be cut");
        }

        for (var i = 0; i < modificators.Length; i++)
        {
            if (Component.Exists(modificators[i]))
            {
                modificators[i]!.Init(this);
            }
        }

        var body = Component.Exists(slicer) ? slicer!.GetRagdollObject : null;
        if (Component.Exists(body))
        {
            body!.OnDeactivate += () => OnDeactivate(this);
        }

        if (unparentWeaponAfterDie && Component.Exists(slicer))
        {
            slicer!.OnSliceComplete += UnparentWeapon;
        }

        if (Component.Exists(slicer))
        {
            SlicesDataCollector.I.RegisterSlicer(slicer!);
        }
    }

    /// <summary>Starts pursuit of <paramref name="target"/> after the random follow delay.</summary>
    public void FollowTarget(SceneObject target) => _ = FollowAfterDelay(target);

    public virtual void Enable()
    {
        if (_state == EnemyState.Dead)
        {
            return;
        }

        State = EnemyState.Enabled;
        Singleton<StarterBehaviour>.I?.AddTickable(this);
        if (Component.Exists(animator))
        {
            animator!.Enabled = true;
        }
    }

    public virtual void Disable()
    {
        if (_state == EnemyState.Dead)
        {
            return;
        }

        State = EnemyState.Disabled;
        Singleton<StarterBehaviour>.I?.RemoveTickable(this);
        if (Component.Exists(animator))
        {
            animator!.Enabled = false;
        }
    }

    public virtual void Die()
    {
        if (_state == EnemyState.Dead)
        {
            return;
        }

        Disable();
        OnDeath(this);
        Views.Find<IEnemiesCountView>()?.ChangeEnemiesCount(-1);
        Counters.Add("game.enemies_killed");
        if (FeelOptions.HitStop) EngineLoop.Current?.HitStop(FeelOptions.HitStopSeconds);
        State = EnemyState.Dead;
        UnparentWeapon();
    }

    /// <summary>
    /// Lets a dead enemy fall by its death clip instead of its ragdoll: death stops the animator, this runs it again
    /// on the final "Dead" state. Nothing for a living enemy or one without an animator.
    /// </summary>
    public void PlayDeathClip()
    {
        if (_state != EnemyState.Dead || !Component.Exists(animator))
        {
            return;
        }

        animator!.Enabled = true;
        var hash = AnimatorHashesContainer.Get(EnemyState.Dead);
        if (animator.HasParameter(hash))
        {
            animator.SetTrigger(hash);
        }
    }

    /// <summary>True when the attention point lies on the screen of the player camera, widened by the offset.</summary>
    public bool IsVisible()
    {
        var camera = MainCamera();
        if (camera == null)
        {
            return false;
        }

        var v = camera.WorldToViewportPoint(AttentionPosition());
        return IsInsideViewport(v, invisibilityOffset);
    }

    /// <summary>The viewport test of <see cref="IsVisible"/>: in front of the camera and inside the widened screen.</summary>
    public static bool IsInsideViewport(Vector3 viewport, float margin) =>
        viewport.Z > 0f && viewport.X > -margin && viewport.X < 1f + margin && viewport.Y > -margin && viewport.Y < 1f + margin;

    /// <summary>True when a wall lies between the attention point and the player's special-weapon point.</summary>
    public bool IsBehindWall()
    {
        var player = Player.I;
        var point = player?.SpecialWeaponPoint;
        if (point == null || point.IsDestroyed)
        {
            return false;
        }

        var from = AttentionPosition();
        var to = point.Transform.Position - from;
        var distance = to.Length();
        if (distance < 1e-5f)
        {
            return false;
        }

        return Physics.Raycast(from, to / distance, out _, distance, wallMask, QueryTriggers.Ignore);
    }

    public void SetSharedMaterial(Material material)
    {
        for (var i = 0; i < graphics.Length; i++)
        {
            if (Component.Exists(graphics[i]))
            {
                graphics[i].SharedMaterial = material;
            }
        }
    }

    /// <summary>Lets the held weapon fall where it is.</summary>
    public void UnparentWeapon()
    {
        if (weaponUnparented || weaponTransform == null || weaponTransform.GameObject.IsDestroyed)
        {
            return;
        }

        weaponTransform.SetParent(Transform.Parent, worldPositionStays: true);
        if (Component.Exists(weaponRigidbody))
        {
            weaponRigidbody!.IsKinematic = false;
        }

        weaponUnparented = true;
    }

    /// <summary>The first add-on whose exact type is <typeparamref name="T"/> (a subclass does not match).</summary>
    public T? GetModificator<T>() where T : EnemyModificator
    {
        for (var i = 0; i < modificators.Length; i++)
        {
            var m = modificators[i];
            if (m != null && m.GetType() == typeof(T))
            {
                return (T)m;
            }
        }

        return null;
    }

    protected abstract void ProcessState(float deltaTime);

    protected abstract void ValidateState(float deltaTime);

    protected virtual void OnStateChanged()
    {
        if (!Component.Exists(animator))
        {
            return;
        }

        // A trigger of an earlier state that the controller could not take (it was already in that state) would
        // otherwise fire later and cut the new state's animation short, e.g. a stale "Follow" aborting a shot.
        for (var s = EnemyState.Idle; s <= EnemyState.Dead; s++)
        {
            var other = AnimatorHashesContainer.Get(s);
            if (s != _state && animator!.HasParameter(other))
            {
                animator.ResetTrigger(other);
            }
        }

        var hash = AnimatorHashesContainer.Get(_state);
        if (animator!.HasParameter(hash))
        {
            animator.SetTrigger(hash);
        }
    }

    protected virtual void ModifySlicedObjects(BaseSlicer slicedNeg, BaseSlicer slicedPos)
    {
        if (Component.Exists(animator))
        {
            animator!.Enabled = false;
        }

        var other = Component.Exists(slicedPos) ? slicedPos.GetComponent<Enemy>() : null;
        if (other != null && Component.Exists(other.animator))
        {
            other.animator!.Enabled = false;
        }
    }

    /// <summary>Turns the enemy about y toward <paramref name="point"/> by at most <paramref name="maxRadians"/>.</summary>
    protected void TurnTowards(Vector3 point, float maxRadians)
    {
        var to = point - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f)
        {
            return;
        }

        var forward = Transform.Forward;
        forward.Y = 0f;
        forward = MathEx.NormalizeSafe(forward, MathEx.Forward);
        var turned = RotateTowards(forward, Vector3.Normalize(to), maxRadians);
        Transform.Rotation = MathEx.LookRotation(turned);
    }

    /// <summary>Rotates a horizontal unit vector toward another by at most <paramref name="maxRadians"/>.</summary>
    protected static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(dot);
        if (angle <= maxRadians || angle < 1e-5f)
        {
            return to;
        }

        // Left-handed with y up: a positive cross y turns clockwise seen from above, which is a positive yaw.
        var sign = Vector3.Cross(from, to).Y >= 0f ? 1f : -1f;
        var yaw = MathF.Atan2(from.X, from.Z) + sign * maxRadians;
        return new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
    }

    /// <summary>Horizontal distance between two points (heights ignored).</summary>
    protected static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    protected Vector3 AttentionPosition() =>
        attentionTarget != null && !attentionTarget.GameObject.IsDestroyed ? attentionTarget.Position : Transform.Position;

    protected static Camera? MainCamera()
    {
        var cam = PlayerCamera.I?.GetMainCamera;
        return Component.Exists(cam) ? cam : null;
    }

    private void UnparentWeapon(SliceOutcome outcome)
    {
        if (!outcome.Sliced)
        {
            return;
        }

        UnparentWeapon();
        if (SceneObject.Exists(outcome.PositiveObject) && outcome.PositiveObject!.GetComponent<Enemy>() is { } other)
        {
            other.UnparentWeapon();
        }
    }

    private async Task FollowAfterDelay(SceneObject target)
    {
        if (_state == EnemyState.Dead)
        {
            return;
        }

        var wait = Rng.Range(followDelay.X, followDelay.Y);
        try
        {
            await Await.Seconds(wait);
        }
        catch (OperationCanceledException)
        {
            // The scene went away during the delay.
            return;
        }

        if (_state == EnemyState.Dead || IsDestroyed)
        {
            return;
        }

        Target = target;
        State = EnemyState.Follow;
        Singleton<StarterBehaviour>.I?.AddTickable(this);
    }
}
