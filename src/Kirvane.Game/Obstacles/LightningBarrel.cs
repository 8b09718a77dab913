using System.Numerics;
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Enemies;
using Kirvane.Game.Slicing.Fading;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Obstacles;

/// <summary>
/// A barrel whose blast throws no props: it gathers the enemies in reach and a bolt jumps from the barrel to the
/// nearest and on from enemy to enemy, nearest first, killing one per link until a link would be longer than
/// <see cref="chainMinLength"/>; the rest stay alive.
/// </summary>
public sealed class LightningBarrel : ExplodingBarrel
{
    protected override GameSound BlastSound => GameSound.BarrelLightning;

    public MaterialsFadingAnimator? burnedAnimator;

    /// <summary>Template of one bolt; each link fires a copy from its start to its end.</summary>
    public LightningBolt? lightningChainFx;

    public Vector3 chainOffset = new(0f, 1.1f, 0f);
    public float chainDelay = 0.08f;

    /// <summary>The longest link allowed.</summary>
    public float chainMinLength = 4f;

    public List<Enemy> explodedEnemies = new();

    private readonly List<float> _distances = new();

    protected override void OnExplode()
    {
        base.OnExplode();
        explodedEnemies = new List<Enemy>();
    }

    protected override async Task ExplodeTask()
    {
        await ExplodeEnemies();
        await ExplodeBarrels();
        OnAfterExplode();
    }

    protected override void ExplodeEnemy(Enemy enemy) => explodedEnemies.Add(enemy);

    protected override void OnAfterExplode()
    {
        base.OnAfterExplode();
        if (explodedEnemies.Count == 0)
        {
            return;
        }

        SortByDistance(explodedEnemies, _positionCashed, _distances);
        Chain(explodedEnemies, Await.SceneToken).Forget("lightning chain");
    }

    private async Task Chain(List<Enemy> enemies, CancellationToken token)
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!Component.Exists(enemy))
            {
                return;
            }

            var start = i == 0 ? _positionCashed : (Component.Exists(enemies[i - 1]) ? enemies[i - 1].Transform.Position : _positionCashed) + chainOffset;
            var end = enemy.Transform.Position + chainOffset;
            if (Vector3.Distance(start, end) > chainMinLength)
            {
                return;
            }

            // One killed in the meantime gains no kill here, but still falls and burns.
            Kill(enemy);
            Fall(enemy, pushed: false);
            burnedAnimator?.Animate(enemy.Graphics);
            Fire(start, end);
            await Await.Seconds(chainDelay, token);
        }
    }

    private void Fire(Vector3 start, Vector3 end)
    {
        if (!Component.Exists(lightningChainFx))
        {
            return;
        }

        var bolt = SceneObject.Instantiate(lightningChainFx!, Transform);
        bolt.StartTransform = null;
        bolt.EndTransform = null;
        bolt.StartPoint = start;
        bolt.EndPoint = end;
        bolt.GameObject.SetActive(true);
        bolt.Enabled = true;
        bolt.Regenerate();
    }
}
