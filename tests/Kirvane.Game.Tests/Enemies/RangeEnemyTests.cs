/*
 * Steps a range enemy frame by frame through its follow, attack, recovery and disabled states, and
 * checks when each change comes. Shooter builds a woken enemy with fixed timings,
 * SecondsUntilAttack runs the host until the attack shows, and the tests compare the time or state
 * they get. xUnit creates a new instance per test case, so the fixture is not shared between
 * cases.
 */
using System.Numerics;
using Kirvane.Game.Enemies;
using Xunit;

namespace Kirvane.Game.Tests.Enemies;

public sealed class RangeEnemyTests : IDisposable
{
    private readonly EnemyFixture _f = new();

    public void Dispose() => _f.Dispose();

    private RangeEnemy Shooter(bool tutorial)
    {
        var e = _f.Enemy<RangeEnemy>(new Vector3(0, 0, 10f));
        e.needTutorialBullet = tutorial;
        e.followDuration = new Vector2(1f, 1f);
        e.shootDuration = new Vector2(0.8f, 0.8f);
        e.Init();
        e.FollowTarget(_f.Player.GameObject);
        return e;
    }

    private float SecondsUntilAttack(RangeEnemy e)
    {
        // The state is read before a frame runs, so an enemy already attacking gives 0. After 500
        // frames the result is infinity, which fails an InRange check instead of hanging.
        for (var i = 0; i < 500; i++)
        {
            if (e.State == EnemyState.Attack)
            {
                return i * EnemyFixture.Step;
            }

            _f.Host.Run(1);
        }

        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void TheTutorialShooterFiresAsSoonAsItIsWokenAnOrdinaryOneAfterItsAimingTime(bool tutorial, float expected)
    {
        var e = Shooter(tutorial);
        Assert.InRange(SecondsUntilAttack(e), expected - 0.001f, expected + 0.1f);
    }

    [Fact]
    public void AShooterFrozenDuringItsRecoveryResumesWithTheTimeThatWasLeftThenAimsAgain()
    {
        var e = Shooter(tutorial: false);
        SecondsUntilAttack(e);
        e.OnShootAnimationEvent(); // off screen: no missile, but the recovery runs
        Assert.Equal(0, e.ShotsFired);
        _f.Seconds(0.3f);

        e.Disable();
        var left = e.ShootTimer!.RemainingTime;
        _f.Seconds(2f);
        Assert.Equal(left, e.ShootTimer.RemainingTime);
        Assert.Equal(EnemyState.Disabled, e.State);

        e.Enable();
        // About 0.5 of the 0.8 s recovery is left. Stopping 0.06 s short must still find it
        // recovering, and 0.1 s more carries it over the end.
        _f.Seconds(left - 0.06f);
        Assert.Equal(EnemyState.Enabled, e.State);
        _f.Seconds(0.1f);
        Assert.Equal(EnemyState.Follow, e.State);
        Assert.InRange(SecondsUntilAttack(e), 0.9f, 1.1f);
    }

    [Fact]
    public void AShooterFrozenWhileAimingDoesNotMoveOnToItsShotUntilUnfrozen()
    {
        var e = Shooter(tutorial: false);
        _f.Seconds(0.5f);
        e.Disable();
        _f.Seconds(2f);

        Assert.Equal(EnemyState.Disabled, e.State);
    }
}
