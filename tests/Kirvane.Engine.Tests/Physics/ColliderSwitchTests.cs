using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>
/// Ragdoll limbs wait kinematic with their colliders off and switch on when the figure falls: the switch keeps the
/// body and attaches the shapes made while waiting, and a switched-off collider takes no part in contacts.
/// </summary>
public sealed class ColliderSwitchTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    private (Rigidbody Body, BoxCollider Collider) WaitingLimb(Vector3 at)
    {
        var o = new SceneObject("limb");
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var c = o.AddComponent<BoxCollider>();
        c.Size = Vector3.One;
        c.Enabled = false;
        return (rb, c);
    }

    [Fact]
    public void ALimbSwitchedOnKeepsItsBodyAndShapesAndCollidesOnlyWhileItsColliderIsOn()
    {
        _s.Floor();
        var (rb, c) = WaitingLimb(new Vector3(0, 2, 0));
        _s.Steps(2);
        var body = rb.Body;
        var prepared = c.ParkedShapes.ToArray();
        Assert.NotNull(body);
        Assert.NotEmpty(prepared);
        Assert.Empty(c.Shapes);

        rb.IsKinematic = false;
        c.Enabled = true;
        _s.Steps(90);
        Assert.Same(body, rb.Body);
        Assert.Equal(prepared, c.Shapes);
        Assert.InRange(c.Transform.Position.Y, 0.45f, 0.56f);

        // Off: it drops through the floor and queries miss it.
        c.Enabled = false;
        _s.Steps(30);
        Assert.True(c.Transform.Position.Y < -0.5f, $"limb at {c.Transform.Position}");
        Assert.False(_s.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f) && hit.Collider == c);

        // On again, lifted above the floor: the same shapes go back and it lands again.
        rb.Velocity = Vector3.Zero;
        c.Transform.Position = new Vector3(0, 2, 0);
        c.Enabled = true;
        _s.Steps(90);
        Assert.Same(body, rb.Body);
        Assert.Equal(prepared, c.Shapes);
        Assert.InRange(c.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Theory]
    [InlineData("unchanged", true, 1f)]
    [InlineData("resized", false, 2f)]
    [InlineData("rescaled", false, 3f)]
    public void ChangesMadeWhileOffRebuildTheShapesOnlyWhenNeeded(string change, bool reused, float size)
    {
        var (rb, c) = WaitingLimb(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        _s.Steps(2);
        var prepared = c.ParkedShapes.ToArray();
        switch (change)
        {
            case "resized":
                c.Size = new Vector3(2f);
                break;
            case "rescaled":
                c.Transform.LocalScale = new Vector3(3f);
                break;
        }

        rb.IsKinematic = false;
        c.Enabled = true;
        _s.Steps(1);
        Assert.Equal(reused, ReferenceEquals(prepared[0], c.Shapes[0]));
        Assert.Equal(size, c.Bounds.Size.X, 2);
    }

    [Fact]
    public void ALimbMovedSinceTheLastStepAndSwitchedAtOnceHasItsColliderOnItsBody()
    {
        // Both ways of reaching the switch: shapes prepared while waiting, and shapes kept from an earlier fall.
        var (rb, c) = WaitingLimb(new Vector3(0, 5, 0));
        var (rb2, c2) = WaitingLimb(new Vector3(4, 5, 0));
        c2.Enabled = true;
        rb.UseGravity = false;
        rb2.UseGravity = false;
        _s.Steps(2);
        c2.Enabled = false;
        _s.Steps(1);

        // The animation moves the kinematic limbs in this frame's update, then the figure falls.
        c.Transform.Position += new Vector3(1, 0, 0);
        c2.Transform.Position += new Vector3(1, 0, 0);
        foreach (var (b, col) in new[] { (rb, c), (rb2, c2) })
        {
            b.IsKinematic = false;
            col.Enabled = true;
        }

        _s.Steps(1);
        Assert.Equal(0f, Vector3.Distance(c.Bounds.Center, rb.Position), 3);
        Assert.Equal(0f, Vector3.Distance(c2.Bounds.Center, rb2.Position), 3);
    }
}
