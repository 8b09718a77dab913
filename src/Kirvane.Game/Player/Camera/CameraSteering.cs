using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Game.Player.Camera;

/// <summary>The first-person camera's steering arithmetic: path look-ahead and the pull toward a focus point.</summary>
public static class CameraSteering
{
    /// <summary>Path position at the projection of <paramref name="position"/> moved <paramref name="offset"/> units further (clamped to the ends).</summary>
    public static Vector3 CalculateSample(ICameraPath path, Vector3 position, float offset, out float fraction)
    {
        var length = path.Length;
        var p = path.Project(position);
        fraction = length <= 0f ? p : MathEx.Clamp01((p * length + offset) / length);
        return path.Evaluate(fraction);
    }

    /// <summary>Look-ahead distance: <c>minMaxOffsetDistance.x</c> on the path, growing to <c>.y</c> as the player strays from it.</summary>
    public static float LookAhead(float distanceFromPath, Vector2 minMaxOffsetAnchors, Vector2 minMaxOffsetDistance)
    {
        var t = MathEx.InverseLerp(minMaxOffsetAnchors.X, minMaxOffsetAnchors.Y, distanceFromPath);
        return MathEx.Lerp(minMaxOffsetDistance.X, minMaxOffsetDistance.Y, t);
    }

    /// <summary>Strength 0..1 of the pull toward a focus point at <paramref name="distance"/>.</summary>
    public static float FocusWeight(float distance, Vector2 minMaxFocusWeightDistance, float lerpFactor) =>
        MathEx.Clamp01(MathEx.InverseLerp(minMaxFocusWeightDistance.X, minMaxFocusWeightDistance.Y, distance) * lerpFactor);

    /// <summary>Blends the path direction toward the focus point and flattens it (not re-normalised).</summary>
    public static Vector3 Blend(Vector3 pathDirection, Vector3 player, Vector3? focus, Vector2 minMaxFocusWeightDistance, float lerpFactor)
    {
        var dir = pathDirection;
        if (focus is { } f)
        {
            var w = FocusWeight(Vector3.Distance(f, player), minMaxFocusWeightDistance, lerpFactor);
            dir += (MathEx.NormalizeSafe(f - player) - dir) * w;
        }

        dir.Y = 0f;
        return dir;
    }
}
