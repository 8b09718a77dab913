/*
 * Walks a capsule character into walls, steps, ramps and a rising lift, and checks where it ends
 * up and what it reports touching. The constructor builds the scene, floor and character; xUnit
 * makes a new instance of the class per test, so no test sees another's boxes. A test may add its
 * own geometry and then drives the character through Walk. Expected positions follow from box
 * faces and the 0.5 m radius, with a few centimetres of tolerance.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

/// <summary>A 2 m tall, 0.5 m radius capsule whose feet stand on the floor (object origin at its centre, y = 1).</summary>
public sealed class CharacterControllerTests : IDisposable
{
    private readonly PhysicsScene _s = new();
    private readonly CharacterController _cc;

    public CharacterControllerTests()
    {
        _s.Floor();
        var player = new SceneObject("player");
        // The feet start 2 cm above the floor, so the capsule does not begin in overlap with it.
        player.Transform.Position = new Vector3(0, 1.02f, 0);
        _cc = player.AddComponent<CharacterController>();
        _cc.StepOffset = 0.3f;
        _s.Steps(1);
    }

    public void Dispose() => _s.Dispose();

    private void Walk(Vector3 perFrame, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The drop is the same every frame, 9.81 × 0.02 ≈ 0.196 m, with no build-up of speed;
            // it presses the capsule onto whatever is below.
            _cc.Move(perFrame + new Vector3(0, -9.81f * 0.02f, 0));
            _s.Steps(1);
        }
    }

    [Fact]
    public void StaysOnTheGroundUnderAFixedDownwardPull()
    {
        Walk(Vector3.Zero, 60);
        Assert.True(_cc.IsGrounded);
        Assert.InRange(_cc.Transform.Position.Y, 1.0f, 1.06f);
        Walk(new Vector3(0.05f, 0, 0), 60);
        Assert.True(_cc.IsGrounded);
        Assert.InRange(_cc.Transform.Position.Y, 1.0f, 1.06f);
        // 60 frames × 0.05 m = 3 m, so the downward push must not cost forward motion.
        Assert.Equal(3f, _cc.Transform.Position.X, 2);
    }

    [Fact]
    public void StopsAtAWallItWalksStraightInto()
    {
        _s.Box("wall", new Vector3(3, 2, 0), new Vector3(1, 4, 10));
        Walk(new Vector3(0.1f, 0, 0), 60);
        var x = _cc.Transform.Position.X;
        Assert.InRange(x, 1.9f, 2.0f); // wall face at 2.5, radius 0.5
        Assert.True((_cc.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(_cc.IsGrounded);
    }

    [Fact]
    public void SlidesAlongAWallItMeetsAtAnAngle()
    {
        // The wall reaches z = 10, so a 6 m slide cannot run past its end.
        _s.Box("wall", new Vector3(3, 2, 0), new Vector3(1, 4, 20));
        Walk(new Vector3(0.1f, 0, 0.1f), 60);
        var p = _cc.Transform.Position;
        Assert.InRange(p.X, 1.9f, 2.0f);
        Assert.True(p.Z > 5f, $"slid along the wall to {p}");
    }

    public static TheoryData<float, bool> Steps => new()
    {
        { 0.2f, true },
        { 0.28f, true },
        { 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void ClimbsStepsUpToTheStepOffset(float stepHeight, bool climbs)
    {
        // Centred at half its height, the box rests on the floor with its front face at x = 3 and
        // its top reaching to x = 7, where a 6 m walk still ends on it. A blocked capsule stops at
        // 3 - 0.5 = 2.5.
        _s.Box("step", new Vector3(5, stepHeight / 2f, 0), new Vector3(4, stepHeight, 4));
        Walk(new Vector3(0.1f, 0, 0), 60);
        var p = _cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 4f, $"on the step at {p}");
            Assert.InRange(p.Y, 1f + stepHeight - 0.01f, 1f + stepHeight + 0.08f);
            Assert.True(_cc.IsGrounded);
        }
        else
        {
            Assert.InRange(p.X, 2.4f, 2.5f);
            Assert.InRange(p.Y, 1.0f, 1.06f);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesWithinTheSlopeLimitOnly(float degrees, bool climbs)
    {
        var ramp = _s.Box("ramp", new Vector3(4, 0, 0), new Vector3(6, 0.2f, 4));
        // The turn about Z lifts the far end. At 20 degrees the surface at x = 6 is about 0.83 m
        // high, which puts the centre well above 1.5.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathematics.MathEx.Deg2Rad);
        Walk(new Vector3(0.05f, 0, 0), 120);
        var p = _cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Y > 1.5f, $"went up the ramp: {p}");
        }
        else
        {
            Assert.True(p.Y < 1.4f, $"stayed at the foot of the ramp: {p}");
        }
    }

    [Fact]
    public void BadMotionIsIgnoredAndTheCapsuleIsHitByQueries()
    {
        var before = _cc.Transform.Position;
        _cc.Move(new Vector3(float.NaN, 0, 0));
        Assert.Equal(before, _cc.Transform.Position);
        Assert.True(_s.World.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out var hit, 20f));
        Assert.Same(_cc, hit.Collider);
        // The ray starts at x = -5 and meets the capsule's near side at x = -0.5.
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void RidesARisingPlatformAndStopsInACorner()
    {
        var lift = _s.Box("lift", new Vector3(0, -0.5f, 0), new Vector3(3, 1, 3), dynamic: true);
        lift.GetComponent<Rigidbody>()!.IsKinematic = true;
        for (var i = 0; i < 50; i++)
        {
            // 50 × 0.03 m lifts the platform's top from floor level to 1.5.
            lift.Transform.Position += new Vector3(0, 0.03f, 0);
            Walk(Vector3.Zero, 1);
        }

        Assert.InRange(_cc.Transform.Position.Y, 2.5f - 0.02f, 2.5f + 0.08f); // lift top at 1.5
        Assert.True(_cc.IsGrounded);

        // The inner faces are at 1.2, so the centre stops at 0.7 on both axes, still over the
        // lift, which reaches 1.5.
        _s.Box("wallX", new Vector3(1.3f, 3.5f, 0), new Vector3(0.2f, 3, 3));
        _s.Box("wallZ", new Vector3(0, 3.5f, 1.3f), new Vector3(3, 3, 0.2f));
        Walk(new Vector3(0.05f, 0, 0.05f), 40);
        var p = _cc.Transform.Position;
        Assert.InRange(p.X, 0.6f, 0.7f);
        Assert.InRange(p.Z, 0.6f, 0.7f);
        Walk(new Vector3(0.05f, 0, 0.05f), 10);
        Assert.True(Vector3.Distance(p, _cc.Transform.Position) < 0.01f, "no creeping in the corner");
    }
}
