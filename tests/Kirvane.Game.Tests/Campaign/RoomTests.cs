/*
 * Follows rooms from locked to cleared, opened, passed and closed again. The tests call InitRooms,
 * kill the stub enemies, enter the door's front and rear triggers and run frames of 1/60 s in
 * between. Counters on OnCleared and OnPassed show that a step happens once even when it is asked
 * for twice. Doors that stay open, the start elevator and a level with just a last room are
 * covered as special cases.
 */
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Timing;
using Kirvane.Game.Campaign;
using Xunit;

namespace Kirvane.Game.Tests.Campaign;

public sealed class RoomTests
{
    [Fact]
    public void TwoGroupsClearedInTheSameFrameUnlockTheDoorOnce()
    {
        using var f = new RoomFixture([[1, 2], [1]]);
        f.InitRooms();
        var room = f.All[0];
        var cleared = 0;
        room.OnCleared += () => cleared++;
        var before = room.GetExitDoor!.beforeDoorTrigger!.GameObject;
        Assert.False(before.ActiveSelf);

        // All three enemies, from both groups, die with no frame in between.
        foreach (var e in room.GetAliveEnemies())
        {
            e.Die();
        }

        // Removes an already cleared group again by hand; this must not raise OnCleared a second
        // time. The count is read two frames later, so a delayed event would be caught too.
        room.RemoveClearedEnemyGroup(room.EnemyGroups[0]!);
        f.Host.Run(2);

        Assert.Equal(1, cleared);
        Assert.Equal(DoorState.Unlocked, room.GetExitDoor.State);
        Assert.True(before.ActiveSelf);
        Assert.Equal(0, room.GetEnemiesInRoomCount());
    }

    [Fact]
    public void ALockedDoorCannotBePassedAndAnUnlockedOneOpensPassesAndClosesBehind()
    {
        using var f = new RoomFixture([[1], [2], [1]]);
        f.InitRooms();
        var first = f.All[0];
        var door = first.GetExitDoor!;
        var leaf = door.simpleDoors[0].door!.Transform;
        var passed = 0;
        first.OnPassed += () => passed++;

        // Locked: the front trigger is off, and opening by hand is refused.
        f.Enter(door.beforeDoorTrigger);
        door.Open();
        f.Host.Run(30);
        Assert.Equal(0, passed);
        Assert.Same(first, f.Rooms.GetCurrentRoom());
        Assert.Equal(0f, MathEx.ToEuler(leaf.LocalRotation).Y, 1);
        // The next room stays inactive until this one has been passed.
        Assert.False(f.All[1].GameObject.ActiveSelf);

        first.GetAliveEnemies()[0].Die();
        // No frame runs after the kill, and Enter ignores an inactive trigger, so the front
        // trigger must be on by the time Die returns. The second entry must not count as another
        // pass.
        f.Enter(door.beforeDoorTrigger);
        f.Enter(door.beforeDoorTrigger);
        f.Host.Run(30);

        Assert.Equal(1, passed);
        var second = f.All[1];
        Assert.Same(second, f.Rooms.GetCurrentRoom());
        Assert.True(second.GameObject.ActiveSelf);
        // Passing the door also has to register the next room's enemies with the manager.
        foreach (var e in second.GetAliveEnemies())
        {
            Assert.Contains(e, f.Manager.Enemies);
        }

        // The leaf's target of -90 degrees reads back as about 270, so the range allows five
        // degrees either side of that.
        Assert.InRange(MathEx.ToEuler(leaf.LocalRotation).Y, 265f, 275f);

        // Through the door: it shuts after its open time and the passed room's gameplay objects go off.
        f.Enter(door.afterDoorTrigger);
        Assert.False(first.gameplayContainers[0]!.ActiveSelf);
        // 40 frames are about 0.67 s, past the door's 0.5 s open time.
        f.Host.Run(40);
        Assert.False(door.beforeDoorTrigger!.GameObject.ActiveSelf);
        f.Enter(door.beforeDoorTrigger);
        Assert.Equal(1, passed);
    }

    [Fact]
    public void ADoorThatCannotBeClosedStaysOpenWithItsFrontTriggerOn()
    {
        using var f = new RoomFixture([[1], [1]], canBeClosed: false);
        f.InitRooms();
        var door = f.All[0].GetExitDoor!;
        // Unlike a door that can be closed, this one has its front trigger on while the enemy is
        // still alive.
        Assert.True(door.beforeDoorTrigger!.GameObject.ActiveSelf);

        f.All[0].GetAliveEnemies()[0].Die();
        f.Enter(door.beforeDoorTrigger);
        f.Enter(door.afterDoorTrigger);
        f.Host.Run(60);

        Assert.True(door.beforeDoorTrigger.GameObject.ActiveSelf);
        Assert.Same(f.All[1], f.Rooms.GetCurrentRoom());
    }

    /// <summary>
    /// At half speed 108 frames make 0.9 s of game time, and the panel must not have moved. Another
    /// 60 frames bring it to 1.4 s, past the one-second wait plus the panel's 0.25 s move. At full
    /// speed the same game times take 54 and 30 frames.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void TheElevatorOpensOneSecondOfGameTimeAfterTheStart(float timeScale)
    {
        using var f = new RoomFixture([[1], [1]], elevator: true);
        Time.TimeScale = timeScale;
        try
        {
            f.InitRooms();
            var panel = f.Panels[0];
            // The level starts in the first gameplay room, not in the cabin.
            Assert.Same(f.All[0], f.Rooms.GetCurrentRoom());

            // 60 frames are one second of real time.
            f.Host.Run((int)(0.9f / timeScale * 60f));
            Assert.Equal(panel.initialPos, panel.door!.Transform.Position);
            f.Host.Run((int)(0.5f / timeScale * 60f));
            Assert.Equal(panel.targetPos.X, panel.door.Transform.Position.X, 2);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void ALevelWithoutGameplayRoomsStartsInItsLastRoomWhichIsOpenAtOnce()
    {
        // One room with no groups: it becomes the last room, and with no enemies to clear its door
        // is unlocked from the start.
        using var f = new RoomFixture([[]]);
        f.InitRooms();
        var last = f.All[0];
        Assert.Same(last, f.Rooms.GetCurrentRoom());
        Assert.True(last.GameObject.ActiveSelf);
        Assert.Equal(DoorState.Unlocked, last.GetExitDoor!.State);

        var passed = 0;
        last.OnPassed += () => passed++;
        f.Enter(last.GetExitDoor.beforeDoorTrigger);
        f.Enter(last.GetExitDoor.beforeDoorTrigger);
        Assert.Equal(1, passed);
        // There is no room after the last one, so it stays current even after being passed.
        Assert.Same(last, f.Rooms.GetCurrentRoom());
    }
}
