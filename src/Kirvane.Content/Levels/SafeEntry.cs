using System.Numerics;

namespace Kirvane.Content.Levels;

/// <summary>One coin safe: place (x, z) in the room, turn about the vertical in degrees, coins it throws.</summary>
public sealed class SafeEntry
{
    public Vector2 At { get; init; }

    public float Yaw { get; init; }

    public int Coins { get; init; } = 10;
}
