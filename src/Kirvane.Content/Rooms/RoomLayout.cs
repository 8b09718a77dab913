using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Content.Rooms;

/// <summary>
/// Where rooms go when they chain: the exit doorway of a room in room space and the pose of the next room's entry.
/// Yaws are whole quarter turns in degrees (+90 turns +z towards +x), so footprints stay axis-aligned.
/// Pure arithmetic, shared by the assembler, the level builder and the level file checks.
/// </summary>
public static class RoomLayout
{
    /// <summary>Room width in tiles as built: made odd so an ahead doorway sits on the centre line.</summary>
    public static int BuiltWidth(int widthTiles) => widthTiles % 2 == 0 ? widthTiles + 1 : widthTiles;

    /// <summary>The side-wall tile holding a side exit: the last one, so the walk crosses the room before it turns.</summary>
    public static int SideExitTile(int lengthTiles) => Math.Max(0, lengthTiles - 1);

    /// <summary>
    /// The exit doorway in room space: its point on the inner face of the wall, and the yaw its outward normal has
    /// (0 for ahead, -90 facing -x on the left, +90 facing +x on the right).
    /// </summary>
    public static (Vector3 Position, float Yaw) Exit(RoomExit side, int widthTiles, int lengthTiles)
    {
        var width = BuiltWidth(widthTiles) * RoomPieces.Tile;
        var length = lengthTiles * RoomPieces.Tile;
        var z = RoomPieces.Tile * (SideExitTile(lengthTiles) + 0.5f);
        return side switch
        {
            RoomExit.Left => (new Vector3(-width * 0.5f, 0, z), -90f),
            RoomExit.Right => (new Vector3(width * 0.5f, 0, z), 90f),
            _ => (new Vector3(0, 0, length), 0f),
        };
    }

    /// <summary>
    /// The next room's entry (position and yaw) after a room entered at <paramref name="entry"/> facing
    /// <paramref name="yaw"/>: its entry wall stands right behind this room's exit wall, turned with the exit.
    /// </summary>
    public static (Vector3 Position, float Yaw) Next(Vector3 entry, float yaw, RoomExit side, int widthTiles, int lengthTiles)
    {
        var (local, exitYaw) = Exit(side, widthTiles, lengthTiles);
        var rotation = MathEx.AngleAxis(yaw, Vector3.UnitY);
        var exit = entry + Vector3.Transform(local, rotation);
        var nextYaw = Normalise(yaw + exitYaw);
        var outward = Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(nextYaw, Vector3.UnitY));
        return (exit + outward * (RoomPieces.WallThickness * 2f), nextYaw);
    }

    /// <summary>The ground a room takes, walls included, as a flat world box (y from 0 to 0).</summary>
    public static Bounds Footprint(Vector3 entry, float yaw, int widthTiles, int lengthTiles)
    {
        var halfWidth = BuiltWidth(widthTiles) * RoomPieces.Tile * 0.5f + RoomPieces.WallThickness;
        var length = lengthTiles * RoomPieces.Tile;
        var rotation = MathEx.AngleAxis(yaw, Vector3.UnitY);
        var min = new Vector3(float.MaxValue, 0, float.MaxValue);
        var max = new Vector3(float.MinValue, 0, float.MinValue);
        foreach (var corner in new[]
        {
            new Vector3(-halfWidth, 0, -RoomPieces.WallThickness), new Vector3(halfWidth, 0, -RoomPieces.WallThickness),
            new Vector3(-halfWidth, 0, length + RoomPieces.WallThickness), new Vector3(halfWidth, 0, length + RoomPieces.WallThickness),
        })
        {
            var p = entry + Vector3.Transform(corner, rotation);
            min = Vector3.Min(min, new Vector3(p.X, 0, p.Z));
            max = Vector3.Max(max, new Vector3(p.X, 0, p.Z));
        }

        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Whether two footprints share floor (walls that only touch do not count).</summary>
    public static bool Overlap(Bounds a, Bounds b, float tolerance = 0.05f) =>
        a.Min.X < b.Max.X - tolerance && b.Min.X < a.Max.X - tolerance && a.Min.Z < b.Max.Z - tolerance && b.Min.Z < a.Max.Z - tolerance;

    private static float Normalise(float yaw)
    {
        yaw %= 360f;
        if (yaw > 180f)
        {
            yaw -= 360f;
        }
        else if (yaw <= -180f)
        {
            yaw += 360f;
        }

        return yaw;
    }
}
