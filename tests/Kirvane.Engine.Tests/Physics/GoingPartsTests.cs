using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>
/// A cut piece is copied whole and then loses the bones of the other side, destroyed at the end of the frame. A
/// query in between must not build library bodies for them only to throw them away, and what stays must come out
/// as it would have without the query.
/// </summary>
public sealed class GoingPartsTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    private sealed record Limb(SceneObject Hips, Rigidbody HipsBody, BoxCollider HipsCollider, SceneObject Thigh, Rigidbody ThighBody, BoxCollider ThighCollider, HingeJoint Joint);

    /// <summary>Hips with a thigh below them, each a body with a box, the thigh hinged to the hips; nothing built yet.</summary>
    private static Limb NewLimb(Vector3 at)
    {
        var hips = new SceneObject("hips");
        hips.Transform.Position = at;
        var hipsBody = hips.AddComponent<Rigidbody>();
        var hipsBox = hips.AddComponent<BoxCollider>();
        hipsBox.Size = new Vector3(0.4f);
        var thigh = new SceneObject("thigh");
        thigh.Transform.SetParent(hips.Transform, worldPositionStays: false);
        thigh.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var thighBody = thigh.AddComponent<Rigidbody>();
        var thighBox = thigh.AddComponent<BoxCollider>();
        thighBox.Size = new Vector3(0.3f, 0.5f, 0.3f);
        var joint = thigh.AddComponent<HingeJoint>();
        joint.ConnectedBody = hipsBody;
        return new Limb(hips, hipsBody, hipsBox, thigh, thighBody, thighBox, joint);
    }

    private bool Hits(Collider c, Vector3 at) =>
        _s.World.Raycast(at + new Vector3(0, 0, -5), Vector3.UnitZ, out var hit, 10f) && hit.Collider == c;

    [Theory]
    [InlineData("thigh object")]
    [InlineData("thigh components")]
    public void AQueryLeavesWhatGoesThisFrameUnbuiltAndBuildsTheRest(string going)
    {
        var limb = NewLimb(new Vector3(0, 5, 0));
        if (going == "thigh object")
        {
            SceneObject.Destroy(limb.Thigh);
        }
        else
        {
            SceneObject.Destroy(limb.ThighBody);
            SceneObject.Destroy(limb.ThighCollider);
            SceneObject.Destroy(limb.Joint);
        }

        Assert.True(Hits(limb.HipsCollider, new Vector3(0, 5, 0)));
        Assert.NotNull(limb.HipsBody.Body);
        Assert.Null(limb.ThighBody.Body);
        Assert.Empty(limb.ThighCollider.Shapes);
        Assert.Null(limb.ThighCollider.OwnBody);
        Assert.False(Hits(limb.ThighCollider, new Vector3(0, 4.5f, 0)));

        _s.Steps(1);
        Assert.True(limb.ThighBody.IsDestroyed && limb.ThighCollider.IsDestroyed && limb.Joint.IsDestroyed);
        Assert.Same(limb.HipsBody, limb.HipsCollider.AttachedRigidbody);
        Assert.Single(limb.HipsBody.AttachedColliders);
    }

    [Fact]
    public void AColliderWhoseBodyGoesWaitsAndThenRidesTheBodyAboveInsteadOfStandingStill()
    {
        var limb = NewLimb(new Vector3(0, 5, 0));
        SceneObject.Destroy(limb.ThighBody);
        SceneObject.Destroy(limb.Joint);

        // Between the request and the end of the frame it is neither on its going body nor static geometry.
        Assert.False(Hits(limb.ThighCollider, new Vector3(0, 4.5f, 0)));
        Assert.Null(limb.ThighCollider.OwnBody);

        _s.Steps(1);
        Assert.Same(limb.HipsBody, limb.ThighCollider.AttachedRigidbody);
        Assert.Equal(2, limb.HipsBody.AttachedColliders.Count);
        var y = limb.Thigh.Transform.Position.Y;
        _s.Steps(20);
        Assert.True(limb.Thigh.Transform.Position.Y < y - 0.1f, $"thigh stayed at {limb.Thigh.Transform.Position}");
    }

    [Fact]
    public void ALimbThatStaysIsBuiltTheSameWithOrWithoutAQueryBeforeTheFrameEnds()
    {
        var quiet = NewLimb(new Vector3(-3, 5, 0));
        var asked = NewLimb(new Vector3(3, 5, 0));
        Assert.True(Hits(asked.HipsCollider, new Vector3(3, 5, 0)));
        _s.Steps(30);
        var fallQuiet = quiet.Thigh.Transform.Position - new Vector3(-3, 0, 0);
        var fallAsked = asked.Thigh.Transform.Position - new Vector3(3, 0, 0);
        Assert.True(Vector3.Distance(fallQuiet, fallAsked) < 1e-4f, $"{fallQuiet} against {fallAsked}");
        Assert.NotNull(asked.ThighBody.Body);
        Assert.Single(asked.ThighBody.AttachedColliders);
    }
}
