/*
 * Assembles the player's object tree in code and sets the references its components need. Build
 * works from the outside in: the body at the root, the camera under it and the weapon parts under
 * the camera, so that turning the camera carries the weapon and its boxes along. The slow-motion
 * tool and the movement controller are scene objects of their own. Build and BuildJoystick share
 * no state, and neither links the joystick to the movement; both are handed to the caller.
 */
using System.Numerics;
using Kirvane.Content.Enemies;
using Kirvane.Content.Katanas;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Frame;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Input;
using Kirvane.Game.Player.Katanas;
using Kirvane.Game.Player.Weapon;

namespace Kirvane.Content.Levels;

/// <summary>
/// The player of every level-like scene (levels and arenas): capsule, camera on the path, the katana with its search box
/// and strike volume, and the floating joystick.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>
    /// The start point is where the feet go: the capsule is 1.8 high and centred 0.9 up, so its
    /// bottom is level with the root. The movement controller comes back through the out parameter
    /// because it does not hang under the returned player.
    /// </summary>
    public static Player Build(ICameraPath path, Vector3 start, out TestPlayerController movement, int health = 5)
    {
        var catalogue = KatanasData.Catalogue;
        KatanaViews.AttachViews(catalogue);

        var root = new SceneObject("Player") { Layer = EnemyLayers.Player, Tag = "Player" };
        root.Transform.Position = start;
        var body = root.AddComponent<CharacterController>();
        body.Height = 1.8f;
        body.Radius = 0.35f;
        body.Center = new Vector3(0, 0.9f, 0);
        var player = root.AddComponent<Player>();
        player.controller = body;
        player.settings.BaseAttributes = new PlayerAttributes { Health = health, Speed = 3.5f };
        player.specialWeaponPoint = root.CreateChild("SpecialWeaponPoint", new Vector3(0, 1.2f, 0.3f));
        root.AddComponent<PlayerTrigger>().component = player;

        var camObject = root.CreateChild("PlayerCamera", new Vector3(0, 1.6f, 0));
        camObject.Transform.LocalRotation = MathEx.FromEuler(10f, 0f, 0f);
        var camera = camObject.AddComponent<Camera>();
        FirstPersonKatana.SetUpCamera(camera);
        var playerCamera = camObject.AddComponent<PlayerCamera>();
        playerCamera.mainCamera = camera;
        playerCamera.Path = path;
        playerCamera.directionOffset = 2f;
        playerCamera.rotateToTargetSpeed = 90f;
        playerCamera.minMaxOffsetDistance = new Vector2(3f, 5f);
        playerCamera.minMaxOffsetAnchors = new Vector2(0.5f, 3f);

        var weaponObject = camObject.CreateChild("MainWeapon");
        var weapon = weaponObject.AddComponent<MainWeapon>();
        var slicePoint = camObject.CreateChild("SlicePoint", new Vector3(0f, -0.3f, 0.6f));
        // The slice point and the weapon are both children of the camera, so the point's local
        // position is measured from the camera and not from the world.
        var animator = FirstPersonKatana.BuildHolder(weaponObject, slicePoint.Transform.LocalPosition);
        var holder = animator.GameObject;
        var finder = weaponObject.AddComponent<MainWeaponSlicerFinder>();
        // A mask holds one bit for each layer, so the layer number has to be shifted into place;
        // the bare number would select other layers.
        finder.slicersLayerMask = 1 << EnemyLayers.Sliceable;
        finder.boxSize = new Vector3(1.2f, 1.1f, 0.4f);
        var detector = weaponObject.AddComponent<MainWeaponSlicesDetector>();
        detector.slicePoint = slicePoint.Transform;
        detector.mask = 1 << EnemyLayers.Sliceable;
        // A thin upright sheet, 0.05 wide and 1.6 tall, where the finder's box is 1.2 wide.
        detector.boxSize = new Vector3(0.05f, 1.6f, 0.35f);
        weapon.tweenAnimator = animator;
        weapon.slicerFinder = finder;
        weapon.slicesDetector = detector;
        weapon.viewContainer = holder;
        player.mainWeapon = weapon;

        var slowMo = new SceneObject("SlowMo").AddComponent<SlowMoTool>();
        slowMo.slowMotionDuration = 1.5f;
        slowMo.slowMotionLerpDuration = 0.2f;
        player.slowMo = slowMo;

        movement = new SceneObject("Movement").AddComponent<TestPlayerController>();
        movement.inputSensitivity = 1.6f;
        return player;
    }

    public static FloatingJoystick BuildJoystick()
    {
        var canvasObject = new SceneObject("Canvas") { Layer = Layers.UI };
        canvasObject.AddComponent<Canvas>();
        var area = RectTransform.Create("TouchArea", canvasObject.Transform).Stretch();
        var hit = area.GameObject.AddComponent<Image>();
        // Fully transparent: the image gives the stretched area something for touches to land on
        // without covering the scene.
        hit.Color = new Color(0, 0, 0, 0);

        var background = RectTransform.Create("Background", area.Transform, new Vector2(300, 300));
        var bg = background.GameObject.AddComponent<Image>();
        bg.Shape = ImageShape.Circle;
        bg.Color = new Color(1, 1, 1, 0.18f);
        var handle = RectTransform.Create("Handle", background.Transform, new Vector2(130, 130));
        var hd = handle.GameObject.AddComponent<Image>();
        hd.Shape = ImageShape.Circle;
        hd.Color = new Color(1, 1, 1, 0.55f);
        hd.RaycastTarget = false;

        var joystick = area.GameObject.AddComponent<FloatingJoystick>();
        // The handle is a child of the background, so moving the background takes the handle with
        // it. Only these two visible images go into the graphics list, not the transparent touch
        // area.
        joystick.Background = background;
        joystick.Handle = handle;
        joystick.graphics.Add(bg);
        joystick.graphics.Add(hd);
        return joystick;
    }
}
