using System.Numerics;

namespace Kirvane.Content.Levels;

/// <summary>
/// A camera direction trigger: a floor area of one room (room space, x across and z along) that, when the player
/// walks in, turns the camera's basic viewing direction to <see cref="Look"/> (room space too) and the view
/// with it over <see cref="Duration"/>.
/// </summary>
public sealed class CameraTurnEntry
{
    public int Room { get; init; }

    public Vector2 At { get; init; }

    public Vector2 Size { get; init; }

    public Vector2 Look { get; init; }

    /// <summary>Seconds the view takes to turn.</summary>
    public float Duration { get; init; } = DefaultDuration;

    public const float DefaultDuration = 0.6f;
}
