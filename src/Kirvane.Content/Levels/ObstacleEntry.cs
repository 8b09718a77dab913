using System.Numerics;

namespace Kirvane.Content.Levels;

/// <summary>One obstacle: kind, place (x, z), turn about the vertical in degrees; a low wall also has a length.</summary>
public sealed class ObstacleEntry
{
    public ObstacleKind Kind { get; init; }

    public Vector2 At { get; init; }

    public float Yaw { get; init; }

    public float Length { get; init; } = 3f;
}
