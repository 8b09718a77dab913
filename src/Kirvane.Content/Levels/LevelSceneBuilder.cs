/*
 * Builds the running scene of a level from its LevelFile. Build sets up the look and the
 * scene-wide services, then walks the rooms with a cursor and a yaw that carry the end of one room
 * to the entry of the next. That walk fills the lists of path points, rooms and shells, and the
 * player, the camera path, the camera triggers and the hints are made from them afterwards, so
 * these steps cannot move ahead of it. Points of the file are in room space and go through At to
 * reach the world.
 */
using System.Numerics;
using Kirvane.Content.Abilities;
using Kirvane.Content.Data;
using Kirvane.Content.Economy;
using Kirvane.Content.Enemies;
using Kirvane.Content.Kit;
using Kirvane.Content.Props;
using Kirvane.Content.Rooms;
using Kirvane.Content.Screens;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Splines;
using Kirvane.Game.Campaign;
using Kirvane.Game.Economy;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Bosses;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing;
using Kirvane.Game.Ui;
using Color = Kirvane.Engine.Rendering.Color;
using LayerTriggerDetecter = Kirvane.Game.Frame.Detectors.LayerTriggerDetecter;

namespace Kirvane.Content.Levels;

/// <summary>
/// Makes a level scene from its file: the start cabin, the rooms chained from +z on, each turned with the exit
/// of the room before, with their exit doors and triggers, enemy groups, obstacles, the camera path through every
/// doorway and round every turn, the player with the katana, the
/// enemy services, the navigation surface and the level builder with its starter and finisher.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// Triggers that use this height are placed with their centre at half of it, 1.3 above the
    /// floor, so that they reach from 0 to 2.6.
    /// </summary>
    private const float TriggerHeight = 2.6f;

    // The camera path meets a side exit square on: this far inside the room it is already heading for the door.
    private const float SideApproach = 1.4f;

    /// <summary>Where the first room's entry stands on +z: just past the cabin's doors, or at the origin without one.</summary>
    public static float FirstRoomZ(bool elevator) => elevator ? 0.3f : 0f;

    /// <summary>
    /// Relies on the checks of LevelFileReader: there is at least one room, the last room goes
    /// straight ahead, rooms do not overlap and the room number of each camera turn is in range. A
    /// LevelFile made in another way has to keep these rules too.
    /// </summary>
    public static void Build(Scene scene, LevelFile file)
    {
        EnemyLayers.Install();
        var look = Palettes.Get(file.Theme);
        StageLookApplier.Apply(look, SceneEnvironment.Of(scene));
        var enemyTheme = EnemyThemeOf(file.Scene);

        new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
        new SceneObject("Music").AddComponent<Kirvane.Game.Frame.MusicBed>().look = (int)file.Theme;
        new SceneObject("ScreenManager").AddComponent<ScreenManager>();
        new SceneObject("MoneyDistributor").AddComponent<MoneyDistributor>();
        CoinContent.BuildManager();
        var focus = new SceneObject("FocusPoints").AddComponent<FocusPointsDistributor>();
        focus.maxFindNearbyDistance = 9f;
        CutEffects.BuildBlood();
        CutEffects.BuildDeathFade();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.LookRotation(look.SunDirection);
        sun.AddComponent<Light>().Intensity = look.SunIntensity;

        var level = new SceneObject("Level");
        var geometry = level.CreateChild("Geometry");
        var roomsObject = level.CreateChild("Rooms");
        var roomsContainer = roomsObject.AddComponent<RoomsContainer>();
        var path = new List<Vector3>();
        var fade = new List<BaseSlicer>();

        Vector3 spawn;
        // The world point and heading of the next room's entry. They start as in
        // LevelFileReader.CheckLayout, which has tested the ground for exactly this walk.
        var cursor = new Vector3(0, 0, FirstRoomZ(file.Elevator));
        var yaw = 0f;
        Room? elevatorRoom = null;
        LayerTriggerDetecter? elevatorAfter = null;
        // The spawn point is also the first point of the path. With a cabin the cabin's exit
        // follows it, so the path leads out through the doors before it enters the first room.
        if (file.Elevator)
        {
            var cabin = RoomAssembler.BuildElevator(file.Theme, Vector3.Zero, geometry.Transform);
            spawn = cabin.PlayerSpawn!.Position;
            path.Add(spawn);
            path.Add(cabin.Exit!.Position);
            elevatorRoom = BuildElevatorRoom(cabin, roomsObject.Transform, out elevatorAfter);
        }
        else
        {
            spawn = new Vector3(0, 0, 1f);
            path.Add(spawn);
        }

        var rooms = new List<Room>();
        var shells = new List<RoomShell>(file.Rooms.Count);
        for (var i = 0; i < file.Rooms.Count; i++)
        {
            var entry = file.Rooms[i];
            var isLast = i == file.Rooms.Count - 1;
            // The last room is given no exit doorway and no door below; BuildRoom puts the finish
            // there instead, so both have to get the same isLast.
            var exitSide = isLast ? RoomExit.Ahead : entry.Exit;
            // The decoration seed is the room's number, so the same file passes the same seeds at
            // each build, and two rooms of equal size still get different ones.
            var shell = RoomAssembler.BuildRoom(file.Theme, cursor, MathEx.AngleAxis(yaw, Vector3.UnitY), entry.WidthTiles, entry.LengthTiles,
                entryDoorway: true, exitDoorway: !isLast, exitDoor: !isLast, decorSeed: i + 1, parent: geometry.Transform, exitSide: exitSide);
            // Path points have to be added in walking order: just inside the entry, the points of
            // the file, the approach to a side exit, then the exit or finish point.
            path.Add(At(shell, new Vector2(0, 0.6f)));
            foreach (var p in entry.Path)
            {
                path.Add(At(shell, p));
            }

            if (!isLast && exitSide != RoomExit.Ahead)
            {
                // Steps back from the door against its facing. For a door at (5, 0, 4) that faces
                // +x the point is (3.6, 0, 4), so the last stretch runs straight along x through
                // the doorway.
                path.Add(shell.Exit!.Position - shell.Exit.Forward * SideApproach);
            }

            // Has to come before the obstacles and barrels: they add to the obstacles and the
            // gameplayContainers of the room made here.
            var room = BuildRoom(entry, shell, i, isLast, enemyTheme, roomsObject.Transform, fade, out var exitPoint);
            path.Add(exitPoint);
            rooms.Add(room);
            shells.Add(shell);
            BuildObstacles(entry, shell, shell.Transform, room);
            BuildBarrels(entry, shell, room);
            BuildSafes(entry, shell, shell.Transform);
            (cursor, yaw) = RoomLayout.Next(cursor, yaw, exitSide, entry.WidthTiles, entry.LengthTiles);
        }

        // The elevator's back trigger stands just inside the first room: walking in shuts the cabin behind.
        if (elevatorAfter != null)
        {
            // Can only be set now, since the first room did not exist when the cabin was built. x
            // = 0 and no rotation fit because the chain starts with a yaw of 0.
            elevatorAfter.Transform.Position = new Vector3(0, TriggerHeight * 0.5f, rooms[0].Transform.Position.Z + 1.6f);
        }

        // The last room is kept apart from the others: three rooms give an array of two and a
        // lastRoom, and a single room gives an empty array and is itself the lastRoom.
        roomsContainer.rooms = rooms.Count > 1 ? rooms.GetRange(0, rooms.Count - 1).ToArray() : [];
        roomsContainer.lastRoom = rooms[^1];
        roomsContainer.elevatorRoom = elevatorRoom;

        var splineObject = level.CreateChild("CameraPath");
        var spline = splineObject.AddComponent<SplinePath>();
        // The camera spline and the player's PolylinePath below take the same points, so the
        // camera path and the walking path agree; the list has to be complete by now.
        spline.Points.AddRange(path);

        var player = PlayerBuilder.Build(new PolylinePath(path), spawn, out var movement);
        // Health and speed of the file are written before the special weapons are built, as their
        // builder is handed these same attributes.
        player.settings.BaseAttributes.Health = file.PlayerHealth;
        player.settings.BaseAttributes.Speed = file.PlayerSpeed;
        movement.joystick = PlayerBuilder.BuildJoystick();
        var specialWeapons = SpecialWeaponsBuilder.Build(player, player.settings.BaseAttributes);

        var manager = new SceneObject("EnemyManager").AddComponent<EnemyManager>();
        manager.showEnemyDistance = 45f;
        manager.slowDownDistance = 2.6f;
        manager.slowTimeScale = 0.75f;
        manager.slowLerpDuration = 0.35f;
        manager.blocker = PlayerBlockerBuilder.Build(behind: 0.9f);
        var miniGame = new SceneObject("BossMiniGame").AddComponent<BossMiniGame>();
        miniGame.sliceAnimator = miniGame.GameObject.AddComponent<MiniGameSliceAnimator>();
        miniGame.sliceAnimator.faceCamera = true;
        miniGame.sliceAnimator.offset = -1.4f;
        miniGame.sliceAnimator.distance = 1.4f;
        miniGame.sliceAnimator.moveSpeed = 16f;
        miniGame.timeScaleWhileGame = 0.3f;
        miniGame.finishExplosionForce = 40f;
        miniGame.finishExplosionRadius = 8f;
        miniGame.finishExplosionUp = 0.8f;
        // The layer fields here take a bit mask, not a layer number, hence the shift: a layer
        // numbered 9 would give 512.
        miniGame.startLayer = 1 << EnemyLayers.Debris;
        miniGame.finishLayer = 1 << EnemyLayers.Debris;
        var bullets = new SceneObject("EnemyBulletHandler").AddComponent<EnemyBulletHandler>();
        bullets.closeDistance = 2.2f;
        bullets.mainWeaponAnimator = player.MainWeapon?.TweenAnimator;

        // The surface is only configured here and passed on through the level data; this method
        // does not start a bake. Agents of radius 0.35 need a gap wider than 0.7 to pass.
        var navigation = new SceneObject("Navigation").AddComponent<NavMeshSurface>();
        navigation.AgentRadius = 0.35f;
        navigation.LayerMask = EnemyLayers.NavigationMask;

        var builderObject = new SceneObject("LevelBuilder");
        var core = builderObject.AddComponent<LevelCoreDataContainer>();
        core.levelStartPoint = builderObject.CreateChild("LevelStartPoint", spawn).Transform;
        core.roomsContainer = roomsContainer;
        core.navMeshSurface = navigation;
        core.cameraSpline = spline;
        // Needs the shells of all rooms, because a camera turn names its room by index and is
        // placed with that room's transform.
        core.cameraTriggersContainer = BuildCameraTriggers(file, shells, rooms[^1], level.Transform);
        var builder = builderObject.AddComponent<LevelBuilder>();
        builder.data = core;
        builder.defaultSplineSampleMode = SplineSampleMode.Uniform;
        builder.progressChecker = builderObject.AddComponent<LevelProgressChecker>();
        builder.starter = builderObject.AddComponent<LevelStarter>();
        builder.finisher = builderObject.AddComponent<LevelFinisher>();
        builder.finisher.finishDelay = file.FinishDelay;
        builder.colorsData = LevelColors.Data;

        // Dead enemies fade out: the death animator registers each room's enemies when the room is switched on.
        var screens = LevelScreensBuilder.Attach(scene, new LevelScreensOptions
        {
            HealthPips = file.PlayerHealth,
            TutorialMenu = file.Theme == StageTheme.Dojo,
        });

        // The counter starts from every enemy the level holds, not only those of the room already switched on.
        if (screens?.FindScreen<GameScreen>() is { } hud)
        {
            // The delegate runs later, whenever the screen asks, so it looks at the builder anew
            // on each call and answers 0 once that component is gone.
            hud.levelEnemiesCount = () => Component.Exists(builder) ? builder.GetEnemiesCount : 0;

            // Arrows point at the current room's woken enemies, not at every enemy the level holds.
            if (hud.GetAttentionPointersHandler is { } arrows)
            {
                // The same guard as for the counter: without a living builder the arrows get an
                // empty array, not null.
                arrows.enemiesSource = () => Component.Exists(builder) ? builder.AwakeEnemiesOfCurrentRoom() : Array.Empty<Enemy>();
            }

            // The boss banner shows as the player walks into the boss's room (it checks for the stage's fifth level).
            if (hud.GetAnnouncer is { } banner && HasBoss(file.Rooms[^1]))
            {
                // Tied to the entering of the last room, and only when one of its groups lists a
                // Boss; bosses in earlier rooms are not looked for.
                rooms[^1].OnEntered += banner.Announce;
            }
        }

        // The hints of the level file and the game screen's tutorial settings.
        LevelTutorialBuilder.Build(file.Tutorial, rooms, shells, screens?.FindScreen<GameScreen>()?.tutorial, specialWeapons);

        new SceneObject("Starter").AddComponent<Starter>();
    }

    private static bool HasBoss(RoomEntry room)
    {
        foreach (var g in room.Groups)
        {
            foreach (var e in g.Enemies)
            {
                if (e.Kind == EnemyVariant.Boss)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The enemies wear the colour family the campaign gives the level.</summary>
    public static EnemyColorTheme EnemyThemeOf(string scene)
    {
        // Compares the scene's name with the enum name of each campaign level; the first match
        // decides the colour. A scene that no stage lists falls through to Red, so a level can be
        // built before it joins the campaign.
        foreach (var stage in GameDataSetup.Campaign.stages)
        {
            foreach (var l in stage.levels)
            {
                if (l.Scene.ToString() == scene)
                {
                    return LevelColors.ThemeOf(l.ColorType);
                }
            }
        }

        return EnemyColorTheme.Red;
    }

    /// <summary>
    /// Wraps the cabin in a Room of its own, with the sliding doors as its exit door, so that
    /// RoomsContainer can hold it next to the real rooms. It gets no enemy groups and no trigger
    /// before the door; the trigger behind it goes back to Build, which places it in the first
    /// room.
    /// </summary>
    private static Room BuildElevatorRoom(ElevatorRoom cabin, Transform parent, out LayerTriggerDetecter after)
    {
        var o = new SceneObject("Elevator room");
        o.Transform.SetParent(parent, worldPositionStays: false);
        var room = o.AddComponent<Room>();
        var exit = o.CreateChild("Exit");
        exit.Transform.Position = cabin.Exit!.Position;
        var door = exit.AddComponent<ExitDoor>();
        room.exitDoor = door;
        door.exitType = ExitType.Elevator;
        door.openAnimationTime = 0.4f;
        door.canBeClosed = true;
        var panels = new List<ElevatorDoor>();
        var sliding = cabin.Doors!;
        foreach (var (panel, side) in new[] { (sliding.Left!, -1f), (sliding.Right!, 1f) })
        {
            // Kinematic and without gravity, so the panel stays where it is put and moves only
            // when code moves it, while its collider still blocks the doorway.
            var body = panel.GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var box = panel.GameObject.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.74f, 2.4f, 0.08f);
            box.Center = new Vector3(0, 1.2f, 0);
            // The target hangs beside the panel under the same parent, so it stays put while the
            // panel slides to it. The side sign parts the two: with a slide of 0.7, a left panel
            // at x = -0.4 goes to -1.1 and a right one at 0.4 goes to 1.1.
            var target = panel.GameObject.Transform.Parent!.GameObject.CreateChild(panel.GameObject.Name + " open", panel.LocalPosition + new Vector3(side * sliding.Slide, 0, 0));
            panels.Add(new ElevatorDoor { door = body, target = target, moveTime = sliding.Duration });
        }

        door.elevatorDoors = panels.ToArray();
        CabinColliders(cabin.GameObject);
        after = Trigger(o.Transform, "After elevator", Vector3.Zero, new Vector3(2.6f, TriggerHeight, 1.2f));
        door.afterDoorTrigger = after;
        return room;
    }

    /// <summary>A room-space point of the level file (x across, z along from the entry) in the world.</summary>
    private static Vector3 At(RoomShell shell, Vector2 p) => shell.Transform.TransformPoint(new Vector3(p.X, 0, p.Y));

    /// <summary>
    /// Makes the gameplay side of a room on top of its drawn shell: the enemy groups with their
    /// wake areas, then the exit door or the finish. The exit point goes back to Build as the
    /// room's last path point, and the slicers of the enemies are added to the caller's list.
    /// </summary>
    private static Room BuildRoom(RoomEntry entry, RoomShell shell, int index, bool isLast, EnemyColorTheme theme, Transform parent,
        List<BaseSlicer> fade, out Vector3 exitPoint)
    {
        var origin = shell.Entry!.Position;
        var turn = shell.Transform.Rotation;
        var o = new SceneObject($"Room {index + 1}");
        o.Transform.SetParent(parent, worldPositionStays: false);
        // Takes the shell's entry and rotation, so the room object has the same axes as the points
        // of the file. The pose is set in world space after the parent, so the parent's own pose
        // does not shift it.
        o.Transform.SetPositionAndRotation(origin, turn);
        var room = o.AddComponent<Room>();
        var gameplay = o.CreateChild("Gameplay");
        // Sets the array that BuildBarrels later extends with a second container.
        room.gameplayContainers = [gameplay];

        var groups = new List<EnemyGroup>();
        for (var g = 0; g < entry.Groups.Count; g++)
        {
            var gs = entry.Groups[g];
            var go = gameplay.CreateChild($"Group {g + 1}");
            var volume = go.CreateChild("Aggro");
            // A box 3 high with its centre at 1.5 stands on the floor. It turns with the room, so
            // AggroSize.X stays the width across the room and AggroSize.Y the depth along it,
            // whichever way the room faces.
            volume.Transform.SetPositionAndRotation(At(shell, gs.AggroCenter) + new Vector3(0, 1.5f, 0), turn);
            var box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(gs.AggroSize.X, 3f, gs.AggroSize.Y);
            var group = go.AddComponent<EnemyGroup>();
            group.aggroTrigger = volume.AddComponent<Kirvane.Game.Player.PlayerTriggerDetecter>();
            // Members keep the order of the file, so place e here is the same enemy as enemies[e]
            // of that group there.
            var members = new Enemy?[gs.Enemies.Count];
            for (var e = 0; e < members.Length; e++)
            {
                var es = gs.Enemies[e];
                // Minus forward points back to the entry, so enemies start out facing the side the
                // player comes from, also in a turned room.
                var enemy = EnemyTemplates.Spawn(es.Kind, theme, shell.Theme, At(shell, es.At), -shell.Transform.Forward, go.Transform);
                enemy.GameObject.Name = $"Room {index + 1} group {g + 1} {es.Kind} {e + 1}";
                members[e] = enemy;
                if (enemy.Slicer != null)
                {
                    fade.Add(enemy.Slicer);
                }
            }

            group.enemies = members;
            groups.Add(group);
        }

        room.enemyGroups = groups.ToArray();

        var exitObject = o.CreateChild("Exit door");
        // The last room gets an ExitDoor as well, with ExitType.None, so exitDoor is set on each
        // room this method returns.
        var door = exitObject.AddComponent<ExitDoor>();
        room.exitDoor = door;
        door.canBeClosed = true;
        door.openAnimationTime = 1f;
        if (isLast)
        {
            // The last room ends at the finish platform instead of a door.
            var at = At(shell, new Vector2(0, shell.Length - 2.2f));
            exitObject.Transform.SetPositionAndRotation(at, turn);
            door.exitType = ExitType.None;
            var finish = RoomAssembler.BuildFinish(shell.Theme, at, o.Transform);
            // One trigger serves both the door and the Finish marker. Its base is a square of 2.6
            // by 2.6, so it is given no rotation: a quarter turn would leave it the same.
            door.beforeDoorTrigger = Trigger(o.Transform, "Finish trigger", at + new Vector3(0, TriggerHeight * 0.5f, 0), new Vector3(2.6f, TriggerHeight, 2.6f));
            var marker = finish.GameObject.AddComponent<Finish>();
            marker.trigger = door.beforeDoorTrigger;
            marker.particles = finish.Sparkles != null ? [finish.Sparkles] : [];
            exitPoint = at;
        }
        else
        {
            // Exit is there because Build asked for an exit doorway for each room but the last.
            var exit = shell.Exit!.Position;
            var facing = shell.Exit.Rotation;
            exitObject.Transform.SetPositionAndRotation(exit, facing);
            door.exitType = ExitType.Doors;
            if (shell.ExitDoor?.Pivot is { } pivot)
            {
                // The target of a simple door is an angle about y, not a place. A shell without a
                // door pivot skips this and keeps its two triggers.
                door.simpleDoors = [new SimpleDoor { door = pivot.GameObject, target = new Vector3(0, shell.ExitDoor.OpenAngle, 0), moveTime = 0.6f }];
            }

            // Both triggers turn with the doorway: one in front of the door inside the room, one past it in the next.
            door.beforeDoorTrigger = Trigger(o.Transform, "Before door", exit + Vector3.Transform(new Vector3(0, TriggerHeight * 0.5f, -1.3f), facing), new Vector3(2.4f, TriggerHeight, 1.6f), facing);
            // Offsets are in the doorway's space, where +z leads out of the room. For an exit at
            // (5, 0, 4) facing +x the triggers stand at x = 3.7 and x = 7.2; their depths cover
            // 2.1 to 0.5 before the door and 1.6 to 2.8 behind it, so they never overlap.
            door.afterDoorTrigger = Trigger(o.Transform, "After door", exit + Vector3.Transform(new Vector3(0, TriggerHeight * 0.5f, 2.2f), facing), new Vector3(3f, TriggerHeight, 1.2f), facing);
            exitPoint = exit;
        }

        // A child of the exit object, so it follows the door or the finish point, 1.5 above the
        // floor.
        var focusObject = exitObject.CreateChild("Focus", new Vector3(0, 1.5f, 0));
        door.focusPoint = focusObject.AddComponent<FocusPoint>();
        return room;
    }

    // The cabin model is drawn only; its floor, sides and back are solid here so the player stands in it.
    private static void CabinColliders(SceneObject cabin)
    {
        const float w = 2.6f, d = 2.6f, h = 2.8f;
        // Positions are in cabin space, with the doorway at z = 0 and the back at z = -2.6. In
        // order: floor with its top at y = 0, two sides, back, and two posts beside the doorway
        // that leave a gap of 1.9. The gap has no wall because the door panels bring their own
        // colliders.
        foreach (var (centre, size) in new[]
        {
            (new Vector3(0, -0.1f, -d * 0.5f), new Vector3(w + 0.4f, 0.2f, d + 0.2f)),
            (new Vector3(-w * 0.5f - 0.1f, h * 0.5f, -d * 0.5f), new Vector3(0.2f, h, d)),
            (new Vector3(w * 0.5f + 0.1f, h * 0.5f, -d * 0.5f), new Vector3(0.2f, h, d)),
            (new Vector3(0, h * 0.5f, -d - 0.1f), new Vector3(w + 0.4f, h, 0.2f)),
            (new Vector3(-1.1f, h * 0.5f, 0.05f), new Vector3(0.3f, h, 0.25f)),
            (new Vector3(1.1f, h * 0.5f, 0.05f), new Vector3(0.3f, h, 0.25f)),
        })
        {
            var part = cabin.CreateChild("Cabin collider", centre);
            part.AddComponent<BoxCollider>().Size = size;
        }
    }

    // The file's camera block: direction changers in path order, and the finish animator in the last room.
    private static CameraTriggersContainer BuildCameraTriggers(LevelFile file, List<RoomShell> shells, Room lastRoom, Transform parent)
    {
        // Made even when the file has no camera block, so the level data holds a container in each
        // case, then with an empty array and no finish animator set here.
        var container = parent.GameObject.CreateChild("CameraTriggers").AddComponent<CameraTriggersContainer>();
        var changers = new CameraDirectionChanger[file.CameraTurns.Count];
        for (var i = 0; i < changers.Length; i++)
        {
            var turn = file.CameraTurns[i];
            // Build adds one shell per room in file order, so the room number of the file is the
            // index here.
            var shell = shells[turn.Room];
            var rotation = shell.Transform.Rotation;
            var at = At(shell, turn.At) + new Vector3(0, TriggerHeight * 0.5f, 0);
            var detecter = Trigger(container.Transform, "Camera turn " + (i + 1), at, new Vector3(turn.Size.X, TriggerHeight, turn.Size.Y), rotation);
            var changer = detecter.GameObject.AddComponent<CameraDirectionChanger>();
            changer.cameraTriggerDetecter = detecter;
            // The look is a direction in the room, so it is only rotated and not moved: (0, 1) in
            // a room turned 90 degrees to face +x becomes (1, 0, 0) in the world.
            changer.resultDirection = Vector3.Normalize(Vector3.Transform(new Vector3(turn.Look.X, 0, turn.Look.Y), rotation));
            changer.turnDuration = turn.Duration;
            changers[i] = changer;
        }

        container.cameraDirectionChangers = changers;
        if (file.CameraFinish is { } finish)
        {
            // The reader checked the finish place against the last room, so it has to be placed
            // with the last shell, which belongs to the same room as lastRoom.
            var shell = shells[^1];
            var at = At(shell, finish.At) + new Vector3(0, TriggerHeight * 0.5f, 0);
            var detecter = Trigger(container.Transform, "Finish camera", at, new Vector3(finish.Size.X, TriggerHeight, finish.Size.Y), shell.Transform.Rotation);
            var animator = detecter.GameObject.AddComponent<FinishCameraAnimator>();
            animator.cameraTriggerDetecter = detecter;
            animator.room = lastRoom;
            animator.duration = finish.Duration;
            container.finishCameraAnimator = animator;
        }

        return container;
    }

    /// <summary>
    /// Makes a box that reports only the player's layer. The position is in world space whatever
    /// the parent, and without a rotation the box lines up with the world axes, so a caller with an
    /// oblong box in a turned room has to pass that room's rotation.
    /// </summary>
    private static LayerTriggerDetecter Trigger(Transform parent, string name, Vector3 world, Vector3 size, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.SetPositionAndRotation(world, rotation ?? Quaternion.Identity);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        var detecter = o.AddComponent<LayerTriggerDetecter>();
        detecter.layerMask = 1 << EnemyLayers.Player;
        return detecter;
    }

    // Barrels sit in a container of the room's gameplay objects that starts switched off: each barrel starts, and
    // registers with its room, when the room is switched on.
    private static void BuildBarrels(RoomEntry entry, RoomShell shell, Room room)
    {
        if (entry.Barrels.Count == 0)
        {
            return;
        }

        var container = room.GameObject.CreateChild("Barrels");
        // Appends to the array set in BuildRoom, giving the gameplay container first and the
        // barrels second; replacing the array would drop the enemy groups from it.
        room.gameplayContainers = [.. room.gameplayContainers, container];
        foreach (var b in entry.Barrels)
        {
            // Explosive has no arm of its own and lands in the last one, and so would a new
            // BarrelKind until an arm is added for it.
            var kind = b.Kind switch
            {
                BarrelKind.Acid => PropKind.AcidBarrel,
                BarrelKind.Ice => PropKind.IceBarrel,
                BarrelKind.Lightning => PropKind.LightningBarrel,
                _ => PropKind.ExplosiveBarrel,
            };
            var barrel = BarrelTemplates.Place(kind, At(shell, b.At), shell.Transform.Rotation, container.Transform, EnemyLayers.Sliceable, EnemyLayers.Debris);
            barrel.GameObject.Name = $"{room.Name} {b.Kind} barrel";
        }

        container.SetActive(false);
    }

    private static void BuildObstacles(RoomEntry entry, RoomShell shell, Transform parent, Room room)
    {
        foreach (var ob in entry.Obstacles)
        {
            var at = At(shell, ob.At);
            // The yaw of the file is added to the turn of the room: a yaw of 90 in a room turned
            // by 90 faces 180 in the world.
            var rotation = shell.Transform.Rotation * MathEx.FromEuler(0f, ob.Yaw, 0f);
            if (ob.Kind == ObstacleKind.LowWall)
            {
                var o = new SceneObject("Low wall") { Layer = EnemyLayers.Wall };
                o.Transform.SetParent(parent, worldPositionStays: false);
                o.Transform.SetPositionAndRotation(at + new Vector3(0, 0.5f, 0), rotation);
                // One size makes both the mesh and the collider, so what is seen is what blocks.
                // Length runs along the wall's own x, across the room at yaw 0 and along it at yaw
                // 90; the lift of 0.5 puts the 1 m high box on the floor.
                var size = new Vector3(ob.Length, 1f, 0.5f);
                var mb = new MeshBuilder();
                mb.Paint(Color.Hex("#77706A")).Box(Vector3.Zero, size);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mb.ToMesh("Low wall");
                r.Materials = [KitMaterials.Surface];
                o.AddComponent<BoxCollider>().Size = size;
                continue;
            }

            var kind = ob.Kind switch
            {
                ObstacleKind.CrateSmall => PropKind.CrateSmall,
                ObstacleKind.Table => PropKind.Table,
                ObstacleKind.Pillar => PropKind.Pillar,
                _ => PropKind.Crate,
            };

            // Crates and tables are cut like enemies and fall apart; pillars hold the roof up.
            if (kind != PropKind.Pillar)
            {
                var obstacle = ObstacleProps.Place(kind, at, rotation, parent, EnemyLayers.Sliceable, EnemyLayers.Debris);
                // Only the pieces that can be cut are listed on the room; low walls and pillars
                // are not.
                room.obstacles.Add(obstacle);
                continue;
            }

            // The copy is already placed in the world, so it joins its parent with
            // worldPositionStays set to true; false would read that pose as relative to the room
            // and shift it.
            var prop = SceneObject.Instantiate(PropTemplates.Get(kind), at, rotation);
            prop.Transform.SetParent(parent, worldPositionStays: true);
            prop.Layer = EnemyLayers.Wall;
            // A box from the prop's stated size is added only where the template brings no
            // collider, so a pillar does not get two.
            if (prop.GetComponent<PropInfo>() is { } info && prop.GetComponent<Collider>() == null)
            {
                var box = prop.AddComponent<BoxCollider>();
                box.Size = info.Size;
                box.Center = info.Center;
            }
        }
    }

    private static void BuildSafes(RoomEntry entry, RoomShell shell, Transform parent)
    {
        foreach (var safe in entry.Safes)
        {
            // Place and yaw are turned with the room as for obstacles, and the coin count of the
            // file is handed on with them.
            CoinContent.BuildSafe(At(shell, safe.At), shell.Transform.Rotation * MathEx.FromEuler(0f, safe.Yaw, 0f), parent, safe.Coins);
        }
    }
}
