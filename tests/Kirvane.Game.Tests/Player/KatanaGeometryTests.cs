/*
 * Pins down the angle conventions and vector maths behind aiming and cutting, by calling the
 * static KatanaGeometry functions with fixed numbers and no scene. Aiming angles run from 0 above,
 * positive to the left; swipe angles run from 0 for a cut to the left, through 90 down and 180
 * right, to 270 up. Further tests cover the cutting plane and strike box built from a swipe and
 * the camera, the choice of the next swipe angle, and the cooldown between strikes.
 */
using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Player.Weapon;
using Xunit;

namespace Kirvane.Game.Tests.Player;

public sealed class KatanaGeometryTests
{
    private static readonly Vector3 F = MathEx.Forward;

    [Theory]
    [InlineData(0f, 0f, 1f)] // above
    [InlineData(-90f, 1f, 0f)] // right
    [InlineData(90f, -1f, 0f)] // left
    [InlineData(180f, 0f, -1f)] // below
    [InlineData(-45f, 1f, 1f)]
    public void AimingAngleFollowsTheConventionAndIgnoresDepth(float expected, float x, float y)
    {
        // The depth of 5 lies along the view direction F and must not change the angle: a target
        // at (1, 1, 5) still gives -45.
        var target = new Vector3(x, y, 5f);
        Assert.Equal(expected, KatanaGeometry.CalculateAngle(target, Vector3.Zero, F), 3);
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, -1f, 0f)]
    [InlineData(180f, 1f, 0f, 0f)]
    [InlineData(270f, 0f, 1f, 0f)]
    public void SwipeAnglesMoveTheBladeLeftDownRightUp(float angle, float x, float y, float z)
    {
        var d = KatanaGeometry.GetSliceDirection(angle, Quaternion.Identity);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), d) < 1e-4f, $"{angle}: {d}");
    }

    [Fact]
    public void CutDirectionTurnsWithTheCameraYawOnly()
    {
        // Camera turned 90 degrees right and pitched down: "left" of the player is now world +z.
        var cam = MathEx.FromEuler(25f, 90f, 0f);
        // The yaw of 90 makes the camera face +x, so its left is +z. The pitch of 25 must drop
        // out, or the cut would tilt away from the horizontal.
        var d = KatanaGeometry.GetSliceDirection(0f, KatanaGeometry.YawOnly(cam));
        Assert.True(Vector3.Distance(MathEx.Forward, d) < 1e-4f, d.ToString());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(37f, 0f)]
    [InlineData(215f, 60f)]
    public void CuttingPlaneHoldsTheCutDirectionAndTheView(float swipe, float yaw)
    {
        var cam = MathEx.FromEuler(0f, yaw, 0f);
        var f = KatanaGeometry.FlatForward(cam);
        var dir = KatanaGeometry.GetSliceDirection(swipe, KatanaGeometry.YawOnly(cam));
        // A unit normal at right angles to both the cut and the view means that the plane contains
        // both directions.
        var n = KatanaGeometry.GetSlicePlaneNormal(dir, f);
        Assert.Equal(0f, Vector3.Dot(n, dir), 4);
        Assert.Equal(0f, Vector3.Dot(n, f), 4);
        Assert.Equal(1f, n.Length(), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(300f, 45f)]
    public void StrikeBoxLiesAlongTheCutAndTheView(float swipe, float yaw)
    {
        var cam = MathEx.FromEuler(0f, yaw, 0f);
        var f = KatanaGeometry.FlatForward(cam);
        var q = KatanaGeometry.StrikeBoxRotation(swipe, KatanaGeometry.WithoutPitch(cam), f);
        var dir = KatanaGeometry.GetSliceDirection(swipe, KatanaGeometry.YawOnly(cam));
        // The box's long direction may point either way along the cut, hence the absolute value.
        // Its forward axis has to match the view in sign too.
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(Vector3.Transform(MathEx.Up, q), dir)), 3);
        Assert.Equal(1f, Vector3.Dot(Vector3.Transform(MathEx.Forward, q), f), 3);
    }

    /// <summary>
    /// This is the remainder of a division by 360 that keeps the sign: -450 gives -90, not 270.
    /// </summary>
    [Theory]
    [InlineData(-90f, -90f)]
    [InlineData(450f, 90f)]
    [InlineData(360f, 0f)]
    [InlineData(-450f, -90f)]
    public void ReductionKeepsTheSignOfTheDividend(float angle, float expected) =>
        Assert.Equal(expected, KatanaGeometry.Reduce(angle));

    /// <summary>
    /// Side 0 takes s - 90 and side 1 takes s + 90. A result less than 30 from the last angle is
    /// turned by 180: 0 against 29.9 becomes 180, while 0 against 30 stays.
    /// </summary>
    [Theory]
    // a target to the right (s = -90): side 0 gives -180, side 1 gives 0, reversed to 180 after a previous 0
    [InlineData(-90f, 0, 100f, -180f)]
    [InlineData(-90f, 1, 100f, 0f)]
    [InlineData(-90f, 1, 0f, 180f)]
    [InlineData(-90f, 1, 29.9f, 180f)]
    [InlineData(-90f, 1, 30f, 0f)]
    // no wrap-around: 350 against 10 is 340 apart
    [InlineData(260f, 1, 10f, 350f)]
    public void TargetSwipeAngle(float s, int side, float last, float expected) =>
        Assert.Equal(expected, KatanaGeometry.TargetSwipeAngle(s, side, last, 30f), 3);

    /// <summary>
    /// The angle is scaled from the range 30 to a quarter turn, and each quarter adds 90: 15 gives
    /// 45, and in quarter 3 gives 45 + 270 = 315. An angle of 30 in quarter 1 gives 180, only 10
    /// from the last 170, so it is reversed to 360.
    /// </summary>
    [Theory]
    [InlineData(15f, 0, 500f, 45f)]
    [InlineData(15f, 3, 500f, 315f)]
    [InlineData(30f, 1, 170f, 360f)]
    public void FallbackSwipeAngle(float angle2Enemy, int quarter, float last, float expected) =>
        Assert.Equal(expected, KatanaGeometry.FallbackSwipeAngle(angle2Enemy, 30f, quarter, last, 30f), 3);

    /// <summary>
    /// The wait is 1 / attackSpeed seconds: at speed 2 a strike is ready again at exactly 0.5 s.
    /// Speed 0 never becomes ready.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.49f, true)]
    [InlineData(2f, 0.5f, false)]
    [InlineData(1f, 0.99f, true)]
    [InlineData(0f, 1000f, true)]
    public void AttackRateCountsFromTheLastStrike(float attackSpeed, float elapsed, bool coolingDown)
    {
        Assert.Equal(coolingDown, KatanaGeometry.IsCoolingDown(10f + elapsed, 10f, attackSpeed));
        // NeverTime as the last strike means ready at once, and ForeverTime means blocked at any
        // time. Speed 0 is swapped for 1 here, because it would count as cooling down even after
        // NeverTime.
        Assert.False(KatanaGeometry.IsCoolingDown(0f, KatanaGeometry.NeverTime, attackSpeed == 0 ? 1 : attackSpeed));
        Assert.True(KatanaGeometry.IsCoolingDown(1e30f, KatanaGeometry.ForeverTime, attackSpeed == 0 ? 1 : attackSpeed));
    }
}
