/*
 * Steps the level through its rooms with a single index. Init initialises each existing room,
 * subscribes to its OnPassed and switches it off, then activates the first. From there a room
 * raising OnPassed runs ActivateNextRoom, which moves the index on and announces the new room
 * through OnRoomEnable. The elevator room stays outside this chain: it is initialised but neither
 * subscribed nor switched off.
 */
using Kirvane.Engine.Core;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Campaign;

/// <summary>The level's rooms in path order: one live at a time, the next switched on when the current is passed.</summary>
public sealed class RoomsContainer : ExtendedBehaviour
{
    public Room?[] rooms = [];
    public Room? elevatorRoom;
    public Room? lastRoom;

    /// <summary>
    /// Starts at -1, before the path, where GetCurrentRoom answers with the elevator room. With
    /// three rooms, 0 to 2 index the array and 3 gives lastRoom.
    /// </summary>
    private int _currentRoom = -1;

    public event Action<Room> OnRoomEnable = static _ => { };

    public Room? ElevatorRoom => elevatorRoom;

    public Room? LastRoom => lastRoom;

    public int CurrentRoomIndex => _currentRoom;

    public override void Init()
    {
        foreach (var room in rooms)
        {
            Prepare(room);
        }

        Prepare(lastRoom);
        if (!Component.Exists(elevatorRoom))
        {
            ActivateNextRoom();
            return;
        }

        elevatorRoom!.Init();
        ActivateNextRoom();
        // Comes after ActivateNextRoom, so the first room is already active when the exit's delay
        // starts.
        elevatorRoom.DelaedExitOpen(1f, null);
    }

    public void ActivateNextRoom()
    {
        _currentRoom += 1;
        var room = _currentRoom < rooms.Length ? rooms[_currentRoom] : lastRoom;
        if (!Component.Exists(room))
        {
            return;
        }

        room!.GameObject.SetActive(true);
        room.Activate();
        OnRoomEnable(room);
    }

    public Room? GetCurrentRoom()
    {
        if (_currentRoom < 0)
        {
            return elevatorRoom;
        }

        return _currentRoom < rooms.Length ? rooms[_currentRoom] : lastRoom;
    }

    public Room?[] GetGameplayRooms()
    {
        var list = new Room?[rooms.Length + 1];
        Array.Copy(rooms, list, rooms.Length);
        list[^1] = lastRoom;
        return list;
    }

    public int GetEnemiesCount()
    {
        var n = 0;
        foreach (var room in GetGameplayRooms())
        {
            if (Component.Exists(room))
            {
                n += room!.GetEnemiesInRoomCount();
            }
        }

        return n;
    }

    private void Prepare(Room? room)
    {
        if (!Component.Exists(room))
        {
            return;
        }

        room!.Init();
        room.OnPassed += ActivateNextRoom;
        room.GameObject.SetActive(false);
    }
}
