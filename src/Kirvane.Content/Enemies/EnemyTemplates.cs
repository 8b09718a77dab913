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
    private static readonly BuildCache<(EnemyVariant Variant, EnemyColorTheme Theme), Enemy> Cache = new();

    public static Enemy Get(EnemyVariant variant, EnemyColorTheme theme = EnemyColorTheme.Red) =>
        Cache.Get((variant, theme), static k => Build(k.Variant, k.Theme));

    /// <summary>A live copy of a template, placed and facing <paramref name="facing"/>.</summary>
    public static Enemy Spawn(EnemyVariant variant, EnemyColorTheme theme, Vector3 position, Vector3 facing, Transform? parent)
    {
        var rotation = Engine.Mathematics.MathEx.LookRotation(new Vector3(facing.X, 0f, facing.Z));
        var enemy = SceneObject.Instantiate(Get(variant, theme), position, rotation, parent);
        return enemy;
    }

    private static Enemy Build(EnemyVariant variant, EnemyColorTheme theme)
    {
        var kind = variant switch
        {
            EnemyVariant.Brute => CharacterKind.Brute,
            EnemyVariant.Gunner or EnemyVariant.TutorialGunner => CharacterKind.Gunner,
            _ => CharacterKind.Swordsman,
        };
        var root = SceneObject.CopyAsTemplate(CharacterTemplates.Get(kind, theme));
        root.Name = variant + " " + theme;
        root.Tag = EnemyLayers.EnemyTag;
        root.Layer = EnemyLayers.Sliceable;
        var rig = root.GetComponent<CharacterRig>()!;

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

        var height = 1.8f * (kind == CharacterKind.Brute ? 1.12f : 1f);
        var volume = root.CreateChild("HitVolume");
        volume.Layer = EnemyLayers.Sliceable;
        var capsule = volume.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Direction = 1;
        capsule.Height = height;
        capsule.Radius = kind == CharacterKind.Brute ? 0.42f : 0.34f;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        volume.AddComponent<SliceableTrigger>().component = slicer;
        var hitVolume = root.AddComponent<EnemyHitVolume>();
        hitVolume.volume = volume;

        var clock = root.AddComponent<LocalClock>();
        var focus = (rig.AttentionPoint?.GameObject ?? root).AddComponent<FocusPoint>();
        focus.focusPointType = kind == CharacterKind.Gunner ? FocusPointType.RangeEnemy : FocusPointType.MeleeEnemy;
        focus.focusDistance = 12f;

        Enemy enemy = variant switch
        {
            EnemyVariant.Brute => Brute(root, rig),
            EnemyVariant.Gunner => Gunner(root, rig, tutorial: false),
            EnemyVariant.TutorialGunner => Gunner(root, rig, tutorial: true),
            _ => Swordsman(root, rig),
        };
        enemy.modificators = [hitVolume, CoinContent.AddDropper(root)];
        enemy.slicer = slicer;
        enemy.ragdoll = ragdoll;
        enemy.attentionTarget = rig.AttentionPoint;
        enemy.timeline = clock;
        enemy.focusPoint = focus;
        enemy.wallMask = EnemyLayers.WallMask;
        enemy.invisibilityOffset = 0.05f;
        enemy.SetViews(rig.Animator, rig.Body != null ? [rig.Body] : []);
        return enemy;
    }

    private static NavMeshAgent Agent(SceneObject root, CharacterRig rig, float radius)
    {
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = rig.RunSpeed;
        agent.AngularSpeed = 540f;
        agent.Acceleration = 14f;
        agent.Radius = radius;
        agent.Separation = 1f;
        return agent;
    }

    private static TrailRenderer? Trail(CharacterRig rig)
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
        trail.Enabled = false;
        return trail;
    }

    private static Enemy Swordsman(SceneObject root, CharacterRig rig)
    {
        var e = root.AddComponent<MeleeEnemy>();
        e.agent = Agent(root, rig, 0.35f);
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
