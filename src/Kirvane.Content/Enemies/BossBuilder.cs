using System.Numerics;
using Kirvane.Content.Characters;
using Kirvane.Content.Kit;
using Kirvane.Content.Themes;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Bosses;
using Kirvane.Game.Player.Camera;

namespace Kirvane.Content.Enemies;

/// <summary>
/// The boss of a stage: the kit's plated boss as a heavy melee fighter (an archer for the stages whose boss carries
/// a gun), its armour as a shield, the boss add-on and the sliceable double with the observer point that frames it.
/// </summary>
public static class BossBuilder
{
    /// <summary>Piece cuts that finish a boss.</summary>
    public const int SliceCount = 14;

    public static Enemy Fighter(SceneObject root, CharacterRig rig, StageTheme stage)
    {
        if (rig.Animator != null)
        {
            rig.Animator.Controller = CharacterTemplates.ControllerFor(CharacterTemplates.BossRecipe(stage), repeatAttacks: false);
        }

        if (rig.BulletSpawnPoint != null)
        {
            var archer = root.AddComponent<ArcherBossEnemy>();
            archer.enemyBulletPrefab = BulletTemplates.Missile;
            archer.bulletSpawnPoint = rig.BulletSpawnPoint;
            archer.bulletsCount = 3;
            archer.fanAngle = 18f;
            archer.bulletLaunchDuration = 2.2f;
            archer.scaleDownDuration = 0.3f;
            archer.scaleDownEase = Ease.InQuad;
            archer.followDuration = new Vector2(1.6f, 2.4f);
            archer.shootDuration = new Vector2(1f, 1.4f);
            archer.angularSpeed = 2f;
            archer.followDelay = new Vector2(0.3f, 0.6f);
            return archer;
        }

        var e = root.AddComponent<ExtMeleeEnemy>();
        e.agent = EnemyTemplates.Agent(root, rig, 0.6f);
        var swing = root.AddComponent<SwingTrail>();
        swing.trail = EnemyTemplates.Trail(rig);
        e.attackDistance = 2.1f;
        e.applyDamageDistance = 2.7f;
        e.attackDuration = 0.7f;
        e.beforeAttackDelay = new Vector2(0.5f, 0.8f);
        e.afterAttackDelay = new Vector2(0.8f, 1.2f);
        e.followDelay = new Vector2(0.3f, 0.6f);
        return e;
    }

    /// <summary>The boss's shield and boss add-on, in the order the enemy must initialise them.</summary>
    public static EnemyModificator[] Armour(SceneObject root, CharacterRig rig, Enemy enemy)
    {
        var shield = ArmourBuilder.Build(root, rig, maxShieldAmount: 6, ["ChestPlate", "TassetL"], loseVelocity: 5f);
        shield.invincibilityDuration = 0.6f;
        var boss = root.AddComponent<Boss>();
        boss.shield = shield;
        boss.meshRenderer = rig.Body;
        boss.metarig = rig.GetBone(HumanBone.Hips)?.GameObject;
        boss.sliceableFake = Double(root, rig);
        return [shield, boss];
    }

    private static BossSliceableFake Double(SceneObject root, CharacterRig rig)
    {
        var go = root.CreateChild("Double");
        var fake = go.AddComponent<BossSliceableFake>();
        fake.slicingForce = 0.35f;
        fake.sliceCount = SliceCount;

        var piece = go.CreateChild("Piece");
        piece.Layer = EnemyLayers.Debris;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Materials = [KitMaterials.Surface];
        var collider = piece.AddComponent<MeshCollider>();
        collider.Convex = true;
        var rb = piece.AddComponent<Rigidbody>();
        rb.Mass = 60f;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Drag = 0.6f;
        rb.AngularDrag = 0.8f;
        var slicer = piece.AddComponent<BossSliceableFakePiece>();
        slicer.meshRenderer = renderer;
        slicer.meshCollider = collider;
        slicer.rb = rb;
        slicer.DefaultCutMaterial = rig.CutFaceMaterial;
        slicer.Asynchronous = false;
        fake.initPiece = piece.GetComponent<BossSliceableFakePiece>();

        // Looks at the boss's chest from a few steps in front of it, a little above, so the whole figure fits.
        var observer = go.CreateChild("ObserverPoint", new Vector3(0f, 1.6f, 0f));
        var point = observer.AddComponent<PlayerCameraObserverPoint>();
        point.offsetPosition = new Vector3(0f, 0.35f, 3.4f);
        fake.observerPoint = point;
        go.SetActive(false);
        return fake;
    }
}
