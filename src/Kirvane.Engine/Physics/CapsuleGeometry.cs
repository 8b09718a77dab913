using System.Numerics;

namespace Kirvane.Engine.Physics;

/// <summary>The capsule sizes shared by <see cref="CapsuleCollider"/> and <see cref="CharacterController"/>.</summary>
internal static class CapsuleGeometry
{
    /// <summary>
    /// Radius and straight length (between the cap centres) of a capsule of <paramref name="radius"/> and total
    /// <paramref name="height"/> along <paramref name="axis"/> under the absolute scale <paramref name="absScale"/>:
    /// the axis scale stretches the height, the larger of the other two the radius.
    /// </summary>
    internal static void ScaledSize(float radius, float height, Vector3 absScale, int axis, out float r, out float length)
    {
        var s = absScale;
        var axisScale = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        var radialScale = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        r = radius * radialScale;
        length = MathF.Max(height * axisScale - 2f * r, 0f);
    }
}
