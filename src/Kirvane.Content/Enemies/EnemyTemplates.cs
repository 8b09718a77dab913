/*
 * Assembles complete enemies in code and hands out copies of them. Spawn picks a template through
 * Get or Boss, which build it on first request in one of two caches, and then instantiates it at
 * the wanted place. Build does the assembly: it copies a character, adds the ragdoll, slicer and
 * hit volume, lets a builder for the variant add the Enemy component, and finally attaches
 * modificators and shared references. BossBuilder supplies the boss's fighter and armour and calls
 * back into Agent and Trail here, while CoinContent supplies the coin dropper.
 */
using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Economy;
using Kirvane.Content.Kit;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.TimeControl;
using Kirvane.Game.Enemies;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Slicing;
using Kirvane.Game.Slicing.Aftermath;

namespace Kirvane.Content.Enemies;

/// <summary>
/// Enemy templates assembled from the kit's humanoids: the kind's component, a navigation agent at the run cycle's
/// speed, a ragdoll on the bones, a threaded character slicer with its pusher, a standing hit volume the katana
/// finds, a local clock, a focus point, and the weapon trail. Built once per variant and colour, then copied.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>
    /// Keyed by variant and colour together, while bosses are keyed by stage alone because their
    /// look does not depend on the enemy colour.
    /// </summary>
    private static readonly BuildCache<(EnemyVariant Variant, EnemyColorTheme Theme), Enemy> Cache = new();
    private static readonly BuildCache<StageTheme, Enemy> Bosses = new();

    /// <summary>
    /// Asking for a boss here ignores the colour and gives the Rose one; use Boss or the Spawn
    /// overload with a stage for the others.
    /// </summary>
    public static Enemy Get(EnemyVariant variant, EnemyColorTheme theme = EnemyColorTheme.Red) =>
        variant == EnemyVariant.Boss ? Boss(StageTheme.Rose) : Cache.Get((variant, theme), static k => Build(k.Variant, k.Theme, null));

    /// <summary>The boss template of a stage theme.</summary>
    public static Enemy Boss(StageTheme stage) => Bosses.Get(stage, static s => Build(EnemyVariant.Boss, EnemyColorTheme.Red, s));

    /// <summary>A live copy of a template, placed and facing <paramref name="facing"/>.</summary>
    public static Enemy Spawn(EnemyVariant variant, EnemyColorTheme theme, Vector3 position, Vector3 facing, Transform? parent) =>
        Spawn(variant, theme, StageTheme.Rose, position, facing, parent);

    /// <summary>A live copy; a boss is the one of <paramref name="stage"/>.</summary>
    public static Enemy Spawn(EnemyVariant variant, EnemyColorTheme theme, StageTheme stage, Vector3 position, Vector3 facing, Transform? parent)
    {
        // Height is dropped from the direction so the figure stands upright: (0.6, -0.5, 0.8)
        // becomes (0.6, 0, 0.8). A purely vertical facing leaves a zero vector, so callers should
        // pass one with a horizontal part.
        var rotation = Engine.Mathematics.MathEx.LookRotation(new Vector3(facing.X, 0f, facing.Z));
        var template = variant == EnemyVariant.Boss ? Boss(stage) : Get(variant, theme);
        var enemy = SceneObject.Instantiate(template, position, rotation, parent);
        return enemy;
    }

    /// <summary>
    /// The order matters: the slicer needs the ragdoll, the hit volume needs the slicer, and the
    /// armour needs the Enemy component. A stage is passed only for bosses, where it replaces the
    /// colour as the choice of figure.
    /// </summary>
    private static Enemy Build(EnemyVariant variant, EnemyColorTheme theme, StageTheme? stage)
    {
        // TutorialGunner shares the Gunner figure, and a variant not listed falls back to the
        // swordsman.
        var kind = variant switch
        {
            EnemyVariant.Brute => CharacterKind.Brute,
            EnemyVariant.Gunner or EnemyVariant.TutorialGunner => CharacterKind.Gunner,
            EnemyVariant.ShieldBearer => CharacterKind.ShieldBearer,
            EnemyVariant.Boss => CharacterKind.Boss,
            _ => CharacterKind.Swordsman,
        };
        var source = stage is { } s ? CharacterTemplates.Boss(s) : CharacterTemplates.Get(kind, theme);
        var root = SceneObject.CopyAsTemplate(source);
        root.Name = stage is { } bs ? "Boss " + bs : variant + " " + theme;
        root.Tag = EnemyLayers.EnemyTag;
        root.Layer = EnemyLayers.Sliceable;
        var rig = root.GetComponent<CharacterRig>()!;

        // One ragdoll is shared by the slicer, the pusher and the enemy. Armour plates get
        // RagdollObjects of their own later, so looking this one up by type in the children could
        // find the wrong one.
        var ragdoll = EnemyRagdollBuilder.Build(root, rig);
        var slicer = root.AddComponent<CharacterSlicer>();
        slicer.Asynchronous = true;
        slicer.priority = 1;
        slicer.DefaultCutMaterial = rig.CutFaceMaterial;
        slicer.ragdollObject = ragdoll;
        var pusher = root.AddComponent<SlicedObjectPusher>();
        pusher.ragdollObject = ragdoll;
        pusher.velocityMagnitude = kind == CharacterKind.Brute ? 3f : 4.5f;
        var blood = root.AddComponent<SlicerBlood>();
        slicer.modificators.Add(blood);
        slicer.modificators.Add(pusher);

        // Gives 1.8 for ordinary figures, 2.016 for a brute and 2.7 for a boss. The centre sits at
        // half the height, so the upright capsule runs from the feet at 0 to the top.
        var height = 1.8f * (kind == CharacterKind.Brute ? 1.12f : kind == CharacterKind.Boss ? 1.5f : 1f);
        var volume = root.CreateChild("HitVolume");
        volume.Layer = EnemyLayers.Sliceable;
        var capsule = volume.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Direction = 1;
        capsule.Height = height;
        capsule.Radius = kind == CharacterKind.Brute ? 0.42f : kind == CharacterKind.Boss ? 0.55f : 0.34f;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        // The trigger sits on a child object, so it needs this link to lead a strike back to the
        // slicer on the root.
        volume.AddComponent<SliceableTrigger>().component = slicer;
        var hitVolume = root.AddComponent<EnemyHitVolume>();
        hitVolume.volume = volume;

        var clock = root.AddComponent<LocalClock>();
        // Goes on the rig's attention point when it has one; otherwise it falls back to the root,
        // at the figure's origin.
        var focus = (rig.AttentionPoint?.GameObject ?? root).AddComponent<FocusPoint>();
        focus.focusPointType = kind switch
        {
            CharacterKind.Gunner => FocusPointType.RangeEnemy,
            CharacterKind.Boss => FocusPointType.BossEnemy,
            _ => FocusPointType.MeleeEnemy,
        };
        focus.focusDistance = 12f;

        // ShieldBearer has no case of its own: it fights as a swordsman and gets its armour and
        // shield rotator further down.
        Enemy enemy = variant switch
        {
            EnemyVariant.Brute => Brute(root, rig),
            EnemyVariant.Gunner => Gunner(root, rig, tutorial: false),
            EnemyVariant.TutorialGunner => Gunner(root, rig, tutorial: true),
            EnemyVariant.Boss => BossBuilder.Fighter(root, rig, stage ?? StageTheme.Rose),
            _ => Swordsman(root, rig),
        };
        var dropper = CoinContent.AddDropper(root);
        // The branches below replace this whole array rather than add to it, so a modificator
        // meant for all enemies must be added in all three places.
        enemy.modificators = [hitVolume, dropper];
        if (variant == EnemyVariant.ShieldBearer)
        {
            var shield = ArmourBuilder.Build(root, rig, maxShieldAmount: 3, ["ChestPlate"], loseVelocity: 4f);
            ArmourBuilder.HoldShieldForward(enemy, shield, rig);
            enemy.modificators = [hitVolume, shield, dropper];
        }
        else if (variant == EnemyVariant.Boss)
        {
            // Armour returns the shield before the boss add-on, giving hit volume, shield, boss,
            // dropper. Keep that order, since the enemy initialises the boss after its shield.
            enemy.modificators = [hitVolume, .. BossBuilder.Armour(root, rig, enemy), dropper];
        }

        enemy.slicer = slicer;
        enemy.ragdoll = ragdoll;
        enemy.attentionTarget = rig.AttentionPoint;
        enemy.timeline = clock;
        enemy.focusPoint = focus;
        enemy.wallMask = EnemyLayers.WallMask;
        enemy.invisibilityOffset = 0.05f;
        // A rig without a body renderer gets an empty list instead of one holding null.
        enemy.SetViews(rig.Animator, rig.Body != null ? [rig.Body] : []);
        return enemy;
    }

    /// <summary>
    /// Shared by the melee builders and BossBuilder. Speed comes from the rig so the feet match the
    /// ground covered; only the radius differs, from 0.35 for a swordsman to 0.6 for a boss.
    /// </summary>
    internal static NavMeshAgent Agent(SceneObject root, CharacterRig rig, float radius)
    {
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = rig.RunSpeed;
        agent.AngularSpeed = 540f;
        agent.Acceleration = 14f;
        agent.Radius = radius;
        agent.Separation = 1f;
        return agent;
    }

    /// <summary>
    /// Gives null when the rig lacks either end of the weapon trail, so whoever receives it must
    /// accept a missing trail.
    /// </summary>
    internal static TrailRenderer? Trail(CharacterRig rig)
    {
        if (rig.WeaponTrailBase == null || rig.WeaponTrailTip == null)
        {
            return null;
        }

        var trail = rig.WeaponTrailBase.GameObject.AddComponent<TrailRenderer>();
        trail.Tip = rig.WeaponTrailTip;
        trail.Material = Kit.KitMaterials.Additive(Color.White);
        trail.StartColor = Color.Hex("#FFFFFFB0");
        trail.EndColor = Color.Hex("#FFFFFF00");
        trail.Lifetime = 0.18f;
        // Starts off, so no ribbon is drawn until the component holding the trail enables it.
        trail.Enabled = false;
        return trail;
    }

    private static Enemy Swordsman(SceneObject root, CharacterRig rig)
    {
        var e = root.AddComponent<MeleeEnemy>();
        e.agent = Agent(root, rig, 0.35f);
        // MeleeEnemy holds its trail directly, while ExtMeleeEnemy figures get theirs through a
        // separate SwingTrail component.
        e.trailEffect = Trail(rig);
        e.attackDistance = 1.5f;
        e.applyDistance = 2.1f;
        e.attackDuration = 0.9f;
        e.followDelay = new Vector2(0.1f, 0.6f);
        return e;
    }

    private static Enemy Brute(SceneObject root, CharacterRig rig)
    {
        // Its AI times each blow and the pauses around it, so the figure returns to guard after every swing
        // instead of swinging on through the pause.
        if (rig.Animator != null)
        {
            rig.Animator.Controller = CharacterTemplates.Controller(CharacterKind.Brute, repeatAttacks: false);
        }

        var e = root.AddComponent<ExtMeleeEnemy>();
        e.agent = Agent(root, rig, 0.45f);
        var swing = root.AddComponent<SwingTrail>();
        swing.trail = Trail(rig);
        e.attackDistance = 1.7f;
        e.applyDamageDistance = 2.3f;
        e.attackDuration = 0.55f;
        e.beforeAttackDelay = new Vector2(0.3f, 0.6f);
        e.afterAttackDelay = new Vector2(0.5f, 0.9f);
        e.followDelay = new Vector2(0.3f, 0.9f);
        return e;
    }

    /// <summary>
    /// Both gunner variants use the same missile template and timings; the tutorial one differs
    /// only in needTutorialBullet. No navigation agent or weapon trail is added here, unlike for
    /// the melee figures.
    /// </summary>
    private static Enemy Gunner(SceneObject root, CharacterRig rig, bool tutorial)
    {
        var e = root.AddComponent<RangeEnemy>();
        e.enemyBulletPrefab = BulletTemplates.Missile;
        e.bulletSpawnPoint = rig.BulletSpawnPoint;
        e.needTutorialBullet = tutorial;
        e.followDuration = new Vector2(1.4f, 2.2f);
        e.shootDuration = new Vector2(0.9f, 1.3f);
        e.angularSpeed = 2.5f;
        e.followDelay = new Vector2(0.2f, 0.8f);

        return e;
    }
}
