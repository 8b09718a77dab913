using System.Numerics;

namespace Kirvane.Content.Levels;

/// <summary>An enemy group: the floor area whose entry wakes it (centre and size, x and z) and its members.</summary>
public sealed class GroupEntry
{
    public Vector2 AggroCenter { get; init; }

    public Vector2 AggroSize { get; init; }

    public required IReadOnlyList<EnemyEntry> Enemies { get; init; }
}
