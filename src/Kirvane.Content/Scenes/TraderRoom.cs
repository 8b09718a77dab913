/*
 * Registers the trader scene under its level's name and assembles it in code when it is loaded:
 * the stage's look first, then services and screens, the two rooms, the camera with its end point,
 * and last the builder and the starter. The theme is worked out from the campaign position and
 * colours the environment, the music, both rooms and the counter. The pieces meet in
 * TraderSceneBuilder, which is handed the trader room component (already holding the door), the
 * camera, its end point and the timings of the entrance.
 */
using System.Numerics;
using Kirvane.Content.Abilities;
using Kirvane.Content.Enemies;
using Kirvane.Content.Kit;
using Kirvane.Content.Levels;
using Kirvane.Content.Rooms;
using Kirvane.Content.Screens;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Campaign;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Economy;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Persistence.Enums;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Ui;
using TraderRoomComponent = Kirvane.Game.Campaign.TraderRoom;

namespace Kirvane.Content.Scenes;

/// <summary>
/// The trader's interlude: a small antechamber whose door opens on the trader's room (a merchant's counter
/// between lanterns, in the colours of the stage being played), the camera that glides in, and the choosing screen.
/// </summary>
public static class TraderRoom
{
    /// <summary>
    /// Taken from the enum member, so it equals the ToString() name that LevelScenes uses for its
    /// scenes. That loop skips this level, so the scene has to be registered from here.
    /// </summary>
    public static readonly string Name = nameof(LevelScene.Trader_Room);

    public static void Register(EngineLoop loop)
    {
        // A second call keeps the first registration instead of adding the same name again.
        if (loop.Scenes.IsRegistered(Name))
        {
            return;
        }

        loop.Scenes.Register(Name, static scene => Build(scene));
    }

    private static void Build(Scene scene)
    {
        EnemyLayers.Install();
        var theme = ThemeOfStage();
        var look = Palettes.Get(theme);
        StageLookApplier.Apply(look, SceneEnvironment.Of(scene));

        new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
        // The theme's enum number doubles as the music's look, so renumbering StageTheme also
        // changes what is passed here.
        new SceneObject("Music").AddComponent<Kirvane.Game.Frame.MusicBed>().look = (int)theme;
        new SceneObject("MoneyDistributor").AddComponent<MoneyDistributor>();
        // The catalogue is filled from fixed attributes (health 3, speed 3.5), not from those of a
        // running player, and before the choosing screen is built.
        AbilityCatalogue.Build(null, new PlayerAttributes { Health = 3, Speed = 3.5f });
        var manager = new SceneObject("ScreenManager").AddComponent<ScreenManager>();
        BuildScreens(manager);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.LookRotation(look.SunDirection);
        sun.AddComponent<Light>().Intensity = look.SunIntensity;

        // The antechamber's exit door is the trader's door; the room lies behind it.
        var ante = RoomAssembler.BuildRoom(theme, Vector3.Zero, Quaternion.Identity, 3, 2, entryDoorway: false, exitDoorway: true, exitDoor: true);
        // The room starts at the antechamber's exit, moved on by two wall thicknesses along z.
        // Exit may be dereferenced because exitDoorway is true in the call above.
        var room = RoomAssembler.BuildRoom(theme, ante.Exit!.Position + new Vector3(0, 0, RoomPieces.WallThickness * 2f), Quaternion.Identity, 5, 4,
            entryDoorway: true, exitDoorway: false, exitDoor: false, decorSeed: 2);
        var doorObject = new SceneObject("Trader door");
        var door = doorObject.AddComponent<ExitDoor>();
        door.exitType = ExitType.Doors;
        door.canBeClosed = false;
        if (ante.ExitDoor?.Pivot is { } pivot)
        {
            // One leaf, turned about y by the angle the assembled door reports, over 0.7 seconds.
            // This time is separate from the builder's doorOpeningTime below, so changing one
            // leaves the other as it is. Without a pivot the ExitDoor is still handed on, only
            // with no leaf set here.
            door.simpleDoors = [new SimpleDoor { door = pivot.GameObject, target = new Vector3(0, ante.ExitDoor.OpenAngle, 0), moveTime = 0.7f }];
        }

        var traderRoom = new SceneObject("TraderRoom").AddComponent<TraderRoomComponent>();
        traderRoom.door = door;
        BuildCounter(room, look);

        var cameraObject = new SceneObject("Trader camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        FirstPersonKatana.SetUpCamera(camera);
        cameraObject.Transform.Position = ante.Transform.Position + new Vector3(0f, 1.6f, 1.2f);
        cameraObject.Transform.Rotation = MathEx.FromEuler(4f, 0f, 0f);

        var end = new SceneObject("Camera final point");
        // BuildCounter works out this same spot for itself, so change both together or the camera
        // will aim beside the counter. The end point is 1.7 up and 3.4 in front of it and looks at
        // height 1.2: a drop of 0.5 over 3.4, about 8 degrees downwards. In a room 10 long, the
        // counter stands at z 7.8 and the camera stops at 4.4, measured from the room's origin.
        var counterAt = room.Transform.Position + new Vector3(0f, 0f, room.Length - 2.2f);
        end.Transform.Position = counterAt + new Vector3(0f, 1.7f, -3.4f);
        end.Transform.Rotation = MathEx.LookRotation(counterAt + new Vector3(0f, 1.2f, 0f) - end.Transform.Position);

        var builder = new SceneObject("TraderSceneBuilder").AddComponent<TraderSceneBuilder>();
        builder.traderRoom = traderRoom;
        builder.playerCamera = cameraObject;
        builder.cameraFinalPoint = end;
        builder.doorOpeningDelay = 0.4f;
        builder.doorOpeningTime = 0.5f;
        builder.cameraMovingTime = 1.4f;
        builder.uiDelay = 0.2f;

        // Created last, when the builder already holds every reference and timing set above.
        new SceneObject("TraderSceneStarter").AddComponent<TraderSceneStarter>();
    }

    /// <summary>The stage being played shows through the trader's walls: the theme of the level that follows.</summary>
    private static StageTheme ThemeOfStage()
    {
        // CurrentLevelData is read only behind this check. Three cases end in Rose: no valid
        // position, a level without a file, and a load that gives null.
        if (LevelChanger.IsValidPosition)
        {
            // Levels without a file of their own (the boss levels) keep the default look, without a word in the log.
            var scene = LevelChanger.CurrentLevelData.Scene.ToString();
            var file = File.Exists(LevelLibrary.PathOf(scene)) ? LevelLibrary.Load(scene) : null;
            if (file != null)
            {
                return file.Theme;
            }
        }

        return StageTheme.Rose;
    }

    private static void BuildScreens(ScreenManager manager)
    {
        var canvasObject = new SceneObject("TraderCanvas") { Layer = Layers.UI };
        canvasObject.AddComponent<Canvas>().SortOrder = LevelScreensBuilder.CanvasSortOrder;
        var canvas = canvasObject.Transform;
        // The array is indexed by the number of the ScreenType, so its length is one more than
        // WithoutEnum, the last slot. Slots not filled below stay null, and a type numbered above
        // WithoutEnum would need a longer array.
        var screens = new Screen?[(int)ScreenType.WithoutEnum + 1];
        screens[(int)ScreenType.Loading] = RunScreensBuilder.Loading(canvas);
        screens[(int)ScreenType.WithoutEnum] = AbilityChoosingScreenBuilder.Build(canvas);
        manager.screens = screens;
    }

    // The merchant's counter with its wares and a lantern at each end, in the stage's accent colours.
    private static void BuildCounter(RoomShell room, StageLook look)
    {
        var at = room.Transform.Position + new Vector3(0f, 0f, room.Length - 2.2f);
        var counter = new SceneObject("Counter");
        counter.Transform.Position = at;
        var mesh = new MeshBuilder();
        // The counter is one mesh with its colour painted piece by piece, so one renderer and one
        // material serve it all. The heights build on each other: the body ends at 1, the top at
        // 1.08, and the wares are placed around that level, so a taller body means moving
        // everything after it.
        mesh.Paint(Color.Hex("#5A3A22")).Box(new Vector3(0f, 0.5f, 0f), new Vector3(3.6f, 1f, 0.9f));
        mesh.Paint(Color.Hex("#7A5230")).Box(new Vector3(0f, 1.04f, 0f), new Vector3(3.8f, 0.08f, 1.05f));
        mesh.Paint(look.Accent).Box(new Vector3(-1.1f, 1.2f, 0f), new Vector3(0.35f, 0.25f, 0.35f));
        mesh.Paint(look.Accent2).Cylinder(new Vector3(0.2f, 1.08f, 0.1f), new Vector3(0.2f, 1.4f, 0.1f), 0.14f, 0.1f, 10);
        mesh.Paint(Color.Hex("#C9D1DC")).Box(new Vector3(1.0f, 1.12f, 0f), new Vector3(0.9f, 0.05f, 0.12f));
        counter.AddComponent<MeshRenderer>().Mesh = mesh.ToMesh("Trader counter");
        counter.GetComponent<MeshRenderer>()!.SharedMaterial = KitMaterials.Surface;
        counter.AddComponent<Kirvane.Engine.Physics.BoxCollider>().Size = new Vector3(3.6f, 1f, 0.9f);

        // Runs for -1 and 1, which puts the lanterns at x -2.4 and 2.4. The counter top reaches
        // 1.9 to each side, leaving 0.5 from its edge to the middle of the post.
        for (var side = -1; side <= 1; side += 2)
        {
            var lantern = new SceneObject("Lantern");
            lantern.Transform.Position = at + new Vector3(side * 2.4f, 0f, 0.2f);
            var post = new MeshBuilder();
            post.Paint(Color.Hex("#2E2A3A")).Cylinder(new Vector3(0f, 0f, 0f), new Vector3(0f, 1.9f, 0f), 0.05f, 0.05f, 8);
            post.Paint(Color.Hex("#2E2A3A")).Box(new Vector3(0f, 1.92f, 0f), new Vector3(0.34f, 0.04f, 0.34f));
            lantern.AddComponent<MeshRenderer>().Mesh = post.ToMesh("Lantern post");
            lantern.GetComponent<MeshRenderer>()!.SharedMaterial = KitMaterials.Surface;
            // The glow needs a different material from the post, hence a child with its own
            // renderer. Its mesh is painted white, and the accent colour comes in through the
            // material.
            var glow = lantern.CreateChild("Glow", new Vector3(0f, 2.15f, 0f));
            var shade = new MeshBuilder();
            shade.Paint(Color.White).Ellipsoid(Vector3.Zero, new Vector3(0.18f, 0.24f, 0.18f));
            glow.AddComponent<MeshRenderer>().Mesh = shade.ToMesh("Lantern glow");
            glow.GetComponent<MeshRenderer>()!.SharedMaterial = KitMaterials.Glow(look.Accent);
        }
    }
}
