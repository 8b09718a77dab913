/*
 * Runs jointed bodies through real simulation steps and checks that limits hold and that a cut
 * chain behaves. Chain builds a kinematic root with links under it and returns the bodies top to
 * bottom, so index 0 is the root and link i sits at i + 1. Two tests start from it, while the
 * hinge test builds its own door. The limit tests step once, set a velocity, then record the worst
 * angle over many single steps, since a look at the end alone would miss an overshoot.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>A kinematic root at (0, 5, 0) and <paramref name="count"/> 1 m links hanging below it.</summary>
    private List<Rigidbody> Chain(int count, float swing)
    {
        var bodies = new List<Rigidbody>();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 5, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        root.AddComponent<SphereCollider>().Radius = 0.2f;
        bodies.Add(rb);
        for (var i = 0; i < count; i++)
        {
            var link = new SceneObject("link" + i);
            // Centres lie 1 m apart and each anchor is 0.5 above its link's centre: link 0 at 4.5
            // has its socket at 5, the root's centre, and link 1 at 3.5 has it at 4.
            link.Transform.Position = new Vector3(0, 4.5f - i, 0);
            var body = link.AddComponent<Rigidbody>();
            var col = link.AddComponent<CapsuleCollider>();
            col.Radius = 0.15f;
            col.Height = 0.8f;
            var joint = link.AddComponent<BallSocketJoint>();
            // The new body joins the list only after this line, so the last entry is still the
            // link above, or the root for the first link.
            joint.ConnectedBody = bodies[^1];
            joint.Anchor = new Vector3(0, 0.5f, 0);
            joint.Axis = new Vector3(0, -1, 0);
            joint.SwingLimit = swing;
            joint.TwistMin = -10f;
            joint.TwistMax = 10f;
            bodies.Add(body);
        }

        return bodies;
    }

    /// <summary>
    /// Angle between the two bodies' local down axes in world space, so twist about that axis does
    /// not count.
    /// </summary>
    private static float SwingDegrees(Rigidbody a, Rigidbody b)
    {
        var da = Vector3.Transform(-Vector3.UnitY, a.Rotation);
        var db = Vector3.Transform(-Vector3.UnitY, b.Rotation);
        // Rounding can push the dot product just past 1, where Acos gives NaN, and MathF.Max would
        // then carry NaN into the worst angle.
        return MathF.Acos(Math.Clamp(Vector3.Dot(da, db), -1f, 1f)) * Mathematics.MathEx.Rad2Deg;
    }

    [Fact]
    public void TwoBodyRagdollHangsWithinItsSwingLimit()
    {
        var bodies = Chain(1, 30f);
        _s.Steps(1);
        bodies[1].Velocity = new Vector3(6f, 0, 0);
        var worst = 0f;
        for (var i = 0; i < 200; i++)
        {
            _s.Steps(1);
            worst = MathF.Max(worst, SwingDegrees(bodies[0], bodies[1]));
            // The link's own anchor in world space, which should stay near the root's centre.
            var top = bodies[1].Transform.TransformPoint(new Vector3(0, 0.5f, 0));
            Assert.True(Vector3.Distance(top, new Vector3(0, 5, 0)) < 0.6f, $"the socket holds: {top}");
        }

        // The lower bound proves that the push swung the link at all; the upper one allows 6
        // degrees of overshoot past the limit of 30.
        Assert.InRange(worst, 5f, 36f);
        Assert.True(SwingDegrees(bodies[0], bodies[1]) < 31f);
    }

    [Fact]
    public void HingeKeepsItsAngleWithinTheLimits()
    {
        var frame = new SceneObject("frame");
        frame.Transform.Position = new Vector3(0, 2, 0);
        var door = new SceneObject("door");
        door.Transform.Position = new Vector3(1, 2, 0);
        var rb = door.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        door.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.1f);
        var hinge = door.AddComponent<HingeJoint>();
        // From the door's centre at x = 1 this puts the axis at (0, 2, 0), where the frame stands.
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Min = -30f;
        hinge.Max = 30f;
        _s.Steps(1);
        rb.AngularVelocity = new Vector3(0, 6f, 0);
        var worst = 0f;
        for (var i = 0; i < 100; i++)
        {
            _s.Steps(1);
            var fwd = Vector3.Transform(Vector3.UnitX, rb.Rotation);
            // After a turn about y the x part of this vector is the cosine of the angle, so the
            // result has no sign and one maximum covers both limits.
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(fwd.X, -1f, 1f)) * Mathematics.MathEx.Rad2Deg);
        }

        Assert.True(hinge.IsActive);
        Assert.InRange(worst, 20f, 35f);
    }

    [Fact]
    public void CuttingAwayHalfARagdollLeavesTheRestSimulating()
    {
        var bodies = Chain(4, 45f);
        _s.Steps(20);
        var lowerJoint = bodies[3].GetComponent<BallSocketJoint>()!;
        var keptJoint = bodies[1].GetComponent<BallSocketJoint>()!;
        // Removing links 2 and 4 leaves body 1 on the root and body 3 with nothing above or below
        // it. Destruction takes effect at the end of a frame, hence the step before the asserts.
        SceneObject.Destroy(bodies[2].GameObject);
        SceneObject.Destroy(bodies[4].GameObject);
        _s.Steps(1);

        Assert.True(lowerJoint.IsBroken, "the joint to a destroyed body went away");
        Assert.False(lowerJoint.IsActive);
        Assert.True(keptJoint.IsActive);
        var loose = bodies[3];
        var y = loose.Transform.Position.Y;
        _s.Steps(30);
        Assert.True(loose.Transform.Position.Y < y - 1f, "the piece cut free falls");
        Assert.True(Vector3.Distance(bodies[1].Transform.Position, new Vector3(0, 4.5f, 0)) < 0.6f, "the piece still attached hangs");
        foreach (var b in new[] { bodies[1], bodies[3] })
        {
            Assert.True(Mathematics.MathEx.IsFinite(b.Transform.Position));
            Assert.False(b.IsSleeping && b.Transform.Position.Y > 10f);
        }
    }
}
