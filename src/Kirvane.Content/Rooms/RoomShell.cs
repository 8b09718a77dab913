using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Content.Rooms;

/// <summary>
/// A built room: its theme and size, and anchors the level builder uses (the entry doorway facing +z along the
/// path, the exit doorway facing out through whichever wall holds it, the centre, the exit door). Room space: the entry doorway at the origin, the room along +z.
/// </summary>
public sealed class RoomShell : Behaviour
{
    public StageTheme Theme;

    /// <summary>Inner size in metres (x across, z along the path).</summary>
    public float Width;

    public float Length;

    public float WallHeight;

    public Transform? Entry;
    /// <summary>The exit faces out of the room through its doorway (+z for ahead, -x left, +x right).</summary>
    public Transform? Exit;

    public RoomExit ExitSide;
    public Transform? Center;
    public HingedDoor? ExitDoor;

    /// <summary>Walkable floor in room space (for navigation and placement).</summary>
    public Bounds Floor;
}
