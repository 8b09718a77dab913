using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Physics;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Obstacles;
using Kirvane.Game.Slicing;
using Kirvane.Game.Tests.Campaign;
using Xunit;

namespace Kirvane.Game.Tests.Obstacles;

/// <summary>
/// A bare scene for blasts: rooms that answer the barrels (the test says which is current), stub enemies and props
/// with one body each, and barrels of any class. Barrels register with the current room on their first frame.
/// </summary>
internal sealed class BarrelFixture : IDisposable
{
    public BarrelFixture()
    {
        Loop = EngineSetup.CreateDefault();
        Host = new HeadlessHost(Loop, 1f / 60f);
        Loop.Scenes.Register("Barrels", _ =>
        {
            new SceneObject("starter").AddComponent<TestStarter>();
            new SceneObject("timers").AddComponent<TimerDistributor>();
        });
        Loop.Scenes.LoadSceneNow("Barrels");
        Singleton<TimerDistributor>.I!.Init();
        Current = Room;
        ObstacleRooms.CurrentSource = () => Current;
    }

    public EngineLoop Loop { get; }

    public HeadlessHost Host { get; }

    public StubRoom Room { get; } = new();

    public StubRoom? Current { get; set; }

    public T Barrel<T>(Vector3 at, float radius = 4f) where T : ExplodingBarrel, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = at;
        var barrel = o.AddComponent<T>();
        barrel.baseSlicer = o.AddComponent<ObjectSlicer>();
        barrel.Radius = radius;
        barrel.ExplosionMinMagnitude = 2f;
        barrel.ExplosionMaxMagnitude = 10f;
        return barrel;
    }

    public StubEnemy Enemy(Vector3 at, StubRoom? room = null)
    {
        var o = new SceneObject("enemy");
        o.Transform.Position = at;
        var enemy = o.AddComponent<StubEnemy>();
        enemy.ragdoll = Body(o);
        (room ?? Room).Enemies.Add(enemy);
        return enemy;
    }

    public Obstacle Prop(Vector3 at)
    {
        var o = new SceneObject("prop");
        o.Transform.Position = at;
        var obstacle = o.AddComponent<Obstacle>();
        obstacle.ragdollObject = Body(o);
        Room.obstacles.Add(obstacle);
        return obstacle;
    }

    /// <summary>A strike: the barrel's veto answers false (nothing is cut) and sets it off.</summary>
    public static void Strike(ExplodingBarrel barrel) => Assert.False(barrel.baseSlicer!.OnValidateSlice.Invoke());

    public int Dead() => Room.Enemies.Count(e => e.IsDead);

    public void Dispose()
    {
        ObstacleRooms.CurrentSource = null;
        Loop.Dispose();
    }

    private static RagdollObject Body(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = o.AddComponent<BoxCollider>();
        var ragdoll = o.AddComponent<RagdollObject>();
        ragdoll.rigidbodies.Add(body);
        ragdoll.colliders.Add(box);
        return ragdoll;
    }
}

/// <summary>A room of the fixture: plain lists standing in for the campaign's room.</summary>
internal sealed class StubRoom : IObstacleRoom
{
    public readonly List<Enemy> Enemies = new();
    public readonly List<Obstacle> obstacles = new();
    public readonly List<ExplodingBarrel> Barrels = new();

    public IReadOnlyList<Obstacle> Obstacles => obstacles;

    public List<Enemy> GetAliveEnemies() => Enemies.Where(e => !e.IsDead).ToList();

    public void RegisterExplodingBarrel(ExplodingBarrel barrel)
    {
        if (!Barrels.Contains(barrel))
        {
            Barrels.Add(barrel);
        }
    }

    public List<ExplodingBarrel> GetExplodingBarrels() => new(Barrels);
}

/// <summary>A plain barrel that counts how often it went off.</summary>
internal sealed class CountingBarrel : ExplodingBarrel
{
    public int Explosions;

    protected override void OnExplode() => Explosions++;
}
