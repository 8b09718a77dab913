/*
 * Checks transforms built from template scene objects and the rotation helpers in MathEx against
 * poses worked out by hand. The convention under test is left-handed with +z forward, +x right and
 * +y up, so a positive yaw turns forward to the right. Rotations are compared by what they do to a
 * direction or by the angle between them, because different number sets can describe one rotation.
 * The remaining tests cover refusal of non-finite positions and the separation of child lists
 * between transforms.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Xunit;

namespace Kirvane.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so the error of all three axes together must stay under the tolerance,
    /// and a NaN component fails because its comparison is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ParentingWithAndWithoutKeepingTheWorldPose()
    {
        // The parent has offset, turn and scale all different from the identity, so leaving one
        // out of the conversion or applying them in the wrong order shifts the expected numbers.
        var parent = SceneObject.CreateTemplate("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathEx.AngleAxis(90, MathEx.Up);
        parent.LocalScale = new Vector3(2, 2, 2);

        var a = SceneObject.CreateTemplate("a").Transform;
        a.Position = new Vector3(10, 0, 2);
        // The world offset from the parent is (0, 0, 2). Undoing the scale of 2 leaves length 1,
        // and undoing the yaw turns +z into local -x.
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), a.Position);
        Near(new Vector3(-1, 0, 0), a.LocalPosition); // +90° yaw maps local -x onto world +z

        var b = SceneObject.CreateTemplate("b").Transform;
        b.LocalPosition = new Vector3(0, 0, 1);
        // The local position (0, 0, 1) is kept, so the object moves in the world: scaled to (0, 0,
        // 2), turned to (2, 0, 0), then offset by the parent to x = 12.
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), b.Position); // forward of the parent is world +x, scaled by 2
        Near(MathEx.Right, b.Forward);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)] // yaw +90 turns forward to the right
    [InlineData(90, 0, 0, 0, -1, 0)] // pitch +90 looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesFollowTheLeftHandedConvention(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        var q = MathEx.FromEuler(pitch, yaw, roll);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(MathEx.Forward, q));
        // The round trip is judged by rotation, not by angles: at pitch 90 yaw and roll turn about
        // the same axis, so several angle triples are equally right.
        var back = MathEx.FromEuler(MathEx.ToEuler(q));
        Assert.True(MathEx.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void EulerComposesRollThenPitchThenYaw()
    {
        // A quaternion product applies its right-hand factor first, so roll acts first and yaw
        // last. The three angles differ, so a swapped order or argument shows.
        var composed = MathEx.AngleAxis(30, MathEx.Up) * MathEx.AngleAxis(20, MathEx.Right) * MathEx.AngleAxis(10, MathEx.Forward);
        Assert.True(MathEx.Angle(composed, MathEx.FromEuler(20, 30, 10)) < 0.01f);
        var e = MathEx.ToEuler(composed);
        Near(new Vector3(20, 30, 10), e, 0.01f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    [InlineData(0, 1, 0)] // straight up: still a valid rotation
    public void LookRotationPointsForwardAndFromToRotationMatches(float x, float y, float z)
    {
        // Two rows are degenerate: (0, 0, -1) is opposite to forward, which leaves the turning
        // axis open, and (0, 1, 0) is parallel to the up hint, whose cross product with it is
        // zero.
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        Near(dir, Vector3.Transform(MathEx.Forward, MathEx.LookRotation(dir, MathEx.Up)));
        Near(dir, Vector3.Transform(MathEx.Forward, MathEx.FromToRotation(MathEx.Forward, dir)));
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]
    [InlineData(0, 0, 1, -1, 0, 0, -90)]
    [InlineData(1, 0, 0, 0, 0, 1, -90)]
    public void SignedAngleIsClockwiseAboutUp(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, MathEx.SignedAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), MathEx.Up), 3);
    }

    [Fact]
    public void NonFiniteValuesAreRefused()
    {
        var t = SceneObject.CreateTemplate("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        // One NaN component rejects the whole assignment: the finite zeros for y and z are not
        // taken over either.
        t.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
    }

    [Fact]
    public void LeavesGettingChildrenKeepThemToThemselves()
    {
        // Leaves made every way: built, created as a child, and copied (a copied leaf is made without a child list).
        var built = SceneObject.CreateTemplate("built").Transform;
        var created = SceneObject.CreateTemplate("root").CreateChild("created").Transform;
        var copied = SceneObject.CopyAsTemplate(created.GameObject).Transform;
        Transform[] leaves = [built, created, copied];

        for (var i = 0; i < leaves.Length; i++)
        {
            var child = SceneObject.CreateTemplate("child " + i).Transform;
            child.SetParent(leaves[i], worldPositionStays: false);
            for (var k = 0; k < leaves.Length; k++)
            {
                // After step i exactly the leaves 0 to i have a child. With i = 0 the counts are
                // 1, 0, 0; a child list shared between leaves would show up as a count on a later
                // one.
                Assert.Equal(k <= i ? 1 : 0, leaves[k].ChildCount);
            }

            Assert.Same(child, Assert.Single(leaves[i].Children));
        }

        Assert.Equal(0, SceneObject.CreateTemplate("fresh").Transform.ChildCount);
        // Detaching must empty this leaf's list and leave its neighbour's alone.
        leaves[0].GetChild(0).SetParent(null, worldPositionStays: false);
        Assert.Equal(0, leaves[0].ChildCount);
        Assert.Equal(1, leaves[1].ChildCount);
    }
}
