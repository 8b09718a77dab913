/*
 * Drives rigid bodies through the PhysicsScene each test owns: objects are built with its helpers
 * or as SceneObjects, time is advanced with Steps, and the outcome is read from transforms,
 * velocities or raycasts. xUnit makes a new instance of the class for each test, so no test sees
 * another's bodies, and Dispose closes the scene. Expected numbers rest on a fixed step of 0.02 s,
 * so 50 steps are one second.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void DynamicBoxFallsOntoTheFloorAndItsTransformFollows()
    {
        _s.Floor();
        var box = _s.Box("crate", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        _s.Steps(150);
        var y = box.Transform.Position.Y;
        // A unit box at rest on a floor whose top is y = 0 has its centre at 0.5; the range leaves
        // room for slight sinking or a contact gap.
        Assert.InRange(y, 0.45f, 0.56f);
        Assert.True(box.AttachedRigidbody!.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void TimeScaleZeroStopsTheSimulation()
    {
        var box = _s.Box("crate", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        _s.Steps(2);
        // The scale is static, not part of the scene, so it goes back to 1 below, which also shows
        // that the fall resumes from where it stopped.
        Kirvane.Engine.Timing.Time.TimeScale = 0f;
        var y = box.Transform.Position.Y;
        _s.Steps(20);
        Assert.Equal(y, box.Transform.Position.Y);
        Kirvane.Engine.Timing.Time.TimeScale = 1f;
        _s.Steps(5);
        Assert.True(box.Transform.Position.Y < y);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesADynamicOne()
    {
        _s.Floor();
        var pusher = _s.Box("pusher", new Vector3(-3, 0.5f, 0), Vector3.One, dynamic: true);
        var rb = pusher.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        var crate = _s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true);
        _s.Steps(5);
        // Sixty moves of 0.05 take the pusher from x = -3 to 0, so its front face ends at 0.5. The
        // crate's near face started at -0.5 and must give way, which puts the crate's centre near
        // 1.
        for (var i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            _s.Steps(1);
        }

        // A kinematic body is placed by its transform, so it reports no velocity of its own even
        // straight after being moved.
        Assert.Equal(0f, rb.Velocity.Length(), 3);
        Assert.True(MathF.Abs(rb.Position.X) < 0.01f, $"kinematic body at {rb.Position}");
        Assert.True(crate.Transform.Position.X > 0.8f, $"crate at {crate.Transform.Position}");
    }

    // A door leaf on a hinge swung by code, frame by frame, with a query each frame (a character walking): at any
    // frame rate the leaf's body and its transform must end where the hinge puts them, however many frames run
    // between two fixed steps.
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 240f)]
    public void AKinematicChildSwungOverManyFramesPerStepEndsWhereItsParentPutsIt(float dt)
    {
        var hinge = new SceneObject("hinge");
        var leaf = hinge.CreateChild("leaf", new Vector3(0.5f, 1f, 0f));
        // The body sits on the child while only the parent is turned, so the leaf's pose changes
        // without its own local transform being touched.
        leaf.AddComponent<Rigidbody>().IsKinematic = true;
        leaf.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
        _s.Steps(2);
        const float swing = 0.6f;
        // Runs 0.2 s longer than the swing; k is held at 1 there, so the leaf has time to settle
        // in its last pose.
        for (var t = 0f; t < swing + 0.2f; t += dt)
        {
            var k = MathF.Min(t / swing, 1f);
            hinge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.5f * k);
            // The ray is only 1 long and ends at z = -4, short of the leaf. It is cast for the
            // effect a query has between steps, and its result is dropped.
            _s.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out _, 1f);
            _s.Loop.Tick(dt);
        }

        _s.Steps(2);
        // A turn of -90 degrees about Y takes the leaf's offset (0.5, 1, 0) to (0, 1, 0.5).
        Assert.True(Vector3.Distance(leaf.Transform.Position, new Vector3(0f, 1f, 0.5f)) < 0.01f, $"leaf at {leaf.Transform.Position}");
        Assert.True(_s.World.Raycast(new Vector3(-2f, 1f, 0.5f), Vector3.UnitX, out var hit, 4f), "the open leaf is not where it shows");
        // The open leaf is 0.1 thick around x = 0, so a ray coming from -x meets its face at about
        // -0.05.
        Assert.InRange(hit.Point.X, -0.1f, 0f);
        Assert.False(_s.World.Raycast(new Vector3(0.5f, 1f, -2f), Vector3.UnitZ, out _, 4f), "the body stayed where the leaf was shut");
    }

    [Fact]
    public void AKinematicBodyMovedThisFrameThenReleasedKeepsTheVelocityItIsGiven()
    {
        var box = _s.Box("limb", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        _s.Steps(2);
        // A jump of 0.1 within one 0.02 s step would amount to 5 m/s if it were turned into
        // velocity; none of it may disturb the velocity set after release.
        box.Transform.Position = new Vector3(0, 5.1f, 0);
        _s.World.Raycast(Vector3.Zero, Vector3.UnitY, out _); // a query in between syncs the kinematic pose
        rb.IsKinematic = false;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(3, 0, 0);
        _s.Steps(1);
        Assert.Equal(3f, rb.Velocity.X, 2);
        // One step at 3 m/s covers 0.06.
        Assert.True(box.Transform.Position.X > 0.05f, $"moved off at {box.Transform.Position}");
    }

    [Fact]
    public void GravityOffVelocityAndForcesFollowTheirModes()
    {
        var box = _s.Box("b", Vector3.Zero, Vector3.One, dynamic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AngularDrag = 0f;
        _s.Steps(1);
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse is divided by mass, 4 / 2 = 2, and shows in the velocity at once, with no
        // step run.
        Assert.Equal(2f, rb.Velocity.X, 3);
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        // VelocityChange ignores mass, so the full 1 is added to the 2 already there.
        Assert.Equal(3f, rb.Velocity.X, 3);
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0, 0, 100), ForceMode.Force);
        _s.Steps(1);
        // A force acts over the step: 100 / 2 kg * 0.02 s = 1 m/s.
        Assert.Equal(100f / 2f * 0.02f, rb.Velocity.Z, 2);
    }

    [Fact]
    public void ExplosionPushesAwayWithFalloffAndIgnoresBodiesOutsideTheRadius()
    {
        var near = _s.Sphere("near", new Vector3(1, 0, 0), 0.2f, dynamic: true).GetComponent<Rigidbody>()!;
        var mid = _s.Sphere("mid", new Vector3(-3, 0, 0), 0.2f, dynamic: true).GetComponent<Rigidbody>()!;
        var far = _s.Sphere("far", new Vector3(0, 0, 8), 0.2f, dynamic: true).GetComponent<Rigidbody>()!;
        foreach (var rb in new[] { near, mid, far })
        {
            rb.UseGravity = false;
        }

        _s.Steps(1);
        foreach (var rb in new[] { near, mid, far })
        {
            rb.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.VelocityChange);
        }

        // Falloff is linear in distance over the radius: at 1 of 5 the push is 10 * (1 - 1/5) = 8,
        // at 3 of 5 it is 10 * (1 - 3/5) = 4 toward -x, and at 8 the body is out of reach.
        Assert.Equal(8f, near.Velocity.X, 3);
        Assert.Equal(-4f, mid.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, far.Velocity);

        near.Velocity = Vector3.Zero;
        // The body is level with the blast centre, so without the modifier the push would have no
        // vertical part.
        near.AddExplosionForce(10f, Vector3.Zero, 5f, 1f, ForceMode.VelocityChange);
        Assert.True(near.Velocity.Y > 0f, "the upward modifier lifts");
    }

    [Fact]
    public void BadInputIsRefusedAndNeverReachesTheWorld()
    {
        // One size holds a negative, a zero and a NaN component, so three kinds of bad extent are
        // tried together.
        var box = _s.Box("b", new Vector3(0, 1, 0), new Vector3(-1, 0, float.NaN), dynamic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        rb.Mass = -3f;
        // Stepping gives a bad value that got through the chance to spread into the transform.
        _s.Steps(10);
        Assert.True(Mathematics.MathEx.IsFinite(box.Transform.Position));
        Assert.Equal(1f, rb.Mass);
        Assert.True(box.Bounds.Size.X > 0.5f, "a bad size falls back to 1");
    }

    [Fact]
    public void CollidersOnChildObjectsMakeOneCompoundBody()
    {
        _s.Floor();
        var root = new SceneObject("ragdoll-ish");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        // Neither child has a Rigidbody of its own, so both colliders attach to the one on the
        // root.
        var a = root.CreateChild("a", new Vector3(-1, 0, 0)).AddComponent<BoxCollider>();
        var b = root.CreateChild("b", new Vector3(1, 0, 0)).AddComponent<SphereCollider>();
        _s.Steps(100);
        Assert.Same(rb, a.AttachedRigidbody);
        Assert.Same(rb, b.AttachedRigidbody);
        Assert.Equal(2, rb.AttachedColliders.Count);
        Assert.InRange(root.Transform.Position.Y, 0.3f, 0.7f);
    }

    [Fact]
    public void ABodyKeptAcrossASceneLoadGoesOnSimulatingInThePersistentWorld()
    {
        var box = _s.Box("kept", new Vector3(0, 10, 0), Vector3.One, dynamic: true);
        _s.Steps(2);
        // The box moves to the persistent scene, which has a physics world of its own, so its body
        // has to be carried from one world to the other and keep falling there.
        _s.Loop.Scenes.DontDestroyOnLoad(box.GameObject);
        _s.Loop.Scenes.Register("Next", _ => { });
        _s.Loop.Scenes.LoadSceneNow("Next");
        var y = box.Transform.Position.Y;
        _s.Steps(10);
        Assert.True(box.Transform.Position.Y < y - 0.1f, "still falls");
        Assert.NotNull(box.AttachedRigidbody);
        Assert.Same(PhysicsWorld.Of(_s.Loop.Scenes.Persistent), box.AttachedRigidbody!.World);
    }

    [Fact]
    public void MovingAChildColliderWithinItsBodyMovesTheShape()
    {
        var root = new SceneObject("piece");
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var view = root.CreateChild("view");
        view.AddComponent<BoxCollider>();
        _s.Steps(1);
        Assert.True(_s.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 10f));
        // Only the child moves and the root stays at the origin, so the shape must shift inside
        // the body: the old spot has to be empty and the new one must still name the same body.
        view.Transform.LocalPosition = new Vector3(3, 0, 0);
        _s.Steps(1);
        Assert.False(_s.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 10f));
        Assert.True(_s.World.Raycast(new Vector3(3, 0, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void DisablingAColliderTakesItOutOfTheWorld()
    {
        var wall = _s.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        _s.Steps(1);
        Assert.True(_s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // No step runs between these switches and the raycasts, so each change must be visible to
        // queries at once.
        wall.Enabled = false;
        Assert.False(_s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.Enabled = true;
        Assert.True(_s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.GameObject.SetActive(false);
        Assert.False(_s.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }
}
