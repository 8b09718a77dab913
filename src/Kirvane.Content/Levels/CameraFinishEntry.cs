using System.Numerics;

namespace Kirvane.Content.Levels;

/// <summary>
/// The area of the last room (room space) where the level's finish camera look starts, on the finish platform:
/// stepped on with the room cleared, the view turns back over the room and the camera rises and draws back.
/// </summary>
public sealed class CameraFinishEntry
{
    public Vector2 At { get; init; }

    public Vector2 Size { get; init; }

    /// <summary>Seconds the look takes.</summary>
    public float Duration { get; init; } = 1.4f;
}
