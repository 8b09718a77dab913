/*
 * Sets up a scene for walking and cutting, with targets but no enemies that fight back. Build
 * names the layers, makes the surroundings and shared effects, then the rooms, the player and the
 * targets, and adds the starter last. Dummy and Prop each turn a template copy into something that
 * can be cut: a collider, a ragdoll, a slicer with its list of modificators, and a
 * SliceableTrigger that points to the slicer. Dummies also get an ArenaDummy, which listens to the
 * slicer to freeze the animation, count the kill and let the pieces drop.
 */
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Enemies;
using Kirvane.Content.Kit;
using Kirvane.Content.Levels;
using Kirvane.Content.Props;
using Kirvane.Content.Themes;
using Kirvane.Engine.Animation;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Campaign;
using Kirvane.Game.Frame.Timers;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Weapon;
using Kirvane.Game.Slicing;
using Kirvane.Game.Slicing.Aftermath;
using Kirvane.Game.Ui;

namespace Kirvane.Content.Arena;

/// <summary>
/// A level-like proving ground for walking and cutting before enemies exist: two rooms joined by a doorway along a
/// camera path, the player with the katana, and sliceable targets of every kind (standing humanoid dummies, crates
/// and a tall pillar). Some stand within reach of the start, so the katana cuts even without any input.
/// </summary>
public static class SliceArena
{
    public const string Name = "SliceArena";
    /// <summary>
    /// These three are layer numbers, not masks: as a mask, layer 8 is 1 &lt;&lt; 8 = 256. Build
    /// gives them their names and sets which of them ignore each other.
    /// </summary>
    public const int SliceableLayer = 8;
    public const int PlayerLayer = 9;
    public const int DebrisLayer = 10;

    /// <summary>Centre line of the rooms, in walking order.</summary>
    public static readonly Vector3[] PathPoints = [new(0, 0, -1), new(0, 0, 11), new(5, 0, 17), new(8, 0, 22), new(8, 0, 34)];

    public static void Register(EngineLoop loop) => loop.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        Layers.SetName(SliceableLayer, "Sliceable");
        Layers.SetName(PlayerLayer, "Player");
        Layers.SetName(DebrisLayer, "Debris");
        // Cut bodies tumble around the player's feet; they must not wall the way.
        Layers.IgnoreCollision(PlayerLayer, DebrisLayer);

        var env = SceneEnvironment.Of(scene);
        env.SkyTop = Color.Hex("#2B3440");
        env.SkyHorizon = Color.Hex("#8A8F99");
        env.FogColor = Color.Hex("#8A8F99");
        env.FogStart = 18f;
        env.FogEnd = 60f;
        env.AmbientColor = new Color(0.5f, 0.5f, 0.55f);

        new SceneObject("TimerDistributor").AddComponent<TimerDistributor>();
        new SceneObject("ScreenManager").AddComponent<ScreenManager>();
        new SceneObject("FocusPoints").AddComponent<FocusPointsDistributor>();
        CutEffects.BuildBlood();
        // Has to come before the dummies: Dummy looks for EnemyDeathAnimator.I while it builds,
        // and when there is none it skips the registration silently, so the dummy would be cut
        // without the fade.
        CutEffects.BuildDeathFade();

        BuildRooms();
        var path = new PolylinePath(PathPoints);
        PlayerBuilder.Build(path, PathPoints[0], out var movement, health: 3);
        // The joystick is attached afterwards, through the movement component that the player
        // builder hands out.
        movement.joystick = PlayerBuilder.BuildJoystick();

        // Within reach of the start: a dummy and a crate in front.
        Dummy(new Vector3(0.2f, 0, 2.6f), 180f, CharacterKind.Swordsman, EnemyColorTheme.Red);
        // The player starts at z = -1, so these two crates are about 3.4 and 3.3 away and the
        // dummy about 3.6. Moving them further off can end the cutting without input.
        Prop(PropKind.Crate, new Vector3(-0.9f, 0, 2.3f), 20f);
        Prop(PropKind.CrateSmall, new Vector3(1.1f, 0, 2.1f), -15f);

        // Further along the first room.
        Dummy(new Vector3(-1.2f, 0, 7f), 160f, CharacterKind.Brute, EnemyColorTheme.Blue);
        Dummy(new Vector3(1.3f, 0, 8.5f), 200f, CharacterKind.Gunner, EnemyColorTheme.Purple);
        Prop(PropKind.Crate, new Vector3(0.5f, 0, 10.5f), 5f);

        // The second room: a tall pillar, a stack of crates, two more dummies.
        Prop(PropKind.Pillar, new Vector3(5.5f, 0, 19.5f), 0f);
        Prop(PropKind.Crate, new Vector3(7.6f, 0, 24f), 10f);
        // The height of 0.9 sets it on the crate placed just before. Its body is kinematic, so
        // this number and not physics holds it there; if the lower crate's height changes, change
        // this too.
        Prop(PropKind.CrateSmall, new Vector3(7.7f, 0.9f, 24f), 35f);
        Dummy(new Vector3(9f, 0, 27f), 180f, CharacterKind.ShieldBearer, EnemyColorTheme.Yellow);
        Dummy(new Vector3(7f, 0, 30f), 170f, CharacterKind.Swordsman, EnemyColorTheme.Blue);

        new SceneObject("Starter").AddComponent<SliceArenaStarter>();
    }

    /// <summary>
    /// Lays two floors with a link between them and walls them in. Floor A ends at z = 12 and floor
    /// B begins at z = 15; the link runs from z = 12 to 17 and from x = 1 to 7, so there is ground
    /// all the way across.
    /// </summary>
    private static void BuildRooms()
    {
        var floorMat = KitMaterials.Surface;
        // Room one: 8 wide, 14 deep; room two further on and to the right, joined by a short corridor.
        Block("Floor A", new Vector3(0, -0.1f, 5), new Vector3(8, 0.2f, 14), Color.Hex("#5A5F66"), floorMat);
        Block("Floor B", new Vector3(7, -0.1f, 25), new Vector3(9, 0.2f, 20), Color.Hex("#5F5A55"), floorMat);
        Block("Floor link", new Vector3(4, -0.1f, 14.5f), new Vector3(6, 0.2f, 5), Color.Hex("#5A5F66"), floorMat);

        var wall = Color.Hex("#8B8478");
        Block("Wall A left", new Vector3(-4.1f, 1.6f, 5), new Vector3(0.2f, 3.2f, 14), wall, floorMat);
        // Shorter than the left wall: it stops at z = 10, where the left one goes on to 12.
        Block("Wall A right", new Vector3(4.1f, 1.6f, 4), new Vector3(0.2f, 3.2f, 12), wall, floorMat);
        Block("Wall A back", new Vector3(0, 1.6f, -2.1f), new Vector3(8.4f, 3.2f, 0.2f), wall, floorMat);
        // Runs from x = -4.1 to 1.1 only, which leaves the right part of the room's front open as
        // the way to the link.
        Block("Wall A front", new Vector3(-1.5f, 1.6f, 12.1f), new Vector3(5.2f, 3.2f, 0.2f), wall, floorMat);
        // Starts at z = 17, while the right wall already starts at z = 13. The difference keeps
        // the side open where the link comes in from the left.
        Block("Wall B left", new Vector3(2.4f, 1.6f, 26), new Vector3(0.2f, 3.2f, 18), wall, floorMat);
        Block("Wall B right", new Vector3(11.6f, 1.6f, 24), new Vector3(0.2f, 3.2f, 22), wall, floorMat);
        Block("Wall B end", new Vector3(7, 1.6f, 35.1f), new Vector3(9.4f, 3.2f, 0.2f), wall, floorMat);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.LookRotation(new Vector3(0.35f, -1f, 0.5f));
        sun.AddComponent<Light>().Intensity = 1.1f;
    }

    /// <summary>
    /// One size serves the mesh and the collider, and both are centred on the object, so what is
    /// seen is what blocks. No layer is set and no slicer added, so rooms are not among the things
    /// to cut.
    /// </summary>
    private static void Block(string name, Vector3 centre, Vector3 size, Color color, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        var mb = new MeshBuilder();
        mb.Paint(color).Box(Vector3.Zero, size);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh(name);
        r.Materials = [material];
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A sliceable training dummy wired as the arena's (also used by tests).</summary>
    internal static SceneObject Dummy(Vector3 position, float yaw, CharacterKind kind, EnemyColorTheme theme)
    {
        var template = CharacterTemplates.Get(kind, theme);
        var o = SceneObject.Instantiate(template, position, MathEx.FromEuler(0f, yaw, 0f));
        o.Name = "Dummy " + kind;
        // Dummies carry this tag and props don't, although both are on SliceableLayer; that is how
        // the two kinds of target differ for code that looks at the tag.
        o.Tag = MainWeaponSlicesDetector.ENEMY_TAG;
        o.Layer = SliceableLayer;
        var rig = o.GetComponent<CharacterRig>()!;

        // With a height of 1.8 around y = 0.9 the capsule reaches from the feet at 0 to 1.8.
        // ArenaDummy destroys it after a cut; otherwise an upright volume would stay where the
        // pieces have fallen.
        var standing = o.AddComponent<CapsuleCollider>();
        standing.Height = 1.8f;
        standing.Radius = 0.35f;
        standing.Center = new Vector3(0, 0.9f, 0);

        // The ragdoll is given DebrisLayer, which Build has set to ignore the player's layer.
        var ragdoll = EnemyRagdollBuilder.Build(o, rig, DebrisLayer);
        var slicer = o.AddComponent<CharacterSlicer>();
        // The cut may finish later than it starts. ArenaDummy therefore stops the animator before
        // the slice and sets it going again if the plane missed.
        slicer.Asynchronous = true;
        slicer.priority = 1;
        slicer.ragdollObject = ragdoll;
        slicer.DefaultCutMaterial = rig.CutFaceMaterial;
        var validator = o.AddComponent<SliceValidator>();
        // A dummy allows a single cut, so its pieces are not cut again; a prop allows two.
        validator.maxSliceCount = 1;
        var pusher = o.AddComponent<SlicedObjectPusher>();
        pusher.ragdollObject = ragdoll;
        pusher.velocityMagnitude = 4.5f;
        var blood = o.AddComponent<SlicerBlood>();
        // The validator goes into the list ahead of the blood and the push, and Prop keeps the
        // same order. Put new effects after it.
        slicer.modificators.Add(validator);
        slicer.modificators.Add(blood);
        slicer.modificators.Add(pusher);
        o.AddComponent<SliceableTrigger>().component = slicer;

        var dummy = o.AddComponent<ArenaDummy>();
        // ArenaDummy subscribes to the slicer's events in Awake and does nothing there if this
        // field is null, so it must be set by the time Awake runs.
        dummy.slicer = slicer;
        // May be null: ArenaDummy checks that the animator exists before each use, so a dummy
        // without one can still be cut and counted.
        dummy.animator = o.GetComponentInChildren<Animator>();
        dummy.standing = standing;
        var focus = o.AddComponent<FocusPoint>();
        focus.focusPointType = FocusPointType.MeleeEnemy;

        // The collector is used without a null check and must exist here, while the death fade on
        // the next line is optional.
        SlicesDataCollector.I.RegisterSlicer(slicer);
        EnemyDeathAnimator.I?.RegisterCutTarget(slicer);
        return o;
    }

    /// <summary>
    /// Makes a prop that can be cut, from its template and the measures in PropInfo, which the
    /// template must carry. Unlike Dummy it adds no blood, focus point, kill count or death fade,
    /// and it doesn't register the slicer with the collector.
    /// </summary>
    private static void Prop(PropKind kind, Vector3 position, float yaw)
    {
        var o = SceneObject.Instantiate(PropTemplates.Get(kind), position, MathEx.FromEuler(0f, yaw, 0f));
        o.Layer = SliceableLayer;
        var info = o.GetComponent<PropInfo>()!;
        var box = o.AddComponent<BoxCollider>();
        box.Size = info.Size;
        box.Center = info.Center;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = info.Mass;
        // Kinematic, so gravity doesn't move a whole prop: the pillar stays upright and the upper
        // crate stays at its height.
        rb.IsKinematic = true;
        // A prop has one body and one collider, but they go into the same ragdoll component that
        // characters use, so the pusher below can work on either.
        var ragdoll = o.AddComponent<RagdollObject>();
        ragdoll.rigidbodies.Add(rb);
        ragdoll.colliders.Add(box);
        ragdoll.isAutoDeactivating = true;
        ragdoll.deactivatingData = new RagdollDeactivatingData { maxRagdollDuration = 5f, checkDelay = 1f, ragdollCheckCooldown = 0.4f, disableVelocityMagnitude = 0.1f };

        var slicer = o.AddComponent<ObjectSlicer>();
        slicer.priority = 0;
        slicer.DefaultCutMaterial = info.CutFaceMaterial;
        var validator = o.AddComponent<SliceValidator>();
        // Two cuts, with a delay of 0.4 between them, so that one swing doesn't use up both.
        validator.maxSliceCount = 2;
        validator.slicesDelay = 0.4f;
        var pusher = o.AddComponent<SlicedObjectPusher>();
        pusher.ragdollObject = ragdoll;
        pusher.velocityMagnitude = 3f;
        slicer.modificators.Add(validator);
        slicer.modificators.Add(pusher);
        o.AddComponent<SliceableTrigger>().component = slicer;
    }
}
