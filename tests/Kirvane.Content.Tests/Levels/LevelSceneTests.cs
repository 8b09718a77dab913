/*
 * Loads level scenes by name and checks that the built result can be played: enough rooms, enemies
 * in each group, a complete walking path through every gameplay room, and camera triggers that
 * match the level file. The navigation mesh is built from the scene's own surface, so the path
 * check covers the real room geometry. The second half reads the same level through LevelLibrary
 * and compares its camera data with the objects in the scene, index by index.
 */
using System.Numerics;
using Kirvane.Content.Tests.Startup;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Navigation;
using Kirvane.Game.Campaign;
using Xunit;

namespace Kirvane.Content.Tests.Levels;

public sealed class LevelSceneTests
{
    [Theory]
    [MemberData(nameof(LevelFileTests.Shipped), MemberType = typeof(LevelFileTests))]
    public void EachLevelBuildsAndEveryRoomsEntryReachesItsExitOnTheNavigationMesh(string scene)
    {
        using var f = new StartupFixture(StartupFixture.NewDataDir(), reset: true);
        // Taken after the fixture has started and before the load, so the closing comparison
        // counts only errors logged while this level is built and queried.
        var errors = Log.ErrorCount;

        // Opened on its own the level only asks for the first scene; its objects stand until the next frame.
        Assert.True(f.Loop.Scenes.LoadSceneNow(scene));
        var active = f.Loop.Scenes.Active;
        var rooms = active.FindObjectOfType<RoomsContainer>(includeInactive: true);
        Assert.NotNull(rooms);
        Assert.NotNull(rooms!.ElevatorRoom);
        var gameplay = rooms.GetGameplayRooms();
        Assert.InRange(gameplay.Length, 3, Kirvane.Content.Levels.LevelFileReader.MaxRooms);

        var surface = active.FindObjectOfType<NavMeshSurface>(includeInactive: true)!;
        var mesh = surface.BuildNavMesh();
        var corners = new List<Vector3>();
        for (var i = 0; i < gameplay.Length; i++)
        {
            var room = gameplay[i]!;
            Assert.NotEmpty(room.EnemyGroups);
            foreach (var g in room.EnemyGroups)
            {
                Assert.NotEmpty(g!.enemies);
            }

            var door = room.GetExitDoor!;
            // The start lies 0.8 units along the room's own forward axis, so it follows a turned
            // room: one at (0, 0, 10) facing +X is entered at (0.8, 0, 10).
            var entry = room.Transform.Position + room.Transform.Forward * 0.8f;
            var exit = door.beforeDoorTrigger!.Transform.Position;
            // Only the trigger's X and Z are used; the path's end is asked for at height 0,
            // whatever height the trigger stands at.
            exit.Y = 0f;
            var status = mesh.FindPath(entry, exit, corners);
            Assert.True(status == NavPathStatus.Complete, $"{scene} room {i + 1}: no path from {entry} to {exit} ({status})");
            // Only the last room's door has no exit type. With three rooms, doors 0 and 1 are
            // Doors and door 2 is None.
            Assert.Equal(i == gameplay.Length - 1 ? ExitType.None : ExitType.Doors, door.exitType);
        }

        // The camera block's triggers stand in their rooms, turned with them, and are handed to the level's data.
        var file = Kirvane.Content.Levels.LevelLibrary.Load(scene)!;
        var core = active.FindObjectOfType<LevelCoreDataContainer>(includeInactive: true)!;
        var changers = core.cameraTriggersContainer!.cameraDirectionChangers;
        Assert.Equal(file.CameraTurns.Count, changers.Length);
        for (var t = 0; t < changers.Length; t++)
        {
            var turn = file.CameraTurns[t];
            var shellRoom = gameplay[turn.Room]!.Transform;
            var direction = changers[t]!.resultDirection;
            // The file gives the look in room space, with its Y as the scene's Z. A look of (0, 1)
            // in a room turned 90 degrees about Y is expected as (1, 0, 0).
            var expected = Vector3.Transform(new Vector3(turn.Look.X, 0, turn.Look.Y), shellRoom.Rotation);
            Assert.True(Vector3.Distance(expected, direction) < 1e-3f, $"{scene} camera turn {t}: {direction}, expected {expected}");
            Assert.NotNull(changers[t]!.cameraTriggerDetecter);
            Assert.Equal(turn.Duration, changers[t]!.turnDuration);
        }

        Assert.Equal(file.CameraFinish != null, core.cameraTriggersContainer.finishCameraAnimator != null);
        if (core.cameraTriggersContainer.finishCameraAnimator is { } finish)
        {
            // The finish look waits for the last room, whose enemies it counts.
            Assert.Same(gameplay[^1], finish.room);
        }
        Assert.Equal(errors, Log.ErrorCount);
    }
}
