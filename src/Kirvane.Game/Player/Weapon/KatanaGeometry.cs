using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Game.Player.Weapon;

/// <summary>
/// The katana's angle and plane arithmetic. Swipe angles are degrees as the player sees them: 0 (and 360) cuts
/// toward the left, 90 downward, 180 toward the right, 270 upward.
/// </summary>
public static class KatanaGeometry
{
    /// <summary>Time stamp that lets the first event through: the lowest finite float.</summary>
    public const float NeverTime = -3.4028235e38f;

    /// <summary>Time stamp that blocks for good: the largest finite float.</summary>
    public const float ForeverTime = 3.4028235e38f;

    /// <summary>The camera's forward with its vertical component removed, normalised (world forward if it looks straight up or down).</summary>
    public static Vector3 FlatForward(Quaternion cameraRotation)
    {
        var f = Vector3.Transform(MathEx.Forward, cameraRotation);
        f.Y = 0f;
        return MathEx.NormalizeSafe(f, MathEx.Forward);
    }

    /// <summary>The rotation with its pitch removed; yaw and roll are kept.</summary>
    public static Quaternion WithoutPitch(Quaternion rotation)
    {
        var e = MathEx.ToEuler(rotation);
        return MathEx.FromEuler(0f, e.Y, e.Z);
    }

    /// <summary>The camera's yaw alone, as a rotation about the vertical axis.</summary>
    public static Quaternion YawOnly(Quaternion rotation) => MathEx.FromEuler(0f, MathEx.ToEuler(rotation).Y, 0f);

    /// <summary>
    /// Signed angle in degrees, measured about <paramref name="flatForward"/>, from world up to the part of
    /// <c>target − origin</c> that is perpendicular to it: above 0, right −90, left +90, below 180.
    /// </summary>
    public static float CalculateAngle(Vector3 target, Vector3 origin, Vector3 flatForward)
    {
        var projected = MathEx.ProjectOnPlane(target - origin, flatForward);
        var a = MathEx.SignedAngle(MathEx.Up, projected, flatForward);
        // SignedAngle gives [-180, 180]; straight below must read 180, never -180.
        return a <= -180f ? 180f : a;
    }

    /// <summary>World direction in which a swipe of <paramref name="angle"/> moves the blade, for a camera with this yaw.</summary>
    public static Vector3 GetSliceDirection(float angle, Quaternion cameraYaw)
    {
        var d = Vector3.Transform(MathEx.Left, MathEx.AngleAxis(angle, MathEx.Forward));
        return MathEx.NormalizeSafe(Vector3.Transform(d, cameraYaw), MathEx.Left);
    }

    /// <summary>Normal of the cutting plane: the cut direction turned 90 degrees about the flat forward, so the plane holds both.</summary>
    public static Vector3 GetSlicePlaneNormal(Vector3 sliceDirection, Vector3 flatForward) =>
        MathEx.NormalizeSafe(Vector3.Transform(sliceDirection, MathEx.AngleAxis(90f, flatForward)), MathEx.Up);

    /// <summary>
    /// Orientation of the strike volume: <paramref name="r"/> followed by a turn of swipe + 90 degrees about
    /// <paramref name="flatForward"/>, which lays the box's local y along the cut and its local z along the view.
    /// </summary>
    public static Quaternion StrikeBoxRotation(float swipeAngle, Quaternion r, Vector3 flatForward) =>
        Quaternion.Concatenate(r, MathEx.AngleAxis(swipeAngle + 90f, flatForward));

    /// <summary>The angle modulo 360 with the sign of the dividend kept (−90 stays −90, 450 becomes 90).</summary>
    public static float Reduce(float angle) => angle % 360f;

    /// <summary>Reverses a swipe that would repeat the previous one too closely (plain difference, no wrap-around).</summary>
    public static float AvoidRepeat(float angle, float lastSwipeAngle, float minAngleOffset) =>
        MathF.Abs(angle - lastSwipeAngle) < minAngleOffset ? angle + 180f : angle;

    /// <summary>Swipe angle for a target found at aiming angle <paramref name="s"/>: through it from one side or the other.</summary>
    public static float TargetSwipeAngle(float s, int side, float lastSwipeAngle, float minAngleOffset) =>
        AvoidRepeat(s + side * 180f - 90f, lastSwipeAngle, minAngleOffset);

    /// <summary>Swipe angle of the fallback strike at an enemy <paramref name="angle2Enemy"/> degrees off the view.</summary>
    public static float FallbackSwipeAngle(float angle2Enemy, float minAttackAngle, int quarter, float lastSwipeAngle, float minAngleOffset)
    {
        var a = angle2Enemy / minAttackAngle * 90f + quarter * 90f;
        return AvoidRepeat(a, lastSwipeAngle, minAngleOffset);
    }

    /// <summary>True while the attack rate still forbids a new strike.</summary>
    public static bool IsCoolingDown(float now, float lastSwipeTime, float attackSpeed) => now - lastSwipeTime < 1f / attackSpeed;
}
