using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame.Utils;

namespace Kirvane.Game.Enemies.Bosses;

/// <summary>
/// A boss shooter: each shot is a fan of pooled missiles spread evenly over ±<see cref="fanAngle"/> about the
/// vertical. A missile flies for <see cref="bulletLaunchDuration"/> seconds, shrinks away and returns to the pool;
/// a missile that was cut is never handed out again.
/// </summary>
public sealed class ArcherBossEnemy : RangeEnemy
{
    public int bulletsCount = 1;
    public float fanAngle = 45f;
    public float bulletLaunchDuration = 2f;
    public float scaleDownDuration = 0.3f;
    public Ease scaleDownEase = Ease.InQuad;

    private Pool<EnemyBullet>? _bullets;

    public Pool<EnemyBullet>? Bullets => _bullets;

    /// <summary>Volleys fired (for tests and the run counters).</summary>
    public int VolleysFired { get; private set; }

    /// <summary>
    /// Yaw of bullet <paramref name="index"/> of <paramref name="count"/>, in degrees, spread evenly over
    /// −<paramref name="fan"/> … +<paramref name="fan"/>. A lone bullet flies straight ahead: at the fan's edge it
    /// would always miss to one side.
    /// </summary>
    public static float VolleyAngle(int index, int count, float fan)
    {
        if (count <= 1)
        {
            return 0f;
        }

        var step = 2f * fan / (count - 1);
        return step * index - fan;
    }

    public override void InitBulletPool()
    {
        if (_bullets != null)
        {
            return;
        }

        if (enemyBulletPrefab == null)
        {
            Log.Warning($"ArcherBossEnemy '{Name}': no missile template; it will not shoot");
            return;
        }

        _bullets = new Pool<EnemyBullet>(enemyBulletPrefab, Math.Max(1, bulletsCount), Transform.Parent);
    }

    public override void Attack()
    {
        if (IsDead)
        {
            return;
        }

        if (ValidateAttack() && _bullets != null)
        {
            var spawn = bulletSpawnPoint != null && !bulletSpawnPoint.GameObject.IsDestroyed ? bulletSpawnPoint : Transform;
            var forward = Transform.Forward;
            var n = Math.Max(1, bulletsCount);
            for (var i = 0; i < n; i++)
            {
                var direction = Vector3.Transform(forward, MathEx.AngleAxis(VolleyAngle(i, n, fanAngle), Vector3.UnitY));
                Fire(TakeBullet(), spawn.Position, direction);
            }

            VolleysFired++;
            Counters.Add("game.enemy_shots");
        }

        ShootTimer?.Run();
    }

    /// <summary>An uncut missile from the pool; cut ones met on the way are destroyed.</summary>
    public EnemyBullet TakeBullet()
    {
        var bullet = _bullets!.Get();
        while (bullet.WasCut)
        {
            SceneObject.Destroy(bullet.GameObject);
            bullet = _bullets.Get();
        }

        return bullet;
    }

    private void Fire(EnemyBullet bullet, Vector3 at, Vector3 direction)
    {
        var t = bullet.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        t.Position = at;
        t.Rotation = MathEx.LookRotation(direction);
        bullet.ResetForFlight();
        bullet.Launch(direction);
        var pool = _bullets!;
        t.ScaleTo(Vector3.Zero, scaleDownDuration, scaleDownEase).SetDelay(bulletLaunchDuration).OnComplete(() =>
        {
            if (bullet.IsDestroyed)
            {
                return;
            }

            t.LocalScale = Vector3.One;
            bullet.Disable();
            pool.Release(bullet);
        });
    }
}
