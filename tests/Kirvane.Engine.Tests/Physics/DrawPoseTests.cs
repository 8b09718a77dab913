/*
 * Compares the pose a transform is drawn with (DrawMatrix) to the pose it reports (Position) while
 * the loop ticks at frame times shorter than a physics step. The tests cover free fall, bodies
 * placed by code, kinematic bodies, children below a body and a skinned mesh. Several first tick
 * to a moment between two steps, because only there do the two poses differ and the checks mean
 * something.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

// Physics steps every 0.02 s; at a higher frame rate a body is drawn between its last two steps, while everything
// else keeps reading the pose of the last step.
public sealed class DrawPoseTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    private static Vector3 Drawn(Transform t) => t.DrawMatrix.Translation;

    /// <summary>
    /// Turning by an angle a about Y takes the Z axis to (sin a, 0, cos a), so Atan2 of X and Z
    /// gives a back. The result wraps at half a turn; the spin here stays near 1 radian in all, so
    /// yaw can be compared frame by frame.
    /// </summary>
    private static float DrawnYaw(Transform t)
    {
        var f = Vector3.TransformNormal(Vector3.UnitZ, t.DrawMatrix);
        return MathF.Atan2(f.X, f.Z);
    }

    /// <summary>
    /// Each frame time is below 0.02 s, so a frame holds one step at most and some hold none. At
    /// 1/240 s a step comes about every 4.8 frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 240f)]
    public void AFallingSpinningBodyIsDrawnMovingEveryFrameWhileItsTransformMovesOnlyAtSteps(float dt)
    {
        var box = _s.Box("piece", new Vector3(0, 50, 0), Vector3.One, dynamic: true).Transform;
        var rb = box.GetComponent<Rigidbody>()!;
        // Without drag the spin does not fade, so the drawn yaw must grow in each frame.
        rb.AngularDrag = 0f;
        rb.AngularVelocity = new Vector3(0, 1f, 0);
        _s.Steps(2); // under way: the first step only picks up speed

        var lastY = Drawn(box).Y;
        var lastYaw = DrawnYaw(box);
        var lastReal = box.Position;
        var lastSteps = _s.World.StepCount;
        for (var frame = 0; frame < 60; frame++)
        {
            _s.Loop.Tick(dt);
            var y = Drawn(box).Y;
            var yaw = DrawnYaw(box);
            Assert.True(y < lastY, $"frame {frame}: drawn at y {y} after {lastY}");
            Assert.True(yaw > lastYaw, $"frame {frame}: drawn turned to {yaw} after {lastYaw}");
            // The limit is twice the distance covered in a frame at the current speed. At 1/240 s
            // a whole step's fall is 4.8 times that distance, so snapping to a step's pose would
            // break it.
            Assert.True(lastY - y <= 2f * MathF.Abs(rb.Velocity.Y) * dt + 1e-4f, $"frame {frame}: drawn leapt {lastY - y} m");

            // The transform (what logic and queries read) holds the last step's pose and the body agrees with it.
            var stepped = _s.World.StepCount != lastSteps;
            // The transform must change in exactly those frames in which the step count did.
            Assert.Equal(stepped, box.Position != lastReal);
            Assert.Equal(rb.Position, box.Position);
            Assert.True(y >= box.Position.Y, "never drawn ahead of the last step");
            lastY = y;
            lastYaw = yaw;
            lastReal = box.Position;
            lastSteps = _s.World.StepCount;
        }

        // A paused game holds the picture: no step and no jump to either step's pose.
        _s.Loop.Paused = true;
        _s.Loop.Tick(dt);
        _s.Loop.Tick(dt);
        Assert.Equal(lastY, Drawn(box).Y);
        _s.Loop.Paused = false;
    }

    /// <summary>
    /// These names select the cases of the switch in the test below. The last one is handled by its
    /// default branch, so a new name needs a case of its own or it would run as a re-parenting.
    /// </summary>
    public static TheoryData<string> Teleports() => new() { "position set", "switched off, moved, on again", "re-parented" };

    [Theory]
    [MemberData(nameof(Teleports))]
    public void ABodyPlacedByCodeBetweenStepsIsDrawnAtItsNewPlaceFromTheNextFrameOn(string how)
    {
        const float dt = 1f / 240f;
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        var box = _s.Box("coin", new Vector3(0, 50, 0), Vector3.One, dynamic: true).Transform;
        for (var i = 0; i < 30; i++)
        {
            _s.Loop.Tick(dt);
        }

        // Each tick adds about 0.21 of a step, so this ends after a few ticks. Well inside a step
        // the drawn and stepped poses are clearly apart, which the next check needs.
        while (Kirvane.Engine.Timing.Time.FixedStepFraction < 0.4f)
        {
            _s.Loop.Tick(dt);
        }

        Assert.NotEqual(box.Position, Drawn(box)); // mid-step: drawn between the steps
        // The move is sideways while the fall is straight down, so any blend with the old place
        // shows in X: a half-way blend would be 5 m off.
        var target = box.Position + new Vector3(10, 0, 0);
        switch (how)
        {
            case "position set":
                box.Position = target;
                break;
            case "switched off, moved, on again":
                box.GameObject.SetActive(false);
                box.Position = target;
                box.GameObject.SetActive(true);
                break;
            default:
                // The holder is neither turned nor scaled, so subtracting its position gives the
                // local one: a target at x = 10 becomes local x = 0.
                box.SetParent(holder.Transform, worldPositionStays: false);
                box.LocalPosition = target - holder.Transform.Position;
                break;
        }

        _s.Loop.Tick(dt);
        // The tolerance leaves room for the fall during this frame, about 5 mm at 1.2 m/s.
        Assert.True(Vector3.Distance(target, Drawn(box)) < 0.02f, $"drawn at {Drawn(box)}, placed at {target}");

        // It falls on from there; nothing of the old place shows in any frame (the fall is straight down).
        for (var frame = 0; frame < 30; frame++)
        {
            _s.Loop.Tick(dt);
            Assert.Equal(target.X, Drawn(box).X, 4);
        }

        Assert.True(box.Position.Y < target.Y - 0.01f, "still falling");
    }

    [Fact]
    public void AKinematicBodyMovedEveryFrameIsDrawnWhereTheCodePutIt()
    {
        var platform = _s.Box("platform", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2), dynamic: true).Transform;
        // The box is made dynamic only to get a Rigidbody, which is then driven by code.
        platform.GetComponent<Rigidbody>()!.IsKinematic = true;
        var lamp = platform.GameObject.CreateChild("lamp", new Vector3(0, 0.5f, 0)).Transform;
        for (var frame = 0; frame < 40; frame++)
        {
            platform.Position += new Vector3(0.01f, 0, 0);
            _s.Loop.Tick(1f / 240f);
            // Most of these frames hold no step, so drawing between steps would lag behind the
            // code; hence the exact comparison. The lamp has no body and must follow its parent
            // just as exactly.
            Assert.Equal(platform.Position, Drawn(platform));
            Assert.Equal(lamp.Position, Drawn(lamp));
        }
    }

    [Fact]
    public void WhatHangsBelowABodyIsDrawnWithItAndANestedBodyByItsOwnSteps()
    {
        // A ragdoll in small: a dynamic limb with a loose child (a hand) and a dynamic child body of its own.
        var limb = _s.Box("limb", new Vector3(0, 50, 0), Vector3.One, dynamic: true).Transform;
        var hand = limb.GameObject.CreateChild("hand", new Vector3(0, -1, 0)).Transform;
        var tail = limb.GameObject.CreateChild("tail", new Vector3(3, 0, 0));
        tail.AddComponent<Rigidbody>().Velocity = new Vector3(0, 4, 0);
        tail.AddComponent<SphereCollider>().Radius = 0.2f;
        // 7 / 144 s is about 0.049 s: two steps done and a little under half of the third.
        for (var i = 0; i < 7; i++)
        {
            _s.Loop.Tick(1f / 144f);
        }

        Assert.NotEqual(limb.Position, Drawn(limb));
        // Nothing turns the limb, so the hand's offset stays (0, -1, 0) in world space.
        Assert.True(Vector3.Distance(Drawn(limb) + new Vector3(0, -1, 0), Drawn(hand)) < 1e-4f, "the hand stays on the drawn limb");

        // The tail rises while its parent falls: it is drawn between its own two steps, not the limb's.
        var rb = tail.GetComponent<Rigidbody>()!;
        var drawn = Drawn(tail.Transform);
        // A rising body is drawn below its stepped position, by no more than one step's travel
        // (about 3.6 m/s × 0.02 s = 0.07 m) plus 1 cm. Carried by the falling limb's offset, it
        // would be drawn above instead.
        Assert.True(drawn.Y < tail.Transform.Position.Y && drawn.Y > tail.Transform.Position.Y - rb.Velocity.Y * 0.02f - 0.01f, $"tail drawn at {drawn}, stepped to {tail.Transform.Position}");
    }

    [Fact]
    public void ARagdollSkinIsDrawnFromItsBonesDrawnPosesAndCutFromTheRealOnes()
    {
        var root = new SceneObject("rig");
        var bone = root.CreateChild("bone", new Vector3(0, 50, 0));
        bone.AddComponent<Rigidbody>();
        bone.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.2f);
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        // The bind matrix takes a vertex from the rig's space to the world and then into the
        // bone's, read left to right as System.Numerics multiplies. It must be taken now, while
        // the bone is still at its rest height of 50.
        smr.SharedMesh = new MeshBuilder().Box(new Vector3(0, 50.5f, 0), new Vector3(0.2f, 1f, 0.2f))
            .ToMesh("limb", [root.Transform.LocalToWorldMatrix * bone.Transform.WorldToLocalMatrix]);
        smr.Bones = [bone.Transform];
        // 10 / 240 s is two steps and a small part of the third, so the bone is drawn close to the
        // earlier step's pose.
        for (var i = 0; i < 10; i++)
        {
            _s.Loop.Tick(1f / 240f);
        }

        var shift = Drawn(bone.Transform) - bone.Transform.Position;
        Assert.True(shift.Y > 1e-4f, "mid-step the bone is drawn above its stepped pose");
        smr.UpdateSkin();
        var real = new Mesh("cut");
        smr.BakeMesh(real);
        // The baked mesh follows the stepped bone and CurrentMesh the drawn one, so their vertices
        // differ by just the bone's shift.
        Assert.True(Vector3.Distance(real.Vertices[0] + shift, smr.CurrentMesh!.Vertices[0]) < 1e-4f);
        // The bone falls without turning, so a baked vertex is the bind vertex moved by the bone's
        // travel from its start at y = 50.
        Assert.True(Vector3.Distance(smr.SharedMesh.Vertices[0] + (bone.Transform.Position - new Vector3(0, 50, 0)), real.Vertices[0]) < 1e-3f);
    }
}
