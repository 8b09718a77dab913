using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.TimeControl;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Game.Enemies;

/// <summary>
/// The scene's living enemies. Each late frame: the nearest enemy along the level path (never an idle one) gets
/// the player blocker and is what the katana falls back to; far enemies are switched off; enemies near the camera
/// run on a slower local clock, eased in and out once per crossing of the distance.
/// </summary>
public sealed class EnemyManager : Singleton<EnemyManager>, ILateTickable
{
    public const float LERP_START_TOLERANCE = 0.0001f;
    public const float LERP_START_NUDGE = 0.01f;

    public PlayerBlocker? blocker;
    public float showEnemyDistance = 60f;
    public float slowDownDistance = 3f;
    public float slowTimeScale = 0.7f;
    public float normalTimeScale = 1f;
    public float slowLerpDuration = 0.3f;

    private readonly List<Enemy> enemies = new();
    private readonly List<Enemy> _sorted = new();
    private readonly List<float> _sortKeys = new();
    private readonly Action<Enemy> _remove;
    private static readonly Func<Transform?> NearestEnemyTransform = static () =>
        I?.NearestEnemy is { } e && !e.IsDestroyed ? e.Transform : null;

    public EnemyManager() => _remove = Remove;

    public Enemy? NearestEnemy { get; private set; }

    public IReadOnlyList<Enemy> Enemies => enemies;

    public override void Init() => MainWeapon.NearestEnemySource = NearestEnemyTransform;

    public void Register(Enemy enemy)
    {
        if (enemy == null || enemies.Contains(enemy))
        {
            return;
        }

        enemies.Add(enemy);
        enemy.OnDeath += _remove;
    }

    /// <summary>The registered enemies nearest to the camera first (equal distances keep registration order).</summary>
    public List<Enemy> GetClosestEnemies(int count)
    {
        var camera = PlayerCamera.I;
        var origin = camera != null ? camera.Transform.Position : Vector3.Zero;
        _sorted.Clear();
        _sortKeys.Clear();
        for (var i = 0; i < enemies.Count; i++)
        {
            // Insertion sort: stable, and the lists are short.
            var d = Vector3.Distance(origin, enemies[i].Transform.Position);
            var at = _sortKeys.Count;
            while (at > 0 && _sortKeys[at - 1] > d)
            {
                at--;
            }

            _sortKeys.Insert(at, d);
            _sorted.Insert(at, enemies[i]);
        }

        var n = Math.Min(Math.Max(count, 0), _sorted.Count);
        return _sorted.GetRange(0, n);
    }

    public override void LateTick(float deltaTime)
    {
        var camera = PlayerCamera.I;
        var p = camera != null ? camera.ProjectPoint : Vector3.Zero;
        var d = camera != null ? camera.PathDirection : Vector3.UnitZ;
        var best = NearestEnemy != null ? Vector3.Dot(NearestEnemy.Transform.Position - p, d) : float.MaxValue;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            var position = enemy.Transform.Position;
            var f = Vector3.Dot(position - p, d);
            if (f < best && enemy.State != EnemyState.Idle)
            {
                NearestEnemy = enemy;
                best = f;
            }

            var distance = Vector3.Distance(p, position);
            AdjustTimeScale(enemy.timeline, distance);
            var show = distance < showEnemyDistance;
            if (enemy.GameObject.ActiveSelf != show)
            {
                enemy.GameObject.SetActive(show);
            }
        }

        if (Component.Exists(blocker))
        {
            blocker!.Recalculate(NearestEnemy, d);
        }
    }

    /// <summary>Starts one lerp of the clock toward the scale for <paramref name="distance"/> when it sits at the other one.</summary>
    public void AdjustTimeScale(LocalClock? clock, float distance)
    {
        if (!Component.Exists(clock))
        {
            return;
        }

        if (distance < slowDownDistance)
        {
            TryLerp(clock!, normalTimeScale, slowTimeScale);
        }
        else
        {
            TryLerp(clock!, slowTimeScale, normalTimeScale);
        }
    }

    private void TryLerp(LocalClock clock, float from, float to)
    {
        if (MathF.Abs(clock.EffectiveTimeScale - from) > LERP_START_TOLERANCE)
        {
            return;
        }

        clock.TimeScale += LERP_START_NUDGE;
        clock.LerpTimeScale(to, slowLerpDuration);
    }

    private void Remove(Enemy enemy)
    {
        if (ReferenceEquals(NearestEnemy, enemy))
        {
            NearestEnemy = null;
        }

        enemies.Remove(enemy);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(MainWeapon.NearestEnemySource, NearestEnemyTransform))
        {
            MainWeapon.NearestEnemySource = null;
        }

        base.OnDestroy();
    }
}
