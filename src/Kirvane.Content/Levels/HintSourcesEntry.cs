using System.Numerics;

namespace Kirvane.Content.Levels;

/// <summary>What shows (or hides) a hint, in its room: entering a floor zone, an enemy's death, a group cleared or woken.</summary>
public sealed class HintSourcesEntry
{
    public Vector2? ZoneCenter { get; init; }

    public Vector2 ZoneSize { get; init; }

    /// <summary>(group, enemy) indexes in the room.</summary>
    public (int Group, int Enemy)? EnemyDeath { get; init; }

    public int? GroupCleared { get; init; }

    public int? GroupAggro { get; init; }

    public bool IsEmpty => ZoneCenter == null && EnemyDeath == null && GroupCleared == null && GroupAggro == null;
}
