using System.Numerics;

namespace Kirvane.Content.Levels;

/// <summary>The area of the last room (room space) where the level's finish camera animation starts.</summary>
public sealed class CameraFinishEntry
{
    public Vector2 At { get; init; }

    public Vector2 Size { get; init; }
}
