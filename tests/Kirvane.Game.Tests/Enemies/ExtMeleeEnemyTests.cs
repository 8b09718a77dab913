/*
 * Checks the melee enemy that pauses before and after its blows. A shared helper places it within
 * reach of the player and starts it on its target; the tests then let time pass and count the
 * blows dealt. Killing it has to cancel the running routine, while a freeze followed by an
 * unfreeze has to let the fight go on, provided that a target was ever given.
 */
using System.Numerics;
using Kirvane.Game.Enemies;
using Xunit;

namespace Kirvane.Game.Tests.Enemies;

public sealed class ExtMeleeEnemyTests : IDisposable
{
    private readonly EnemyFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// At distance 1 the enemy is within both the attack distance of 1.5 and the damage distance of
    /// 2 from the start. Each delay has equal bounds, so its length is exact and the blows can be
    /// timed.
    /// </summary>
    private ExtMeleeEnemy InReach(float before, float after, float attack = 0.4f)
    {
        var e = _f.Enemy<ExtMeleeEnemy>(new Vector3(0, 0, 1f));
        e.attackDistance = 1.5f;
        e.applyDamageDistance = 2f;
        e.attackDuration = attack;
        e.beforeAttackDelay = new Vector2(before, before);
        e.afterAttackDelay = new Vector2(after, after);
        e.Init();
        e.FollowTarget(_f.Player.GameObject);
        return e;
    }

    [Fact]
    public void AnEnemyAlreadyInReachSkipsTheChaseAndPausesBeforeItsFirstBlow()
    {
        var e = InReach(before: 0.5f, after: 0.5f);
        var seen = new List<EnemyState>();
        // Twenty frames are 0.4 seconds, still inside the pause of 0.5. Changes of state are
        // recorded, not every frame, and Follow is tolerated as the very first entry alone.
        for (var i = 0; i < 20; i++)
        {
            _f.Host.Run(1);
            if (seen.Count == 0 || seen[^1] != e.State)
            {
                seen.Add(e.State);
            }
        }

        Assert.DoesNotContain(EnemyState.Follow, seen.Skip(1));
        Assert.Equal(EnemyState.Idle, seen[^1]);
        Assert.Equal(0, e.BlowsDealt);

        // The total is now 1.4 seconds. The first blow fits within 0.5 + 0.4 = 0.9, and after the
        // closing pause of 0.5 the next one still has its own opening pause ahead, so the count is
        // exactly 1.
        _f.Seconds(1f);
        Assert.Equal(1, e.BlowsDealt);
    }

    [Fact]
    public void KilledDuringThePauseBeforeABlowItNeverDealsIt()
    {
        var e = InReach(before: 0.6f, after: 0.2f);
        _f.Seconds(0.3f);
        Assert.Equal(EnemyState.Idle, e.State);
        var health = _f.Health;

        e.Die();
        // Three seconds would be plenty for the remaining pause and the swing, so a blow left
        // pending by the kill would show up here.
        _f.Seconds(3f);

        Assert.Equal(health, _f.Health);
        Assert.Equal(0, e.BlowsDealt);
        Assert.True(e.AICancellation!.IsCancellationRequested);
    }

    [Fact]
    public void WithoutPausesABlowLandsAboutEveryAttackDuration()
    {
        var e = InReach(before: 0f, after: 0f, attack: 0.5f);
        // 5.05 / 0.5 gives room for ten blows; nine is accepted because frame steps can push the
        // last one past the end.
        _f.Seconds(5.05f);

        Assert.InRange(e.BlowsDealt, 9, 10);
    }

    [Fact]
    public void UnfrozenAfterAFreezeItFightsOnInsteadOfStandingStill()
    {
        var e = InReach(before: 0.1f, after: 0.1f, attack: 0.3f);
        _f.Seconds(0.2f);
        e.Disable();
        var frozen = e.BlowsDealt;
        _f.Seconds(2f);
        Assert.Equal(frozen, e.BlowsDealt);

        e.Enable();
        _f.Seconds(2f);
        // A cycle takes about 0.1 + 0.3 + 0.1 = 0.5 seconds, so two seconds hold about four blows.
        // At least two are required, because a single one could be just the interrupted swing
        // running out.
        Assert.True(e.BlowsDealt > frozen + 1, $"blows after the unfreeze: {e.BlowsDealt - frozen}");
    }

    [Fact]
    public void ADormantEnemyWokenByAnUnfreezeWaitsForItsTarget()
    {
        // FollowTarget is never called. The enemy stands within reach of the player, yet the
        // unfreeze must leave it Enabled and not start an attack.
        var e = _f.Enemy<ExtMeleeEnemy>(new Vector3(0, 0, 1f));
        e.Init();
        e.Disable();
        e.Enable();
        _f.Seconds(2f);

        Assert.Equal(0, e.BlowsDealt);
        Assert.Equal(EnemyState.Enabled, e.State);
    }
}
