using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Timer = Kirvane.Game.Frame.Timers.Timer;

namespace Kirvane.Game.Enemies;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// A shooter: it stands its ground, turns toward the player for its aiming time, plays its shot (whose animation
/// event fires the missile) and recovers for its shooting time, over and over. The tutorial shooter fires the
/// moment it is woken and its first missile is pointed out by the tutorial.
/// </summary>
public class RangeEnemy : Enemy
{
    public EnemyBullet? enemyBulletPrefab;
    public Transform? bulletSpawnPoint;
    public bool needTutorialBullet;
    public Vector2 followDuration = new(1.2f, 2f);
    public Vector2 shootDuration = new(0.8f, 1.2f);
    public float angularSpeed = 0.5f;

    private Vector2 buffer;
    private readonly List<EnemyBullet> _pool = new();

    public Timer? ShootTimer { get; private set; }

    public Timer? FollowTimer { get; private set; }

    public IReadOnlyList<EnemyBullet> BulletPool => _pool;

    /// <summary>Missiles fired by this enemy.</summary>
    public int ShotsFired { get; private set; }

    public override void Init()
    {
        base.Init();
        if (needTutorialBullet)
        {
            buffer = followDuration;
            followDuration = Vector2.Zero;
        }

        var timers = TimerDistributor.I;
        if (timers == null)
        {
            Log.Warning($"RangeEnemy '{Name}': no timer pool in the scene; it will not shoot");
        }
        else
        {
            FollowTimer = timers.GenerateTimer(Rng.Range(followDuration.X, followDuration.Y), () => State = EnemyState.Attack);
            ShootTimer = timers.GenerateTimer(Rng.Range(shootDuration.X, shootDuration.Y), () => State = EnemyState.Follow);
        }

        InitBulletPool();
    }

    /// <summary>A ready copy of the missile next to the enemy (the boss archer draws from it).</summary>
    public virtual void InitBulletPool()
    {
        if (enemyBulletPrefab == null || _pool.Count > 0)
        {
            return;
        }

        var b = SceneObject.Instantiate(enemyBulletPrefab, Transform.Parent);
        b.GameObject.SetActive(false);
        _pool.Add(b);
    }

    /// <summary>Animation event: the moment of the shot.</summary>
    public void OnShootAnimationEvent() => Attack();

    public virtual void Attack()
    {
        if (IsDead)
        {
            return;
        }

        if (needTutorialBullet)
        {
            followDuration = buffer;
        }

        if (ValidateAttack() && enemyBulletPrefab != null)
        {
            var spawn = bulletSpawnPoint != null && !bulletSpawnPoint.GameObject.IsDestroyed ? bulletSpawnPoint : Transform;
            var bullet = SceneObject.Instantiate(enemyBulletPrefab, spawn.Position, Quaternion.Identity, Transform.Parent);
            bullet.GameObject.SetActive(true);
            bullet.Init();
            if (needTutorialBullet)
            {
                bullet.SetBulletTutorial();
            }

            var forward = Transform.Forward;
            var aimed = Vector3.Transform(forward, MathEx.AngleAxis(Rng.Range(-1f, 1f), Vector3.UnitX));
            bullet.Transform.Rotation = MathEx.LookRotation(aimed);
            bullet.Launch(aimed);
            Sounds.At(GameSound.BulletFire, spawn.Position);
            ShotsFired++;
            Counters.Add("game.enemy_shots");
        }

        ShootTimer?.Run();
    }

    public override void Die()
    {
        if (IsDead)
        {
            return;
        }

        if (needTutorialBullet)
        {
            BulletHint()?.HideBulletHint();
        }

        base.Die();
    }

    /// <summary>True when the enemy stands inside the player camera's view.</summary>
    protected bool ValidateAttack()
    {
        var camera = MainCamera();
        if (camera == null)
        {
            return false;
        }

        var v = camera.WorldToViewportPoint(Transform.Position);
        return v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > 0f;
    }

    protected override void ProcessState(float deltaTime)
    {
        if (State != EnemyState.Follow || Target == null || Target.IsDestroyed)
        {
            return;
        }

        var scale = Component.Exists(timeline) ? timeline!.EffectiveTimeScale : 1f;
        TurnTowards(Target.Transform.Position, angularSpeed * deltaTime * scale);
    }

    protected override void ValidateState(float deltaTime)
    {
        var player = Player.I;
        if (player == null || player.IsDead)
        {
            State = EnemyState.Idle;
        }
        else if (State == EnemyState.Idle)
        {
            State = EnemyState.Follow;
        }
    }

    protected override void OnStateChanged()
    {
        base.OnStateChanged();
        switch (State)
        {
            case EnemyState.Idle:
            case EnemyState.Dead:
                FollowTimer?.Pause();
                ShootTimer?.Pause();
                break;
            case EnemyState.Follow:
                FollowTimer?.Run();
                break;
            case EnemyState.Disabled:
                // The aiming timer stops too: a frozen shooter must not move on to its shot while frozen.
                FollowTimer?.Pause();
                ShootTimer?.Pause();
                break;
            case EnemyState.Enabled:
                ShootTimer?.Run();
                break;
        }
    }

    protected override void OnDestroy()
    {
        FollowTimer?.Pause();
        FollowTimer?.Remove();
        ShootTimer?.Pause();
        ShootTimer?.Remove();
        base.OnDestroy();
    }

    private static IBulletHint? BulletHint() => Views.Find<IBulletHint>();
}
