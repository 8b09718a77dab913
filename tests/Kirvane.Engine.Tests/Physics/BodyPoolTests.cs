using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Xunit;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>
/// A library body left behind by a destroyed body or collider waits on the world's free list and is taken by the
/// next body made. Whatever its last owner did to it (mass, drag, gravity, material, a joint, a queued force, being
/// kinematic, static or asleep), the new owner must get a body that behaves exactly like one the library makes new.
/// </summary>
public sealed class BodyPoolTests
{
    private static (SceneObject Obj, Rigidbody Body, BoxCollider Collider) Crate(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.5f);
        return (o, rb, c);
    }

    /// <summary>Sets up a previous owner, runs it a little and destroys it; returns the library body it leaves.</summary>
    private static JBody UseAndDestroy(PhysicsScene s, string owner)
    {
        var at = new Vector3(-6, 2, 0);
        SceneObject go;
        Func<JBody> body;
        switch (owner)
        {
            case "heavy weightless body with drag, spinning, a force queued":
            {
                var (o, rb, c) = Crate("old", at);
                rb.Mass = 40f;
                rb.Drag = 3f;
                rb.AngularDrag = 2f;
                rb.UseGravity = false;
                c.Material = new PhysicsMaterial("ice", 0f, 1f);
                s.Steps(1);
                rb.Velocity = new Vector3(1, 4, 0);
                rb.AngularVelocity = new Vector3(0, 9, 3);
                s.Steps(5);
                rb.AddForce(new Vector3(0, 500, 0));
                rb.AddTorque(new Vector3(30, 0, 0));
                (go, body) = (o, () => rb.Body!);
                break;
            }

            case "kinematic body moved by code":
            {
                var (o, rb, _) = Crate("old", at);
                rb.IsKinematic = true;
                s.Steps(1);
                rb.MovePosition(at + new Vector3(0, 1, 0));
                s.Steps(3);
                (go, body) = (o, () => rb.Body!);
                break;
            }

            case "body hinged to one that stays":
            {
                var (anchor, _, _) = Crate("anchor", at + new Vector3(0, 1, 0));
                anchor.GetComponent<Rigidbody>()!.IsKinematic = true;
                var (o, rb, _) = Crate("old", at);
                var hinge = o.AddComponent<HingeJoint>();
                hinge.ConnectedBody = anchor.GetComponent<Rigidbody>();
                hinge.Axis = Vector3.UnitZ;
                s.Steps(1);
                rb.AngularVelocity = new Vector3(0, 0, 5);
                s.Steps(10);
                Assert.True(hinge.IsActive);
                (go, body) = (o, () => rb.Body!);
                break;
            }

            case "body put to sleep":
            {
                var (o, rb, _) = Crate("old", at);
                rb.Sleep();
                s.Steps(3);
                Assert.True(rb.IsSleeping);
                (go, body) = (o, () => rb.Body!);
                break;
            }

            case "static bouncy collider's own body":
            {
                var c = s.Box("wall", at, new Vector3(1, 2, 1));
                c.Material = new PhysicsMaterial("rubber", 0f, 1f);
                s.Steps(2);
                (go, body) = (c.GameObject, () => c.OwnBody!);
                break;
            }

            case "character controller's own body":
            {
                var o = new SceneObject("walker");
                o.Transform.Position = at;
                var cc = o.AddComponent<CharacterController>();
                s.Steps(1);
                cc.Move(new Vector3(0.3f, 0, 0));
                s.Steps(2);
                (go, body) = (o, () => cc.OwnBody!);
                break;
            }

            default:
                throw new ArgumentException(owner);
        }

        var left = body();
        Assert.NotNull(left);
        SceneObject.Destroy(go); // at the end of the next frame
        s.Steps(1);
        return left;
    }

    // Taken back in the frame it was left, a step later (when the library has not yet put it to sleep) and long after.
    public static TheoryData<string, int> Owners()
    {
        var data = new TheoryData<string, int>();
        string[] owners =
        [
            "heavy weightless body with drag, spinning, a force queued",
            "kinematic body moved by code",
            "body hinged to one that stays",
            "body put to sleep",
            "static bouncy collider's own body",
            "character controller's own body",
        ];
        foreach (var owner in owners)
        {
            foreach (var wait in new[] { 0, 1, 90 })
            {
                data.Add(owner, wait);
            }
        }

        return data;
    }

    /// <summary>Poses of a crate thrown from (0, 2, 0) onto the floor, one a step, with whether it sleeps.</summary>
    private static List<(Vector3 Position, Quaternion Rotation, bool Sleeping)> Throw(PhysicsScene s, out Rigidbody crate)
    {
        var (o, rb, _) = Crate("crate", new Vector3(0, 2, 0));
        rb.Velocity = new Vector3(0.5f, 2f, 0f);
        rb.AngularVelocity = new Vector3(0, 1, 2);
        var poses = new List<(Vector3, Quaternion, bool)>();
        for (var i = 0; i < 220; i++)
        {
            s.Steps(1);
            poses.Add((o.Transform.Position, o.Transform.Rotation, rb.IsSleeping));
        }

        crate = rb;
        return poses;
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public void AReusedLibraryBodyBehavesLikeANewOne(string previousOwner, int stepsWaiting)
    {
        List<(Vector3 Position, Quaternion Rotation, bool Sleeping)> expected;
        using (var reference = new PhysicsScene())
        {
            reference.Floor();
            reference.Steps(1);
            expected = Throw(reference, out _);
        }

        using var s = new PhysicsScene();
        s.Floor();
        s.Steps(1);
        var left = UseAndDestroy(s, previousOwner);
        Assert.Null(left.Tag);
        Assert.Empty(left.Shapes);
        Assert.Equal(1, s.World.FreeBodyCount);
        s.Steps(stepsWaiting);

        var poses = Throw(s, out var crate);
        if (stepsWaiting == 1)
        {
            // Still in the step between the library's decision to put it to sleep and the sleep itself: a wake-up
            // would be lost, so the body waits and the crate gets a new one.
            Assert.NotSame(left, crate.Body);
            Assert.Equal(1, s.World.FreeBodyCount);
        }
        else
        {
            Assert.Same(left, crate.Body);
            Assert.Equal(0, s.World.FreeBodyCount);
            Assert.Same(crate, left.Tag);
            Assert.Empty(left.Constraints);
        }

        Assert.Equal(expected.Count, poses.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(expected[i] == poses[i], $"step {i}: {poses[i]} where a new body is at {expected[i]}");
        }

        Assert.True(poses[^1].Sleeping);
    }

    [Fact]
    public void TheBodyMadeAfterALibraryBodyIsLeftGetsSettingsAsNew()
    {
        using var s = new PhysicsScene();
        UseAndDestroy(s, "heavy weightless body with drag, spinning, a force queued");
        s.Steps(2);
        var (_, reused, _) = Crate("reused", new Vector3(0, 2, 0));
        var (_, fresh, _) = Crate("fresh", new Vector3(3, 2, 0));
        s.Steps(1);
        Assert.Equal(0, s.World.FreeBodyCount);
        var a = reused.Body!;
        var b = fresh.Body!;
        Assert.Equal(b.MotionType, a.MotionType);
        Assert.Equal(b.AffectedByGravity, a.AffectedByGravity);
        Assert.Equal(b.Mass, a.Mass);
        Assert.Equal(b.InverseInertia, a.InverseInertia);
        Assert.Equal(b.Friction, a.Friction);
        Assert.Equal(b.Restitution, a.Restitution);
        Assert.Equal(b.Damping, a.Damping);
        Assert.Equal(b.DeactivationTime, a.DeactivationTime);
        Assert.Equal(b.DeactivationThreshold, a.DeactivationThreshold);
        Assert.Equal(b.EnableCcd, a.EnableCcd);
        Assert.Equal(b.EnableGyroscopicForces, a.EnableGyroscopicForces);
        Assert.Equal(b.AllowedMotion, a.AllowedMotion);
        Assert.Equal(b.IsActive, a.IsActive);
    }

    [Fact]
    public void ABodyWithSomethingStillOnItIsRemovedNotKept()
    {
        using var s = new PhysicsScene();
        // A collider's own body carrying a mesh's many triangles is not worth emptying one by one.
        var o = new SceneObject("ground");
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            vertices.Add(new Vector3(i, 0, 0));
            vertices.Add(new Vector3(i, 0, 1));
            vertices.Add(new Vector3(i + 1, 0, 0));
            triangles.AddRange([3 * i, 3 * i + 1, 3 * i + 2]);
        }

        var mesh = new Mesh("strip") { Vertices = [.. vertices], Triangles = [.. triangles] };
        o.AddComponent<MeshCollider>().SharedMesh = mesh;
        s.Steps(1);
        var body = o.GetComponent<MeshCollider>()!.OwnBody!;
        Assert.True(body.Shapes.Count > 16);
        SceneObject.Destroy(o);
        s.Steps(1);
        Assert.False(body.IsValid);
        Assert.Equal(0, s.World.FreeBodyCount);
    }

    [Fact]
    public void ASceneLoadPreparesSwitchedOffBodiesAndReservesTheirLibraryBodies()
    {
        using var s = new PhysicsScene();
        s.Loop.Scenes.Register("Dormant", _ =>
        {
            for (var i = 0; i < 3; i++)
            {
                var (o, _, _) = Crate($"sleeper {i}", new Vector3(2 * i, 2, 0));
                o.SetActive(false);
            }

            Crate("awake", new Vector3(0, 5, 5));
            s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        });
        s.Loop.Scenes.LoadSceneNow("Dormant");
        var world = PhysicsWorld.Of(s.Loop.Scenes.Active);
        var sleepers = new List<Rigidbody>();
        s.Loop.Scenes.Active.FindObjectsOfType(sleepers, includeInactive: true);
        sleepers.RemoveAll(r => r.Name == "awake");
        Assert.Equal(3, sleepers.Count);
        foreach (var rb in sleepers)
        {
            Assert.NotEmpty(rb.GetComponent<BoxCollider>()!.ParkedShapes);
        }

        // What the load still builds (the awake crate and the floor) takes its bodies from the reserve too.
        s.Steps(2);
        Assert.True(world.FreeBodyCount >= 3, $"{world.FreeBodyCount} bodies wait");
        var made = world.J.RigidBodies.Count;
        foreach (var rb in sleepers)
        {
            var shape = rb.GetComponent<BoxCollider>()!.ParkedShapes[0];
            rb.GameObject.SetActive(true);
            s.Steps(1);
            Assert.Same(shape, rb.GetComponent<BoxCollider>()!.Shapes[0]);
        }

        Assert.Equal(made, world.J.RigidBodies.Count);
        s.Steps(120);
        foreach (var rb in sleepers)
        {
            Assert.InRange(rb.Transform.Position.Y, 0.2f, 0.3f);
        }
    }

    [Fact]
    public void ABodySwitchedOnAnyNumberOfStepsAfterItsSwitchOffMoves()
    {
        // The library decides a sleep at one step and applies it at the next; a body woken in between would hang
        // in the air for good (a pooled coin thrown just then), whichever step that falls on.
        var hung = new List<int>();
        for (var wait = 0; wait <= 60; wait++)
        {
            using var s = new PhysicsScene();
            var (o, rb, _) = Crate("coin", new Vector3(0, 3, 0));
            s.Steps(5);
            o.SetActive(false);
            s.Steps(wait);
            o.Transform.Position = new Vector3(0, 3, 0);
            o.SetActive(true);
            rb.Velocity = new Vector3(0, 1, 0);
            s.Steps(3);
            if (MathF.Abs(o.Transform.Position.Y - 3f) < 1e-4f)
            {
                hung.Add(wait);
            }
        }

        Assert.Empty(hung);
    }
}
