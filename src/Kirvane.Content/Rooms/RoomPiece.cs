namespace Kirvane.Content.Rooms;

/// <summary>The snapping pieces of a room (2 m grid).</summary>
public enum RoomPiece
{
    FloorA,
    FloorB,
    Wall,
    Doorway,
    Ceiling,
    Post,
    DoorLeaf,
}
