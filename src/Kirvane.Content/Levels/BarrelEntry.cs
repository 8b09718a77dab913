using System.Numerics;

namespace Kirvane.Content.Levels;

/// <summary>One barrel: kind and place (x, z) in room space.</summary>
public sealed class BarrelEntry
{
    public BarrelKind Kind { get; init; }

    public Vector2 At { get; init; }
}
