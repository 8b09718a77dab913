using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>
/// A pooled object switched off and on again (a coin) keeps its library body and its collider's shapes instead of
/// building new ones, and a body prepared while off attaches shapes made ahead when it is first switched on. Reuse
/// must not change how it behaves: off it is nowhere, on it moves exactly like a new one.
/// </summary>
public sealed class BodySwitchTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    private static (SceneObject Obj, Rigidbody Body, BoxCollider Collider) Crate(Vector3 at)
    {
        var o = new SceneObject("crate");
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.5f);
        return (o, rb, c);
    }

    private bool RayHits(Collider c)
    {
        var at = c.Transform.Position;
        return _s.World.Raycast(new Vector3(at.X, 10, at.Z), -Vector3.UnitY, out var hit, 20f) && hit.Collider == c;
    }

    [Theory]
    [InlineData("switched off after a fall", false, 2)]
    [InlineData("switched off long enough to fall asleep", false, 300)]
    [InlineData("prepared while off, never on", true, 0)]
    [InlineData("prepared, then asleep", true, 300)]
    public void SwitchingOnReusesTheLibraryBodyAndShapesAndTheBodyMovesLikeANewOne(string _, bool prepared, int offSteps)
    {
        _s.Floor();
        var (o, rb, c) = Crate(new Vector3(0, 3, 0));
        Jitter2.Dynamics.RigidBody? body;
        List<Jitter2.Collision.Shapes.RigidBodyShape> shapes;
        if (prepared)
        {
            o.SetActive(false);
            rb.Prepare();
            rb.Prepare(); // a second call changes nothing
            body = null; // made at the switch-on, as a new body's is
            shapes = [.. c.ParkedShapes];
            Assert.Same(shapes[0], c.ParkedShapes[0]);
            _s.Steps(offSteps);
        }
        else
        {
            _s.Steps(90);
            Assert.InRange(o.Transform.Position.Y, 0.2f, 0.3f);
            body = rb.Body;
            shapes = [.. c.Shapes];
            o.SetActive(false);
            _s.Steps(offSteps);
            Assert.Null(rb.Body);
            Assert.False(RayHits(c));
        }

        Assert.NotEmpty(shapes);
        Assert.True(body == null || _s.World.J.RigidBodies.Contains(body));

        // Switched on and thrown (as a coin is) in the same frame as a brand-new crate beside it, it must move
        // exactly as that one does.
        var throwAt = new Vector3(0.5f, 2f, 0f);
        o.Transform.Position = new Vector3(0, 3, 0);
        o.SetActive(true);
        rb.Velocity = throwAt;
        var (freshObject, fresh, _) = Crate(new Vector3(3, 3, 0));
        fresh.Velocity = throwAt;
        for (var i = 0; i < 30; i++)
        {
            _s.Steps(1);
            Assert.Equal(freshObject.Transform.Position.Y, o.Transform.Position.Y, 4);
            Assert.Equal(freshObject.Transform.Position.X - 3f, o.Transform.Position.X, 4);
        }

        if (body != null)
        {
            Assert.Same(body, rb.Body);
        }

        Assert.Equal(shapes, c.Shapes);
        _s.Steps(60);
        Assert.InRange(o.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(RayHits(c));
    }

    [Fact]
    public void ABodySwitchedOffGivesUpItsLibraryBodyForTheNextOneMade()
    {
        var (o, rb, _) = Crate(new Vector3(0, 3, 0));
        _s.Steps(2);
        var body = rb.Body!;
        Assert.Same(rb, body.Tag);
        o.SetActive(false);
        _s.Steps(1);
        Assert.Contains(body, _s.World.J.RigidBodies);
        Assert.Null(body.Tag);
        Assert.Equal(1, _s.World.FreeBodyCount);

        // Destroyed while off it has nothing more to give; the next body made takes the one it left.
        SceneObject.Destroy(o);
        _s.Steps(2);
        Assert.Equal(1, _s.World.FreeBodyCount);
        var (_, next, _) = Crate(new Vector3(2, 3, 0));
        _s.Steps(1);
        Assert.Same(body, next.Body);
    }
}
