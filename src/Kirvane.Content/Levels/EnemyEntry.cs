using System.Numerics;
using Kirvane.Content.Enemies;

namespace Kirvane.Content.Levels;

/// <summary>One placed enemy; it faces the room's entry.</summary>
public sealed class EnemyEntry
{
    public EnemyVariant Kind { get; init; }

    public Vector2 At { get; init; }
}
