/*
 * Checks which trigger and collision callbacks arrive, how often and on which side. Each test sets
 * up a zone or floor in its own PhysicsScene, hangs a TriggerLog on the objects of interest, moves
 * something through or onto it with Steps, and then reads the log. Callbacks come from stepping,
 * so a log must be attached before the steps it is to record.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void KinematicBodyCrossingAStaticTriggerEntersAndExitsOncePerCrossing()
    {
        var zone = _s.Box("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        var mover = _s.Sphere("mover", new Vector3(-5, 0, 0), 0.25f, dynamic: true);
        mover.GetComponent<Rigidbody>()!.IsKinematic = true;
        var moverLog = mover.GameObject.AddComponent<TriggerLog>();
        var entered = new List<string>();
        zone.TriggerEntered += c => entered.Add(c.Name);

        for (var pass = 0; pass < 2; pass++)
        {
            // Fifty steps of 0.2 cover 10 units: the first pass goes from x = -5 to 5, the second
            // back again, each clearing the zone, which spans -1 to 1.
            var dir = pass == 0 ? 1f : -1f;
            for (var i = 0; i < 50; i++)
            {
                mover.Transform.Position += new Vector3(0.2f * dir, 0, 0);
                _s.Steps(1);
            }
        }

        Assert.Equal(2, zoneLog.Count("enter mover"));
        Assert.Equal(2, zoneLog.Count("exit mover"));
        Assert.Equal(2, moverLog.Count("enter zone"));
        Assert.Equal(2, moverLog.Count("exit zone"));
        // The sphere overlaps for about 2.5 units, or 12 steps, in each pass, so two passes give
        // well over 10 stays.
        Assert.True(zoneLog.Count("stay mover") > 10);
        Assert.Equal(new[] { "mover", "mover" }, entered);
        // The predicate accepts anything, so this asserts that the list is empty: a trigger
        // overlap is not reported as a collision.
        Assert.DoesNotContain(zoneLog.Collisions, _ => true);
    }

    [Fact]
    public async Task AsyncCodeCanAwaitTheNextColliderEnteringATrigger()
    {
        var zone = _s.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var mover = _s.Sphere("mover", new Vector3(-3, 0, 0), 0.25f, dynamic: true);
        mover.GetComponent<Rigidbody>()!.IsKinematic = true;
        _s.Steps(1);
        // Taken as a Task so that its state can be polled between steps and its result awaited at
        // the end.
        var wait = zone.WaitTriggerEnterAsync().AsTask();
        _s.Steps(3);
        // The mover's edge is at -2.75 and the zone starts at -1, so stepping alone must not
        // complete the wait.
        Assert.False(wait.IsCompleted);
        mover.Transform.Position = new Vector3(-0.5f, 0, 0);
        _s.Steps(2);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Same(mover, await wait);
    }

    [Fact]
    public void CharacterControllerIsSeenByStaticTriggers()
    {
        var zone = _s.Box("zone", new Vector3(3, 1, 0), new Vector3(1, 2, 1), trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(0, 1, 0);
        var cc = player.AddComponent<CharacterController>();
        _s.Steps(1);
        // Sixty moves of 0.1 take the player from x = 0 to 6, in and out of the zone between 2.5
        // and 3.5.
        for (var i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0.1f, 0, 0));
            _s.Steps(1);
        }

        Assert.Equal(1, log.Count("enter player"));
        Assert.Equal(1, log.Count("exit player"));
    }

    [Fact]
    public void LayerMatrixFiltersTriggersAndContacts()
    {
        // Set before anything is built, so the pair of layers is already ignored when the objects
        // first meet.
        Layers.IgnoreCollision(8, 9);
        var zone = _s.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, layer: 8);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var ghost = _s.Sphere("ghost", new Vector3(0, 3, 0), 0.3f, dynamic: true, layer: 9);
        var floor = _s.Box("floor", new Vector3(0, -3, 0), new Vector3(10, 1, 10), layer: 8);
        _s.Steps(120);
        Assert.Empty(log.Events);
        // The floor's underside is at y = -3.5, so below -4 the ball has passed right through it.
        Assert.True(ghost.Transform.Position.Y < -4f, "the layer-9 ball falls through the layer-8 floor");
        Assert.NotNull(floor);
    }

    [Fact]
    public void DisablingTheTriggerEndsTheOverlapWithOneExit()
    {
        var zone = _s.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = _s.Sphere("ball", Vector3.Zero, 0.3f, dynamic: true);
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        var log = ball.GameObject.AddComponent<TriggerLog>();
        _s.Steps(3);
        zone.Enabled = false;
        _s.Steps(3);
        // Three steps give one enter and two stays; disabling adds a single exit, and the
        // remaining steps add nothing.
        Assert.Equal(new[] { "enter zone", "stay zone", "stay zone", "exit zone" }, log.Events);
    }

    [Fact]
    public void CollisionEnterReachesBothSidesOnceWithPointAndNormal()
    {
        var floor = _s.Floor();
        var floorLog = floor.GameObject.AddComponent<TriggerLog>();
        var box = _s.Box("crate", new Vector3(0, 2, 0), Vector3.One, dynamic: true);
        var boxLog = box.GameObject.AddComponent<TriggerLog>();
        var seen = new List<CollisionInfo>();
        box.CollisionEntered += c => seen.Add(c);
        _s.Steps(120);

        // The crate lies on the floor for much of the 120 steps, and that lasting contact must not
        // raise a second enter.
        var hit = Assert.Single(boxLog.Collisions);
        Assert.Same(floor, hit.Collider);
        Assert.Same(box, hit.ThisCollider);
        Assert.True(hit.Normal.Y > 0.9f, $"the crate is pushed up: {hit.Normal}");
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        var other = Assert.Single(floorLog.Collisions);
        // The normal is given from the receiver's side, so the two logs hold opposite directions
        // for the same contact.
        Assert.True(other.Normal.Y < -0.9f, $"the floor is pushed down: {other.Normal}");
        Assert.Single(seen);
    }
}
