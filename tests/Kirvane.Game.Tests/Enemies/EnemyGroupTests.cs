/*
 * Checks how a group of three enemies wakes, freezes and reports that it is cleared. The
 * constructor wires the enemies, the aggro volume and two counting handlers before it initialises
 * the group. Tests then call the group's methods directly, as if the player had entered the
 * volume, and read the counters and the lists of alive and active enemies.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Game.Enemies;
using Kirvane.Game.Player;
using Xunit;

namespace Kirvane.Game.Tests.Enemies;

public sealed class EnemyGroupTests : IDisposable
{
    private readonly EnemyFixture _f = new();
    private readonly EnemyGroup _group;
    private readonly PlayerTriggerDetecter _volume;
    private readonly PlayerTrigger _trigger;
    private readonly MeleeEnemy[] _enemies;
    private int _cleared;
    private int _aggro;

    public EnemyGroupTests()
    {
        _trigger = _f.Player.GameObject.AddComponent<PlayerTrigger>();
        _trigger.component = _f.Player;
        _volume = new SceneObject("aggro").AddComponent<PlayerTriggerDetecter>();
        _group = new SceneObject("group").AddComponent<EnemyGroup>();
        _group.aggroTrigger = _volume;
        // At 8 units or more the enemies are out of striking reach, so a woken one is expected to
        // follow and not to attack.
        _enemies = [_f.Enemy<MeleeEnemy>(new Vector3(0, 0, 8)), _f.Enemy<MeleeEnemy>(new Vector3(2, 0, 8)), _f.Enemy<MeleeEnemy>(new Vector3(-2, 0, 8))];
        _group.enemies = _enemies;
        _group.OnCleared += _ => _cleared++;
        _group.OnAggroTrigger += _ => _aggro++;
        // Init comes last because the group needs its enemies and volume by then. The enemies are
        // not initialised here one by one.
        _group.Init();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void EnteringTheVolumeTwiceWakesTheGroupOnceAndSkipsTheDead()
    {
        // This enemy dies before the group wakes, so it must be missing from the active list and
        // stay dead through both calls.
        _enemies[2].Die();
        _group.SetupEnemies(_trigger);
        _group.SetupEnemies(_trigger);
        _f.Host.Run(3);

        Assert.Equal(1, _aggro);
        Assert.Equal(new Enemy[] { _enemies[0], _enemies[1] }, _group.ActiveEnemies);
        Assert.Equal(EnemyState.Follow, _enemies[0].State);
        Assert.Equal(EnemyState.Dead, _enemies[2].State);
    }

    [Fact]
    public void AGroupIsClearedExactlyOnceEvenWhenADeathIsReportedTwice()
    {
        _group.SetupEnemies(_trigger);
        foreach (var e in _enemies)
        {
            e.Die();
        }

        // Both enemies have already been reported by their own deaths. The second repeat is for
        // the last one to die, when the group is already empty, so a bare check for an empty list
        // would raise the event again.
        _group.RemoveDeadEnemy(_enemies[0]);
        _group.RemoveDeadEnemy(_enemies[2]);

        Assert.Equal(1, _cleared);
        Assert.Empty(_group.AliveEnemies);
        Assert.Empty(_group.ActiveEnemies);
    }

    [Fact]
    public void AGroupKilledBeforeThePlayerArrivesIsClearedWithoutEverWaking()
    {
        // SetupEnemies is never called here, so deaths have to be counted from Init onwards and
        // not from the moment the group wakes.
        foreach (var e in _enemies)
        {
            e.Die();
        }

        Assert.Equal(1, _cleared);
        Assert.Equal(0, _aggro);
    }

    [Fact]
    public void FreezingStopsEveryEnemyAndUnfreezingLetsThemGoOn()
    {
        _group.SetupEnemies(_trigger);
        _f.Host.Run(3);
        // State and tick list are read with no frame in between, so the freeze must take effect
        // within the call itself.
        _group.FreezeEnemies(true);
        Assert.All(_enemies, e => Assert.Equal(EnemyState.Disabled, e.State));
        Assert.All(_enemies, e => Assert.False(_f.Starter.ContainsTickable(e)));

        // The enemies go back to following without a second SetupEnemies, which means that a
        // freeze keeps their target.
        _group.FreezeEnemies(false);
        _f.Host.Run(2);
        Assert.All(_enemies, e => Assert.Equal(EnemyState.Follow, e.State));
    }
}
