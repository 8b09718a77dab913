/*
 * Checks the two steps behind a swipe type separately: a screen direction becomes an angle in
 * degrees, and an angle falls into a named sector.
 */
using System.Numerics;
using Kirvane.Game.Player.Input;
using Xunit;

namespace Kirvane.Game.Tests.Player;

public sealed class SwipeTests
{
    /// <summary>
    /// Sectors are 45 degrees wide and centred on multiples of 45. The leftward one spans zero and
    /// owns both its edges: 22.5 and 337.5 are still left, 22.6 and 337.4 are not.
    /// </summary>
    [Theory]
    [InlineData(22.5f, SwipeType.HorizontalLeft)]
    [InlineData(22.6f, SwipeType.SideDiagonalLeft)]
    [InlineData(337.5f, SwipeType.HorizontalLeft)]
    [InlineData(337.4f, SwipeType.MainDiagonalLeft)]
    [InlineData(360f, SwipeType.HorizontalLeft)]
    [InlineData(0f, SwipeType.HorizontalLeft)]
    [InlineData(90f, SwipeType.VerticalDown)]
    [InlineData(135f, SwipeType.MainDiagonalRight)]
    [InlineData(180f, SwipeType.HorizontalRight)]
    [InlineData(225f, SwipeType.SideDiagonalRight)]
    [InlineData(270f, SwipeType.VerticalUp)]
    [InlineData(292.6f, SwipeType.MainDiagonalLeft)]
    public void ClassifiesAngles(float angle, SwipeType expected) => Assert.Equal(expected, SwipeAngles.GetSwipeType(angle));

    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, -1f, 90f)]
    [InlineData(1f, 0f, 180f)]
    [InlineData(0f, 1f, 270f)]
    [InlineData(-1f, -1e-9f, 0f)]
    public void AngleOfAScreenDirection(float x, float y, float expected)
    {
        var a = SwipeAngles.FromDirection(new Vector2(x, y));
        // An angle beside zero may come out just under 360, so a gap above 359.99 also counts as a
        // match.
        Assert.True(MathF.Abs(a - expected) < 1e-3f || MathF.Abs(a - expected) > 359.99f, $"{a}");
    }
}
