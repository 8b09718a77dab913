/*
 * Checks how the manager picks the nearest enemy, moves the player's barrier to it and slows time
 * near it. The constructor links a blocker and a hidden barrier to the manager before Init. Tests
 * register enemies on the Z axis, let some of them follow the player, and call LateTick by hand,
 * since that is where the nearest enemy and the barrier are brought up to date.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.TimeControl;
using Kirvane.Game.Enemies;
using Kirvane.Game.Player.Weapon;
using Xunit;

namespace Kirvane.Game.Tests.Enemies;

public sealed class EnemyManagerTests : IDisposable
{
    private readonly EnemyFixture _f = new();
    private readonly EnemyManager _manager;
    private readonly SceneObject _barrier;

    public EnemyManagerTests()
    {
        _manager = new SceneObject("manager").AddComponent<EnemyManager>();
        var blocker = new SceneObject("blocker").AddComponent<PlayerBlocker>();
        _barrier = new SceneObject("barrier");
        // The barrier starts hidden, so finding it active later shows that the manager switched it
        // on.
        _barrier.SetActive(false);
        blocker.playerBlockGo = _barrier;
        _manager.blocker = blocker;
        _manager.Init();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes and registers an enemy at distance z, following the player only when aggro is set. The
    /// tiny attack distance keeps a following enemy in its chase instead of letting it stop to
    /// strike.
    /// </summary>
    private MeleeEnemy Registered(float z, bool aggro)
    {
        var e = _f.Enemy<MeleeEnemy>(new Vector3(0, 0, z), "enemy " + z);
        e.attackDistance = 0.1f;
        e.Init();
        _manager.Register(e);
        if (aggro)
        {
            e.FollowTarget(_f.Player.GameObject);
        }

        return e;
    }

    [Fact]
    public void TheNearestEnemyAlongThePathIsNeverAnIdleOne()
    {
        var idle = Registered(3f, aggro: false);
        var far = Registered(9f, aggro: true);
        _f.Host.Run(2);
        // The idle enemy at 3 is closer than the one at 9 but must be passed over. Once it starts
        // to follow, the same call picks it, and the weapon's source returns its transform too.
        _manager.LateTick(0f);

        Assert.Same(far, _manager.NearestEnemy);
        Assert.True(_barrier.ActiveSelf);
        Assert.Equal(far.Transform.Position, _barrier.Transform.Position);

        idle.FollowTarget(_f.Player.GameObject);
        _f.Host.Run(2);
        _manager.LateTick(0f);
        Assert.Same(idle, _manager.NearestEnemy);
        Assert.Same(idle.Transform, MainWeapon.NearestEnemySource!());
    }

    [Fact]
    public void TheNearestEnemyIsForgottenAtItsDeathAndTheBarrierGoesWithTheLast()
    {
        var e = Registered(4f, aggro: true);
        _f.Host.Run(2);
        _manager.LateTick(0f);
        Assert.Same(e, _manager.NearestEnemy);

        e.Die();
        // Death clears the nearest enemy at once, with no update in between, so nobody is left
        // holding a dead one. The barrier is checked after the next LateTick.
        Assert.Null(_manager.NearestEnemy);
        Assert.Empty(_manager.Enemies);
        _manager.LateTick(0f);
        Assert.False(_barrier.ActiveSelf);
    }

    [Fact]
    public void ClosestEnemiesAreCutToWhatIsRegisteredNearestFirst()
    {
        var c = Registered(7f, aggro: false);
        var a = Registered(2f, aggro: false);
        var b = Registered(5f, aggro: false);
        // Registering the same enemy again must not list it twice. The result is ordered by
        // distance, 2, 5, 7, and not by registration, 7, 2, 5; asking for ten gives the three
        // there are.
        _manager.Register(a);

        Assert.Equal(new Enemy[] { a, b, c }, _manager.GetClosestEnemies(10));
        Assert.Equal(new Enemy[] { a }, _manager.GetClosestEnemies(1));
    }

    [Fact]
    public void EachCrossingOfTheSlowDownDistanceStartsExactlyOneLerp()
    {
        var clock = new SceneObject("clock").AddComponent<LocalClock>();
        _manager.slowDownDistance = 3f;
        _manager.slowTimeScale = 0.5f;
        _manager.slowLerpDuration = 0.2f;
        var lerps = 0;
        var wasLerping = false;

        // Holds a distance for some frames and counts the moments when the clock goes from not
        // lerping to lerping. The last reading is kept between calls, so a lerp that is still
        // running is not counted twice.
        void At(float distance, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _manager.AdjustTimeScale(clock, distance);
                if (clock.IsLerping && !wasLerping)
                {
                    lerps++;
                }

                wasLerping = clock.IsLerping;
                _f.Host.Run(1);
            }
        }

        // Starting outside the slow-down distance of 3 is no crossing, so no lerp begins.
        At(5f, 20);
        Assert.Equal(0, lerps);
        // A lerp of 0.2 seconds needs about 10 frames, so 40 leave ample time to settle at 0.5.
        // The way back out is the second crossing and returns the scale to 1.
        At(2f, 40);
        Assert.Equal(1, lerps);
        Assert.Equal(0.5f, clock.EffectiveTimeScale, 3);
        At(5f, 40);
        Assert.Equal(2, lerps);
        Assert.Equal(1f, clock.EffectiveTimeScale, 3);
    }
}
