/*
 * Checks how a flying shuriken reacts to colliders and how a fan of shurikens spreads its yaw
 * angles. Each flight test builds a small scene through FrameFixture, calls Init on the timer
 * distributor, then Init and Launch on the shuriken. Contacts are made by passing the scene's
 * collider straight to TryBounce, so a test decides the frame on which each one happens. The fan
 * test needs no scene, because FanDirection is static and is read back as Euler angles.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Tests.Frame;
using Xunit;

namespace Kirvane.Game.Tests.Abilities;

public sealed class ShurikenTests
{
    /// <summary>
    /// A contact counts only if at least a tenth of a second separates it from the last counted
    /// one. Gaps of 10, 4, 10 put contacts at 0.2, 0.28 and 0.48 s: the second is ignored, the
    /// third counts, giving 2. With 10, 10, 10 and a limit of 2, the third contact ends the flight
    /// without raising the count.
    /// </summary>
    [Theory]
    // frames between wall contacts (0.02 s each), bounces allowed → bounces counted, still flying
    [InlineData(new[] { 10, 10 }, 2, 2, true)]
    [InlineData(new[] { 10, 10, 10 }, 2, 2, false)]
    [InlineData(new[] { 10, 2 }, 2, 1, true)]
    [InlineData(new[] { 10, 4, 10 }, 2, 2, true)]
    [InlineData(new[] { 10 }, 0, 0, false)]
    public void AShurikenBouncesALimitedNumberOfTimesOnceEveryTenthOfASecondThenDrops(int[] gaps, int maxBounces, int bounces, bool flying)
    {
        using var f = new FrameFixture(_ =>
        {
            new SceneObject("timers").AddComponent<TimerDistributor>();
            var wall = new SceneObject("wall");
            wall.Transform.Position = new Vector3(0, 1, 20);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 3, 0.2f);
            new SceneObject("shuriken").AddComponent<Shuriken>();
        });
        TimerDistributor.I!.Init();
        var shuriken = f.Loop.Scenes.Active.FindObjectOfType<Shuriken>()!;
        var wallCollider = f.Loop.Scenes.Active.FindObjectOfType<BoxCollider>()!;
        shuriken.maxBouncesCount = maxBounces;
        shuriken.Init();
        shuriken.Launch(Vector3.UnitZ);
        foreach (var gap in gaps)
        {
            f.Tick(gap);
            shuriken.TryBounce(wallCollider);
        }

        Assert.Equal(bounces, shuriken.BouncesCount);
        Assert.Equal(flying, shuriken.IsFlying);
    }

    [Fact]
    public void AVolumeOnTheWallsLayerIsNoWall()
    {
        using var f = new FrameFixture(_ =>
        {
            new SceneObject("timers").AddComponent<TimerDistributor>();
            var volume = new SceneObject("aggro area").AddComponent<BoxCollider>();
            volume.Size = new Vector3(6, 3, 6);
            // The trigger flag is what makes TryBounce ignore this collider, leaving both the
            // count and the direction untouched.
            volume.IsTrigger = true;
            new SceneObject("shuriken").AddComponent<Shuriken>();
        });
        TimerDistributor.I!.Init();
        var shuriken = f.Loop.Scenes.Active.FindObjectOfType<Shuriken>()!;
        shuriken.Init();
        shuriken.Launch(Vector3.UnitZ);
        shuriken.TryBounce(f.Loop.Scenes.Active.FindObjectOfType<BoxCollider>()!);
        Assert.Equal(0, shuriken.BouncesCount);
        Assert.Equal(Vector3.UnitZ, shuriken.Direction);
    }

    [Fact]
    public void ABounceTurnsTheFlightAwayFromTheWallAndKeepsItLevel()
    {
        using var f = new FrameFixture(_ =>
        {
            new SceneObject("timers").AddComponent<TimerDistributor>();
            var wall = new SceneObject("wall");
            wall.Transform.Position = new Vector3(0, 1, 2);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 3, 0.2f);
            new SceneObject("shuriken").AddComponent<Shuriken>();
        });
        TimerDistributor.I!.Init();
        var shuriken = f.Loop.Scenes.Active.FindObjectOfType<Shuriken>()!;
        shuriken.Init();
        // The launch climbs slightly (Y 0.3 before normalising) so that the zero Y asserted below
        // shows the bounce flattening the flight. The wall is thin along Z, so Z flips while X
        // keeps its sign.
        shuriken.Launch(Vector3.Normalize(new Vector3(1, 0.3f, 1)));
        shuriken.TryBounce(f.Loop.Scenes.Active.FindObjectOfType<BoxCollider>()!);
        Assert.True(shuriken.Direction.Z < 0f);
        Assert.True(shuriken.Direction.X > 0f);
        Assert.Equal(0f, shuriken.Direction.Y, 5);
    }

    /// <summary>
    /// The step is the full width divided by the count, not by the count minus one. Five shurikens
    /// over 70 degrees step by 14, so the last is at -35 + 4 * 14 = 21. Over a full circle, four
    /// step by 90 and end at 90, so the last does not land on the first.
    /// </summary>
    [Theory]
    // shurikens, fan half-width → first and last fan yaw
    [InlineData(5, 35f, -35f, 21f)]
    [InlineData(4, 180f, -180f, 90f)]
    public void TheFanStartsAtMinusItsHalfWidthAndStepsEvenly(int count, float fan, float first, float last)
    {
        Assert.Equal(Norm(first), Norm(Kirvane.Engine.Mathematics.MathEx.ToEuler(ShurikenWallSpecial.FanDirection(0, count, fan)).Y), 2);
        var yaw = Kirvane.Engine.Mathematics.MathEx.ToEuler(ShurikenWallSpecial.FanDirection(count - 1, count, fan)).Y;
        Assert.Equal(Norm(last), Norm(yaw), 2);
    }

    /// <summary>
    /// Maps an angle into 0 to 360, so -35 and 325 compare equal. The last modulo turns a value
    /// that rounds up to 360 back into 0.
    /// </summary>
    private static float Norm(float a) => MathF.Round(((a % 360f) + 360f) % 360f, 2) % 360f;
}
