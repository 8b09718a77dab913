/*
 * Sets up a complete fight scene in code: Register hands Build to the scene list, and Build makes
 * the surroundings, managers, rooms, player, enemy groups and navigation in that order. Block and
 * Crate make the solid things of the rooms, while Group spawns a set of enemies together with the
 * trigger volume that wakes them. Nothing fights yet when Build returns: the groups are passed to
 * EnemyArenaStarter, whose last startup step initialises each one and registers its living
 * enemies. Positions throughout are world coordinates, with the floor's top at y = 0 and the rooms
 * following each other along z.
 */
using System.Numerics;
using Kirvane.Content.Enemies;
using Kirvane.Content.Kit;
using Kirvane.Content.Levels;
using Kirvane.Content.Props;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Ui;

namespace Kirvane.Content.Arena;

/// <summary>
/// A level-like fight: three rooms in a line, each with a group of swordsmen, brutes and gunners that wake when the
/// player walks into the group's volume, pillars and crates they run around, and the player with the katana. The
/// first group's volume covers the start, so with no input at all the first enemies come to the player.
/// </summary>
public static class EnemyArena
{
    public const string Name = "EnemyArena";

    /// <summary>
    /// The walk runs straight along x = 0, through the middle of both doorways. The first point is
    /// also where the player starts, and it must stay inside Group A's volume (z -2 to 8) for the
    /// first enemies to come without input.
    /// </summary>
    public static readonly Vector3[] PathPoints = [new(0, 0, -1), new(0, 0, 15), new(0, 0, 35), new(0, 0, 52)];

    public static void Register(EngineLoop loop) => loop.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // Comes before any object is made, since the walls, crates and navigation below use the
        // EnemyLayers numbers and masks.
        EnemyLayers.Install();
        var env = SceneEnvironment.Of(scene);
        env.SkyTop = Color.Hex("#2E2A3A");
        env.SkyHorizon = Color.Hex("#9A8F8A");
        env.FogColor = Color.Hex("#9A8F8A");
        env.FogStart = 20f;
        env.FogEnd = 70f;
        env.AmbientColor = new Color(0.5f, 0.48f, 0.52f);

        new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
        new SceneObject("ScreenManager").AddComponent<ScreenManager>();
        var focus = new SceneObject("FocusPoints").AddComponent<FocusPointsDistributor>();
        focus.maxFindNearbyDistance = 9f;
        CutEffects.BuildBlood();
        // The starter later reads EnemyDeathAnimator.I and, if it finds none, starts the enemies
        // without the fade and without an error.
        CutEffects.BuildDeathFade();

        BuildRooms();
        var player = PlayerBuilder.Build(new Kirvane.Game.Player.Camera.PolylinePath(PathPoints), PathPoints[0], out var movement);
        movement.joystick = PlayerBuilder.BuildJoystick();

        var manager = new SceneObject("EnemyManager").AddComponent<EnemyManager>();
        manager.showEnemyDistance = 45f;
        manager.slowDownDistance = 2.6f;
        manager.slowTimeScale = 0.75f;
        manager.slowLerpDuration = 0.35f;
        manager.blocker = PlayerBlockerBuilder.Build(behind: 1.6f);
        var bullets = new SceneObject("EnemyBulletHandler").AddComponent<EnemyBulletHandler>();
        bullets.closeDistance = 2.2f;
        // Needs the player built above. With no main weapon this is null, and the handler is left
        // without an animator.
        bullets.mainWeaponAnimator = player.MainWeapon?.TweenAnimator;

        var enemies = new SceneObject("Enemies").Transform;
        // Each volume reaches across its doorway, so the player can't enter a room without
        // touching it. Group B's is centred at z = 18 and 6 deep, so it covers z 15 to 21 with its
        // doorway at 15.5, while its nearest enemy stands at z = 26. Group C's covers z 35.5 to
        // 40.5 in the same way. If a partition moves, move the volume with it.
        var groups = new List<EnemyGroup>
        {
            Group("Group A", enemies, new Vector3(0, 1.5f, 3f), new Vector3(10, 3, 10),
                (EnemyVariant.Swordsman, EnemyColorTheme.Red, new Vector3(-2.2f, 0, 9.5f)),
                (EnemyVariant.Swordsman, EnemyColorTheme.Red, new Vector3(2.4f, 0, 10.5f)),
                (EnemyVariant.Gunner, EnemyColorTheme.Purple, new Vector3(0.8f, 0, 13f))),
            Group("Group B", enemies, new Vector3(0, 1.5f, 18f), new Vector3(10, 3, 6),
                (EnemyVariant.Brute, EnemyColorTheme.Blue, new Vector3(-2f, 0, 27f)),
                (EnemyVariant.Swordsman, EnemyColorTheme.Blue, new Vector3(2.5f, 0, 26f)),
                (EnemyVariant.Gunner, EnemyColorTheme.Purple, new Vector3(-1.3f, 0, 31.5f)),
                (EnemyVariant.Gunner, EnemyColorTheme.Purple, new Vector3(1.6f, 0, 33f))),
            Group("Group C", enemies, new Vector3(0, 1.5f, 38f), new Vector3(10, 3, 5),
                (EnemyVariant.TutorialGunner, EnemyColorTheme.Yellow, new Vector3(0f, 0, 49f)),
                (EnemyVariant.Swordsman, EnemyColorTheme.Yellow, new Vector3(-2.5f, 0, 45f)),
                (EnemyVariant.Swordsman, EnemyColorTheme.Yellow, new Vector3(2.5f, 0, 46f)),
                (EnemyVariant.Brute, EnemyColorTheme.Red, new Vector3(0f, 0, 47f))),
        };

        var navigation = new SceneObject("Navigation").AddComponent<NavMeshSurface>();
        // Walkable ground ends this far from an obstacle, so a doorway 3.2 wide leaves a strip of
        // 2.5 for an agent's centre. A larger radius narrows that strip by twice the increase.
        navigation.AgentRadius = 0.35f;
        navigation.LayerMask = EnemyLayers.NavigationMask;

        // The starter reads this array when its group step runs and passes over null entries. A
        // group left out of it is spawned but never initialised or registered by the starter.
        new SceneObject("Starter").AddComponent<EnemyArenaStarter>().groups = groups.ToArray();
    }

    /// <summary>
    /// Makes one group from world positions. The aggro size is the full edge length, not half of
    /// it: a depth of 10 around z = 3 covers z -2 to 8. The volume is independent of where the
    /// members stand, so a group can wake well before the player reaches it.
    /// </summary>
    private static EnemyGroup Group(string name, Transform parent, Vector3 aggroCentre, Vector3 aggroSize,
        params (EnemyVariant Variant, EnemyColorTheme Theme, Vector3 Position)[] members)
    {
        var o = new SceneObject(name);
        // Keeps the new object's own local position, so the group sits where its parent does and
        // not at an offset.
        o.Transform.SetParent(parent, worldPositionStays: false);
        var volume = o.CreateChild("Aggro");
        volume.Transform.Position = aggroCentre;
        var box = volume.AddComponent<BoxCollider>();
        // As a trigger the volume notices the player without standing in the way.
        box.IsTrigger = true;
        box.Size = aggroSize;
        var detecter = volume.AddComponent<PlayerTriggerDetecter>();
        var group = o.AddComponent<EnemyGroup>();
        group.aggroTrigger = detecter;
        var list = new Enemy?[members.Length];
        for (var i = 0; i < members.Length; i++)
        {
            var m = members[i];
            // Enemies face back along the rooms, towards the side the player comes from.
            var e = EnemyTemplates.Spawn(m.Variant, m.Theme, m.Position, -Vector3.UnitZ, o.Transform);
            // The number counts through the whole group and not per variant: Group A gets "Group A
            // Swordsman 1", "Group A Swordsman 2" and "Group A Gunner 3".
            e.GameObject.Name = $"{name} {m.Variant} {i + 1}";
            list[i] = e;
        }

        group.enemies = list;
        return group;
    }

    private static void BuildRooms()
    {
        var mat = KitMaterials.Surface;
        var floor = Color.Hex("#5D5A60");
        var wall = Color.Hex("#8E8579");
        // Room A: z -2..14; room B: z 17..34; room C: z 37..52; doorways 3 wide between them.
        Block("Floor", new Vector3(0, -0.1f, 25), new Vector3(13, 0.2f, 56), floor, mat, 0);
        // A centre at 1.6 with a height of 3.2 puts the foot of the wall on the floor at y = 0.
        // The inner face lies at x = -6.5, which is the edge of the 13 wide floor.
        Block("Wall left", new Vector3(-6.6f, 1.6f, 25), new Vector3(0.2f, 3.2f, 56), wall, mat, EnemyLayers.Wall);
        Block("Wall right", new Vector3(6.6f, 1.6f, 25), new Vector3(0.2f, 3.2f, 56), wall, mat, EnemyLayers.Wall);
        Block("Wall back", new Vector3(0, 1.6f, -2.6f), new Vector3(13.4f, 3.2f, 0.2f), wall, mat, EnemyLayers.Wall);
        Block("Wall end", new Vector3(0, 1.6f, 53.1f), new Vector3(13.4f, 3.2f, 0.2f), wall, mat, EnemyLayers.Wall);
        foreach (var z in new[] { 15.5f, 35.5f })
        {
            // Each half is 5 wide around x = 4.1 on its side, so it runs from 6.6 in to 1.6 and
            // the two leave a gap from x = -1.6 to 1.6 for the path.
            Block("Partition left " + z, new Vector3(-4.1f, 1.6f, z), new Vector3(5f, 3.2f, 0.4f), wall, mat, EnemyLayers.Wall);
            Block("Partition right " + z, new Vector3(4.1f, 1.6f, z), new Vector3(5f, 3.2f, 0.4f), wall, mat, EnemyLayers.Wall);
        }

        var stone = Color.Hex("#77706A");
        // Pillars and the low wall stay clear of the path at x = 0. Pillar B1 comes closest with
        // its edge at x = -0.95, and the low wall begins at x = 1.05.
        Block("Pillar A1", new Vector3(-2.4f, 1.4f, 6.2f), new Vector3(0.8f, 2.8f, 0.8f), stone, mat, EnemyLayers.Wall);
        Block("Pillar A2", new Vector3(2.6f, 1.4f, 7f), new Vector3(0.8f, 2.8f, 0.8f), stone, mat, EnemyLayers.Wall);
        Block("Pillar B1", new Vector3(-1.4f, 1.4f, 23f), new Vector3(0.9f, 2.8f, 0.9f), stone, mat, EnemyLayers.Wall);
        Block("Pillar B2", new Vector3(3.2f, 1.4f, 21.5f), new Vector3(0.9f, 2.8f, 0.9f), stone, mat, EnemyLayers.Wall);
        Block("Low wall C", new Vector3(2.8f, 0.5f, 42f), new Vector3(3.5f, 1f, 0.5f), stone, mat, EnemyLayers.Wall);
        Crate(new Vector3(-3.6f, 0, 11.5f), 15f);
        Crate(new Vector3(4.4f, 0, 28.5f), -10f);
        Crate(new Vector3(-4.3f, 0, 44f), 30f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.LookRotation(new Vector3(0.3f, -1f, 0.45f));
        sun.AddComponent<Light>().Intensity = 1.1f;
    }

    /// <summary>
    /// Makes a solid box that looks and collides the same: one size feeds both the mesh and the
    /// collider. The mesh is built round the object's origin, so the collider needs no centre of
    /// its own.
    /// </summary>
    private static void Block(string name, Vector3 centre, Vector3 size, Color color, Material material, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = centre;
        var mb = new MeshBuilder();
        mb.Paint(color).Box(Vector3.Zero, size);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh(name);
        r.Materials = [material];
        o.AddComponent<BoxCollider>().Size = size;
    }

    // A crate the enemies walk around; it is not sliceable here, so it stays put for the whole fight.
    private static void Crate(Vector3 position, float yaw)
    {
        var o = SceneObject.Instantiate(PropTemplates.Get(PropKind.Crate), position, MathEx.FromEuler(0f, yaw, 0f));
        // On the same layer as walls and pillars, so code that picks obstacles by layer treats the
        // crate like them.
        o.Layer = EnemyLayers.Wall;
        // The template must carry a PropInfo; without one the collider lines below throw. Size and
        // centre come from it, so the box follows the model when the model changes.
        var info = o.GetComponent<PropInfo>()!;
        var box = o.AddComponent<BoxCollider>();
        box.Size = info.Size;
        box.Center = info.Center;
    }
}
