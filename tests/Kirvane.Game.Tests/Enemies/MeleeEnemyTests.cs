/*
 * Checks the plain melee enemy: its choice between following, attacking and standing idle, the
 * timing of a swing, and when a blow takes health. State tests give it the player as target and
 * run frames. Swing tests call OnBeforeAttack and Attack directly in place of animation events:
 * the first starts the swing, the second deals the damage.
 */
using System.Numerics;
using Kirvane.Game.Enemies;
using Xunit;

namespace Kirvane.Game.Tests.Enemies;

public sealed class MeleeEnemyTests : IDisposable
{
    private readonly EnemyFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The limit belongs to the reach: exactly 1.5 attacks, while 1.51 still follows.
    /// </summary>
    [Theory]
    [InlineData(1.5f, EnemyState.Attack)]
    [InlineData(1.49f, EnemyState.Attack)]
    [InlineData(1.51f, EnemyState.Follow)]
    [InlineData(6f, EnemyState.Follow)]
    public void TheStateFollowsTheDistanceToThePlayerWithTheAttackDistanceItselfInReach(float distance, EnemyState expected)
    {
        var e = _f.Enemy<MeleeEnemy>(new Vector3(0, 0, distance));
        e.attackDistance = 1.5f;
        e.Init();
        e.FollowTarget(_f.Player.GameObject);
        _f.Host.Run(3);

        Assert.Equal(expected, e.State);
    }

    [Fact]
    public void OnceThePlayerIsDeadTheEnemyStandsIdle()
    {
        var e = _f.Enemy<MeleeEnemy>(new Vector3(0, 0, 1f));
        e.Init();
        e.FollowTarget(_f.Player.GameObject);
        _f.Host.Run(3);
        Assert.Equal(EnemyState.Attack, e.State);

        // The enemy still has its target in reach, so the player's death alone has to end the
        // attack, and within one frame.
        _f.Player.Die();
        _f.Host.Run(1);
        Assert.Equal(EnemyState.Idle, e.State);
    }

    [Fact]
    public void AFrozenSwingKeepsItsRemainingTimeAndFinishesAfterTheUnfreeze()
    {
        var e = _f.Enemy<MeleeEnemy>(new Vector3(0, 0, 1f));
        e.attackDuration = 1f;
        e.Init();
        e.FollowTarget(_f.Player.GameObject);
        _f.Host.Run(2);

        e.OnBeforeAttack();
        // About 0.6 seconds of the one-second swing are left. The range allows for a few frames of
        // 0.02 either way.
        _f.Seconds(0.4f);
        e.Disable();
        var left = e.AttackTimeLeft;
        Assert.InRange(left, 0.55f, 0.65f);

        _f.Seconds(2f); // frozen far longer than the swing
        Assert.True(e.IsAttacking);
        // The time left is compared exactly, since a frozen swing must not lose even one frame.
        Assert.Equal(left, e.AttackTimeLeft);

        e.Enable();
        // Stopping 0.1 seconds short and then running 0.2 more brackets the end, which shows that
        // the swing resumes with what was left and neither ends early nor starts anew.
        _f.Seconds(left - 0.1f);
        Assert.True(e.IsAttacking);
        _f.Seconds(0.2f);
        Assert.False(e.IsAttacking);
    }

    /// <summary>
    /// The apply distance is 2.1, so a blow from 2.0 costs one health and a blow from 2.3 costs
    /// none. The enemy has no target set, so the result rests on the distance at the moment of
    /// Attack.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 1)]
    [InlineData(2.3f, 0)]
    public void TheBlowLandsOnlyWithinTheApplyDistance(float distance, int hits)
    {
        var e = _f.Enemy<MeleeEnemy>(new Vector3(distance, 0, 0));
        e.applyDistance = 2.1f;
        e.Init();
        var before = _f.Health;
        e.OnBeforeAttack();
        e.Attack();

        Assert.Equal(before - hits, _f.Health);
    }

    [Fact]
    public void ADeadEnemyLandsNoBlowFromALateAnimationEvent()
    {
        var e = _f.Enemy<MeleeEnemy>(new Vector3(0, 0, 1f));
        e.Init();
        var before = _f.Health;
        // Death comes first, then both events arrive late. At distance 1 the blow would be well
        // placed, so it is the dead state that has to stop it, and the swing must not even begin.
        e.Die();
        e.OnBeforeAttack();
        e.Attack();

        Assert.Equal(before, _f.Health);
        Assert.False(e.IsAttacking);
    }
}
