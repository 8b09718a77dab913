using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>
/// A destroyed collider's convex shape is taken by the next collider of the same geometry (the pieces of a cut
/// repeat their character's bones). Placed elsewhere in its body and owned by the new collider, it must act
/// exactly like a shape made new: queries name the new collider, and the body moves as one with new shapes.
/// </summary>
public sealed class ShapePoolTests
{
    private static readonly Vector3 Drop = new(0, 2, 0);

    /// <summary>A body with one collider of <paramref name="kind"/> on a child, its centre and the child's pose set by <paramref name="variant"/>.</summary>
    private static (SceneObject Obj, Rigidbody Body, Collider Collider) Make(string kind, int variant, Vector3 at)
    {
        var o = new SceneObject("body");
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        var part = new SceneObject("part");
        part.Transform.SetParent(o.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = variant == 0 ? Vector3.Zero : new Vector3(0.15f, -0.1f, 0.05f);
        part.Transform.LocalRotation = variant == 0 ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, -0.3f);
        var centre = variant == 0 ? Vector3.Zero : new Vector3(0.05f, 0.1f, 0f);
        Collider c = kind switch
        {
            "box" => AddBox(part, centre),
            "capsule along x" => AddCapsule(part, centre),
            "sphere" => AddSphere(part, centre),
            _ => throw new ArgumentException(kind),
        };
        return (o, rb, c);
    }

    private static BoxCollider AddBox(SceneObject o, Vector3 centre)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.5f, 0.3f, 0.4f);
        c.Center = centre;
        return c;
    }

    private static CapsuleCollider AddCapsule(SceneObject o, Vector3 centre)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.15f;
        c.Height = 0.8f;
        c.Direction = 0;
        c.Center = centre;
        return c;
    }

    private static SphereCollider AddSphere(SceneObject o, Vector3 centre)
    {
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.25f;
        c.Center = centre;
        return c;
    }

    private static List<(Vector3, Quaternion)> Fall(PhysicsScene s, SceneObject o)
    {
        var poses = new List<(Vector3, Quaternion)>();
        for (var i = 0; i < 120; i++)
        {
            s.Steps(1);
            poses.Add((o.Transform.Position, o.Transform.Rotation));
        }

        return poses;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("capsule along x")]
    [InlineData("sphere")]
    public void AShapeTakenBackIsOwnedAndPlacedLikeANewOne(string kind)
    {
        List<(Vector3, Quaternion)> expected;
        using (var reference = new PhysicsScene())
        {
            reference.Floor();
            reference.Steps(1);
            var (o, rb, _) = Make(kind, 1, Drop);
            rb.AngularVelocity = new Vector3(1, 0, 2);
            expected = Fall(reference, o);
        }

        using var s = new PhysicsScene();
        s.Floor();
        s.Steps(1);
        var (old, _, oldCollider) = Make(kind, 0, new Vector3(-5, 1, 0));
        s.Steps(3);
        var shape = oldCollider.Shapes[0];
        SceneObject.Destroy(old);
        s.Steps(1);
        Assert.Equal(1, s.World.ShapePool.Count);

        var (o2, rb2, c2) = Make(kind, 1, Drop);
        rb2.AngularVelocity = new Vector3(1, 0, 2);
        var poses = Fall(s, o2);
        Assert.Same(shape, c2.Shapes[0]);
        Assert.Equal(0, s.World.ShapePool.Count);
        Assert.Equal(expected, poses);

        // Queries see the new owner where it is now.
        var at = c2.Transform.Position;
        Assert.True(s.World.Raycast(new Vector3(at.X, 5, at.Z), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(c2, hit.Collider);
        Assert.False(s.World.Raycast(new Vector3(-5, 5, 0), -Vector3.UnitY, out hit, 4.9f), "nothing is left where the old collider was");
    }

    [Fact]
    public void OnlyAShapeOfTheSameGeometryIsTaken()
    {
        using var s = new PhysicsScene();
        var (old, _, oldCollider) = Make("box", 0, new Vector3(-5, 1, 0));
        s.Steps(2);
        var shape = oldCollider.Shapes[0];
        SceneObject.Destroy(old);
        s.Steps(1);

        var (_, _, bigger) = Make("box", 0, Drop);
        ((BoxCollider)bigger).Size = new Vector3(0.5f, 0.3f, 0.41f);
        var (_, _, sphere) = Make("sphere", 0, Drop + new Vector3(3, 0, 0));
        s.Steps(1);
        Assert.NotSame(shape, bigger.Shapes[0]);
        Assert.NotSame(shape, sphere.Shapes[0]);
        Assert.Equal(1, s.World.ShapePool.Count);
    }
}
