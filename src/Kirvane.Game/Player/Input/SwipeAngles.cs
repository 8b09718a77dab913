using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Game.Player.Input;

/// <summary>
/// The swipe angle convention: degrees in [0, 360], 0 and 360 a swipe to the left, 90 down, 180 right, 270 up.
/// Directions are screen directions with y up.
/// </summary>
public static class SwipeAngles
{
    /// <summary>Signed angle from the screen's right to <paramref name="direction"/> (counter-clockwise positive), plus 180.</summary>
    public static float FromDirection(Vector2 direction)
    {
        var a = MathF.Atan2(direction.Y, direction.X) * MathEx.Rad2Deg;
        // Atan2 may return exactly -180 for (-x, -0); the convention's range is (-180, 180].
        if (a <= -180f)
        {
            a = 180f;
        }

        return a + 180f;
    }

    /// <summary>Classifies an angle into one of eight directions, testing the bounds in a fixed order.</summary>
    public static SwipeType GetSwipeType(float angle)
    {
        if (angle <= 22.5f || angle >= 337.5f)
        {
            return SwipeType.HorizontalLeft;
        }

        if (angle <= 67.5f)
        {
            return SwipeType.SideDiagonalLeft;
        }

        if (angle <= 112.5f)
        {
            return SwipeType.VerticalDown;
        }

        if (angle <= 157.5f)
        {
            return SwipeType.MainDiagonalRight;
        }

        if (angle <= 202.5f)
        {
            return SwipeType.HorizontalRight;
        }

        if (angle <= 247.5f)
        {
            return SwipeType.SideDiagonalRight;
        }

        if (angle <= 292.5f)
        {
            return SwipeType.VerticalUp;
        }

        return SwipeType.MainDiagonalLeft;
    }
}
