using System.Numerics;
using Kirvane.Content.Rooms;

namespace Kirvane.Content.Levels;

/// <summary>One authored room. Positions are in room space: x across, z along the path from the entry doorway.</summary>
public sealed class RoomEntry
{
    /// <summary>Size in 2 m floor tiles; the width is made odd so the doorways sit on the centre line.</summary>
    public int WidthTiles { get; init; }

    public int LengthTiles { get; init; }

    /// <summary>Camera path points inside the room between its entry and its exit (x, z); they bend the walk.</summary>
    public IReadOnlyList<Vector2> Path { get; init; } = [];

    public IReadOnlyList<GroupEntry> Groups { get; init; } = [];

    public IReadOnlyList<ObstacleEntry> Obstacles { get; init; } = [];

    public IReadOnlyList<BarrelEntry> Barrels { get; init; } = [];

    /// <summary>Coin safes standing in the room.</summary>
    public IReadOnlyList<SafeEntry> Safes { get; init; } = [];

    /// <summary>The wall holding the exit doorway; the next room joins there, turned with it.</summary>
    public RoomExit Exit { get; init; } = RoomExit.Ahead;
}
