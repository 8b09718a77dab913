/*
 * Tests that a room can be left ahead, to the left or to the right, and that the following room
 * fits onto that exit. RoomLayout.Next supplies the position and yaw for the second room, which is
 * then built there and compared with the first room's exit, walls and door. A path search, first
 * with the door shut and then open, shows that the door alone decides whether the rooms connect.
 */
using System.Numerics;
using Kirvane.Content.Rooms;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Physics;
using Xunit;

namespace Kirvane.Content.Tests.Kit;

public sealed class RoomExitTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();

    public RoomExitTests()
    {
        Layers.Reset();
        // Built only for its effect on the loop. No frames are run here, so the reference is not
        // kept.
        _ = new HeadlessHost(_loop);
        _loop.Scenes.Register("T", _ => { });
        _loop.Scenes.LoadSceneNow("T");
    }

    public void Dispose() => _loop.Dispose();

    // A 5 × 4 tile room (10 m across, 8 m long) entered at the origin facing +z; side exits sit on the last tile.
    public static TheoryData<RoomExit, Vector3, Vector3, float> Sides => new()
    {
        { RoomExit.Ahead, new Vector3(0, 0, 1), new Vector3(0, 0, 8.5f), 0f },
        { RoomExit.Left, new Vector3(-1, 0, 0), new Vector3(-5.5f, 0, 7f), -90f },
        { RoomExit.Right, new Vector3(1, 0, 0), new Vector3(5.5f, 0, 7f), 90f },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void TheNextRoomJoinsAtTheExitWallTurnedWithItAndOnlyTheOpenDoorLetsTheWalkThrough(RoomExit side, Vector3 outward, Vector3 nextEntry, float nextYaw)
    {
        var first = RoomAssembler.BuildRoom(StageTheme.Dojo, Vector3.Zero, Quaternion.Identity, 5, 4, exitSide: side);
        // Ahead, the entry lies 0.5 m past the 8 m length, at z = 8.5. Sideways it lies 0.5 m past
        // the half width of 5 m, at x = ±5.5, and at z = 7, the middle of the last tile.
        var (at, yaw) = RoomLayout.Next(Vector3.Zero, 0f, side, 5, 4);
        Assert.True(Vector3.Distance(nextEntry, at) < 1e-3f, $"{side}: next entry at {at}");
        Assert.Equal(nextYaw, yaw, 3);
        var second = RoomAssembler.BuildRoom(StageTheme.Dojo, at, MathEx.AngleAxis(yaw, Vector3.UnitY), 3, 3, exitDoorway: false);

        Assert.True(Vector3.Distance(first.Exit!.Forward, outward) < 1e-3f, $"{side}: exit faces {first.Exit.Forward}");
        Assert.True(Vector3.Distance(second.Transform.Forward, outward) < 1e-3f, $"{side}: next room runs along {second.Transform.Forward}");

        // The exit wall holds the second doorway piece; the far wall is closed unless the exit is ahead.
        var doorways = new List<Vector3>();
        foreach (var piece in first.Transform.Find("Walls")!.Children)
        {
            if (piece.GameObject.Name.Contains("Doorway", StringComparison.Ordinal))
            {
                doorways.Add(piece.LocalPosition);
            }
        }

        Assert.Equal(2, doorways.Count);
        // The exit marker sits on the inner face of the wall, the doorway piece half a wall
        // thickness further out. Local positions can be mixed with the world direction because the
        // first room is unrotated at the origin.
        var exitWall = first.Exit.LocalPosition + outward * (RoomPieces.WallThickness * 0.5f);
        Assert.Contains(doorways, d => Vector3.Distance(d, exitWall) < 1e-3f);

        // The leaf hangs in that doorway: shut, nothing gets from the first room into the next; open, the walk goes on.
        var door = first.ExitDoor!;
        Assert.True(Vector3.Distance(door.Pivot!.Position, first.Exit.Position) < RoomPieces.DoorWidth);
        var from = new Vector3(0, 0, 1f);
        // Four metres into the second room, along its own forward axis. For the left exit that is
        // about (-9.5, 0, 7).
        var to = second.Transform.TransformPoint(new Vector3(0, 0, 4f));
        Assert.NotEqual(NavPathStatus.Complete, PathStatus(from, to));
        door.Snap(open: true);
        Assert.Equal(NavPathStatus.Complete, PathStatus(from, to));
    }

    /// <summary>
    /// Rebuilds the navigation mesh on each call, so the result reflects where the door leaf is at
    /// that moment. A mesh kept from the shut state would still block the way after Snap.
    /// </summary>
    private NavPathStatus PathStatus(Vector3 from, Vector3 to)
    {
        var colliders = new List<Collider>();
        _loop.Scenes.Active.FindObjectsOfType(colliders);
        var mesh = NavMeshBuilder.BuildFromScene(colliders, [], 0f, 0.35f, 1.8f, 0.3f, -1);
        return mesh.FindPath(from, to, new List<Vector3>());
    }
}
