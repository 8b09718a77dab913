namespace Kirvane.Content.Rooms;

/// <summary>Which wall of a room its exit doorway is on, as seen walking in through the entry.</summary>
public enum RoomExit
{
    /// <summary>The far wall: the next room carries straight on.</summary>
    Ahead,

    /// <summary>The left side wall, by its far end: the path turns 90° to the left.</summary>
    Left,

    /// <summary>The right side wall, by its far end: the path turns 90° to the right.</summary>
    Right,
}
