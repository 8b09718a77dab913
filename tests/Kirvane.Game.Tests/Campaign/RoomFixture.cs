/*
 * Loading the "Rooms" scene runs Build, which creates the objects and fills the properties the
 * tests use; until then those are null or empty. The constructor then initialises the timers,
 * whose singleton exists only once the scene is loaded. A test goes on with InitRooms, acts by
 * killing enemies or calling Enter, and lets time pass through Host. Door and Trigger are the
 * building blocks shared by the ordinary rooms and the start cabin.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Physics;
using Kirvane.Game.Campaign;
using Kirvane.Game.Enemies;
using Kirvane.Game.Frame;
using Kirvane.Game.Frame.Timers;
using LayerTriggerDetecter = Kirvane.Game.Frame.Detectors.LayerTriggerDetecter;

namespace Kirvane.Game.Tests.Campaign;

/// <summary>
/// A scene of rooms in a row: each has its given groups of stub enemies and a hinged exit door with the trigger
/// in front and the trigger behind; optionally a start cabin whose two panels slide open. Nothing is initialised
/// until the test calls <see cref="InitRooms"/>.
/// </summary>
internal sealed class RoomFixture : IDisposable
{
    public const int PlayerLayer = 9;

    /// <summary>
    /// The outer array has one entry per room and the inner one holds the enemy count of each
    /// group: [[1, 2], [1]] is a first room with groups of one and two, then a room with one enemy.
    /// An empty inner array makes a room without groups. At least one room is needed, because the
    /// last entry becomes the last room.
    /// </summary>
    public RoomFixture(int[][] groupsPerRoom, bool elevator = false, bool canBeClosed = true)
    {
        Loop = EngineSetup.CreateDefault();
        Host = new HeadlessHost(Loop, 1f / 60f);
        Loop.Scenes.Register("Rooms", _ => Build(groupsPerRoom, elevator, canBeClosed));
        Loop.Scenes.LoadSceneNow("Rooms");
        Singleton<TimerDistributor>.I!.Init();
    }

    public EngineLoop Loop { get; }

    public HeadlessHost Host { get; }

    public RoomsContainer Rooms { get; private set; } = null!;

    public EnemyManager Manager { get; private set; } = null!;

    public List<Room> All { get; } = new();

    public List<ElevatorDoor> Panels { get; } = new();

    public Collider PlayerCollider { get; private set; } = null!;

    public void InitRooms() => Rooms.Init();

    /// <summary>The player walks into <paramref name="trigger"/> (as the physics step would report it).</summary>
    public void Enter(LayerTriggerDetecter? trigger)
    {
        // A missing or inactive trigger is ignored, as physics reports no contact with an inactive
        // object. Tests of locked doors depend on this. The handler is called directly, so its
        // effects are there before any frame runs.
        if (trigger != null && trigger.GameObject.ActiveInHierarchy)
        {
            trigger.OnTriggerEnter(PlayerCollider);
        }
    }

    public void Dispose() => Loop.Dispose();

    private void Build(int[][] groupsPerRoom, bool elevator, bool canBeClosed)
    {
        new SceneObject("starter").AddComponent<TestStarter>();
        new SceneObject("timers").AddComponent<TimerDistributor>();
        Manager = new SceneObject("enemies").AddComponent<EnemyManager>();
        var player = new SceneObject("player") { Layer = PlayerLayer };
        PlayerCollider = player.AddComponent<SphereCollider>();
        Rooms = new SceneObject("rooms").AddComponent<RoomsContainer>();
        for (var r = 0; r < groupsPerRoom.Length; r++)
        {
            var room = new SceneObject($"room {r}").AddComponent<Room>();
            room.Transform.Position = new Vector3(0, 0, r * 10f);
            // Enemies hang under this child and not under the room itself, so switching it off
            // leaves the exit door working.
            var gameplay = room.GameObject.CreateChild("gameplay");
            room.gameplayContainers = [gameplay];
            var groups = new EnemyGroup?[groupsPerRoom[r].Length];
            for (var g = 0; g < groups.Length; g++)
            {
                var group = gameplay.CreateChild($"group {g}").AddComponent<EnemyGroup>();
                var members = new Enemy?[groupsPerRoom[r][g]];
                for (var e = 0; e < members.Length; e++)
                {
                    members[e] = group.GameObject.CreateChild($"enemy {e}").AddComponent<StubEnemy>();
                }

                group.enemies = members;
                groups[g] = group;
            }

            room.enemyGroups = groups;
            room.exitDoor = Door(room.GameObject, new Vector3(0, 0, r * 10f + 9f), canBeClosed, elevator: false);
            All.Add(room);
        }

        // The last room is kept out of this array, so with a single room the array is empty.
        Rooms.rooms = All.GetRange(0, All.Count - 1).ToArray();
        Rooms.lastRoom = All[^1];
        if (elevator)
        {
            // The cabin is not added to All, so All[0] stays the first room with gameplay.
            var cabin = new SceneObject("cabin").AddComponent<Room>();
            cabin.exitDoor = Door(cabin.GameObject, new Vector3(0, 0, -1f), canBeClosed: true, elevator: true);
            Rooms.elevatorRoom = cabin;
        }
    }

    private ExitDoor Door(SceneObject owner, Vector3 at, bool canBeClosed, bool elevator)
    {
        var o = owner.CreateChild("exit");
        // The value passed in already includes the room's own offset, so it is set as Position and
        // not as an offset from the room.
        o.Transform.Position = at;
        var door = o.AddComponent<ExitDoor>();
        door.canBeClosed = canBeClosed;
        // 0.5 s is 30 frames, longer than the 0.25 s and 0.2 s moves below, so a panel or leaf has
        // arrived before the open time ends.
        door.openAnimationTime = 0.5f;
        door.beforeDoorTrigger = Trigger(o, "before");
        door.afterDoorTrigger = Trigger(o, "after");
        if (elevator)
        {
            door.exitType = ExitType.Elevator;
            var panel = o.CreateChild("panel");
            var body = panel.AddComponent<Rigidbody>();
            // Kinematic, so the panel moves only when the door code moves it and not through
            // forces.
            body.IsKinematic = true;
            var target = o.CreateChild("panel open", new Vector3(1f, 0, 0));
            var p = new ElevatorDoor { door = body, target = target, moveTime = 0.25f };
            // Kept so a test can compare the panel's position with its start and target.
            Panels.Add(p);
            door.elevatorDoors = [p];
        }
        else
        {
            door.exitType = ExitType.Doors;
            door.simpleDoors = [new SimpleDoor { door = o.CreateChild("leaf"), target = new Vector3(0, -90f, 0), moveTime = 0.2f }];
        }

        return door;
    }

    private static LayerTriggerDetecter Trigger(SceneObject parent, string name)
    {
        var t = parent.CreateChild(name);
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var d = t.AddComponent<LayerTriggerDetecter>();
        // The mask has one bit per layer: 1 << 9 is 512, which matches the layer given to the
        // player object.
        d.layerMask = 1 << PlayerLayer;
        return d;
    }
}
