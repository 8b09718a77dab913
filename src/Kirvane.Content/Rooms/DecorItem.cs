namespace Kirvane.Content.Rooms;

/// <summary>Where a decoration goes in a room.</summary>
public enum DecorPlacement
{
    /// <summary>Against a side wall, facing into the room.</summary>
    Wall,

    /// <summary>In a corner.</summary>
    Corner,

    /// <summary>Hung on a wall at head height.</summary>
    WallHigh,

    /// <summary>Outside the room, seen over the walls (skyline, dunes, towers).</summary>
    Backdrop,
}
