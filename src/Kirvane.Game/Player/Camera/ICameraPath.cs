using System.Numerics;

namespace Kirvane.Game.Player.Camera;

/// <summary>The level's camera path as the player camera uses it.</summary>
public interface ICameraPath
{
    /// <summary>Total length in units.</summary>
    float Length { get; }

    /// <summary>Fraction 0..1 along the path of the point nearest to <paramref name="world"/>.</summary>
    float Project(Vector3 world);

    /// <summary>World position at a fraction 0..1 (clamped).</summary>
    Vector3 Evaluate(float fraction);
}
