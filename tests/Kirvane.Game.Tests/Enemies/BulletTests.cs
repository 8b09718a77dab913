/*
 * Checks enemy missiles in flight and the handler that tracks which of them are close enough to
 * cut. Each test launches bullets into the fixture's scene and runs frames; launching is enough
 * for the handler to pick a bullet up, and disabling or expiring takes it out again. The closeness
 * rule and the cutting plane are pure geometry and are checked without any bullet.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Player;
using Xunit;

namespace Kirvane.Game.Tests.Enemies;

public sealed class BulletTests : IDisposable
{
    private readonly EnemyFixture _f = new();
    private readonly EnemyBulletHandler _handler;

    public BulletTests()
    {
        _handler = new SceneObject("bullets").AddComponent<EnemyBulletHandler>();
        // The handler has to be in the scene and initialised before a bullet is launched, since
        // the tests never register bullets by hand. Missiles within 2 units along the view count
        // as close.
        _handler.closeDistance = 2f;
        _handler.Init();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes an initialised bullet that is not yet flying. The caller still has to launch it, and
    /// may change its lifetime of one second before doing so.
    /// </summary>
    private EnemyBullet Bullet(Vector3 at, float speed = 0f)
    {
        var o = new SceneObject("bullet");
        o.Transform.Position = at;
        var b = o.AddComponent<EnemyBullet>();
        b.speed = speed;
        b.lifetime = 1f;
        b.bulletIncreaseEnabled = false;
        b.Init();
        return b;
    }

    [Fact]
    public void AMissileHurtsThePlayerAtMostOnce()
    {
        var trigger = _f.Player.GameObject.AddComponent<PlayerTrigger>();
        trigger.component = _f.Player;
        var b = Bullet(new Vector3(0, 1, 1));
        b.Launch(Vector3.UnitZ);
        var health = _f.Health;

        b.TryKillPlayer(trigger);
        // Frames pass between the two attempts, so the second one is refused by the bullet's own
        // memory of its hit and not just because it falls in the same frame.
        _f.Host.Run(2);
        b.TryKillPlayer(trigger);

        Assert.Equal(health - 1, _f.Health);
        Assert.True(b.DealtDamage);
    }

    /// <summary>
    /// Only the distance along the view direction is compared with the reach of 2, so the point 6
    /// units to the side passes with 0.5. The view vector is passed with length 3 and must be
    /// normalised first: otherwise 1.9 would count as 5.7 and fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1.9f, true)]    // ahead, within reach
    [InlineData(0f, 1f, -1.9f, true)]   // behind the player, within reach: the length counts, not the sign
    [InlineData(0f, 1f, -2.1f, false)]
    [InlineData(6f, 1f, 0.5f, true)]    // far to the side but level with the player along the view
    [InlineData(0f, 1f, 2.5f, false)]
    public void CloseMeansNearThePlayerAlongTheViewOnEitherSide(float x, float y, float z, bool close) =>
        Assert.Equal(close, EnemyBulletHandler.IsClose(new Vector3(x, y, z), Vector3.Zero, Vector3.UnitZ * 3f, 2f));

    [Fact]
    public void TheHandlerKeepsExactlyTheMissilesThatWereCloseAtTheirLastHandling()
    {
        // This bullet has speed 0 and stays 1.5 units behind the player, inside the reach of 2.
        // The other starts at 8 and is still at 7.8 after the first frame, so it is left out of
        // the list.
        var near = Bullet(new Vector3(0, 1, -1.5f));
        var far = Bullet(new Vector3(0, 1, 8f), speed: 10f);
        near.Launch(Vector3.UnitZ * 0.001f);
        far.Launch(-Vector3.UnitZ);
        _f.Host.Run(1);
        Assert.Equal(new[] { near }, _handler.CloseBullets);

        // The far one flies in at 10 units/s: from 7.8 to 1.8 in 0.6 s.
        _f.Seconds(0.6f);
        Assert.Contains(far, _handler.CloseBullets);

        // A disabled bullet leaves the close list by the next frame, and the remaining count of 1
        // is the near bullet.
        far.Disable();
        _f.Host.Run(1);
        Assert.DoesNotContain(far, _handler.CloseBullets);
        Assert.Equal(1, _handler.HandledCount);
    }

    /// <summary>
    /// The plane's normal is perpendicular to both the swing and the view along Z, as a cross
    /// product gives: X with Z yields the Y axis up to its sign. Either sign describes the same
    /// cut, which is why the absolute value is compared.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]   // a sideways swing cuts the missile level
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]   // a downward swing cuts it upright
    public void TheCloseMissileCutHoldsTheSwingAndTheViewAndPassesThroughTheMissile(float dx, float dy, float dz, float nx, float ny, float nz)
    {
        var at = new Vector3(0.4f, 1.2f, 1.5f);
        var plane = _handler.GetSlicePlane(new Vector3(dx, dy, dz), at);

        Assert.Equal(0f, Plane.DotCoordinate(plane, at), 4);
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(plane.Normal, new Vector3(nx, ny, nz))), 4);
        Assert.Equal(0f, Vector3.Dot(plane.Normal, Vector3.UnitZ), 4);
    }

    [Fact]
    public void AMissileSwitchesItselfOffWhenItsLifetimeRunsOut()
    {
        var b = Bullet(Vector3.Zero, speed: 2f);
        b.Launch(Vector3.UnitX);
        // Half of the one-second lifetime at speed 2 moves the bullet about 1 unit. The next 0.6
        // seconds bring the total to 1.1, just past the lifetime.
        _f.Seconds(0.5f);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.InRange(b.Transform.Position.X, 0.9f, 1.1f);

        _f.Seconds(0.6f);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.False(_f.Starter.ContainsTickable(b));
        Assert.Equal(0, _handler.HandledCount);
    }

    [Theory]
    [InlineData(12, true)]    // a wall stops it
    [InlineData(10, false)]   // anything else it flies through
    public void AMissileStopsAtWallsOnly(int boxLayer, bool stops)
    {
        const int wallLayer = 12;
        var b = Bullet(Vector3.Zero, speed: 5f);
        // The long lifetime rules out expiry, so the wall is the one thing that can switch the
        // bullet off in this run.
        b.lifetime = 10f;
        b.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var hit = b.GameObject.CreateChild("Hit");
        var sphere = hit.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        sphere.IsTrigger = true;
        var walls = hit.AddComponent<LayerTriggerDetecter>();
        // The mask has a single bit set, for layer 12, so a box on layer 10 does not match it.
        walls.layerMask = 1 << wallLayer;
        b.destroyTriggerDetecter = walls;

        var box = new SceneObject("box") { Layer = boxLayer };
        box.Transform.Position = new Vector3(2f, 0f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 3f, 3f);

        b.Launch(Vector3.UnitX);
        // The box's near face is at 2 - 0.25 = 1.75, and the sphere of radius 0.2 reaches it after
        // about 1.55 units, or 0.31 seconds. One second covers 5 units, enough to pass right
        // through the box when nothing stops it.
        _f.Seconds(1f);

        Assert.Equal(!stops, b.GameObject.ActiveSelf);
        Assert.Equal(!stops, _f.Starter.ContainsTickable(b));
    }
}
