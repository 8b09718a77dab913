using System.Numerics;
using Kirvane.Content.Enemies;
using Kirvane.Content.Kit;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Content.Abilities;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Every level's special weapons (both, whichever is owned goes live), their registry and the abilities that
/// grant them, with the tuning of the throw and of the volley.
/// </summary>
public static class SpecialWeaponsBuilder
{
    public static SpecialWeaponDistributor Build(Player player, PlayerAttributes baseAttributes)
    {
        var root = new SceneObject("SpecialWeapons");
        var distributor = root.AddComponent<SpecialWeaponDistributor>();
        var katana = BuildKatanaThrow(root, player);
        var shuriken = BuildShurikenWall(root);
        AbilityCatalogue.Build(root.Transform, baseAttributes, katana, shuriken);
        return distributor;
    }

    private static KatanаThrowSpecial BuildKatanaThrow(SceneObject root, Player player)
    {
        var weapon = root.CreateChild("KatanaThrow").AddComponent<KatanаThrowSpecial>();
        weapon.cooldown = 7f;

        // The carrier flies free in the level, not under the camera: the blade must not follow the view.
        // No body on it: physics would put a body's carrier back where the body was, while a collider moved by
        // code is simply carried along.
        var container = new SceneObject("KatanaThrowContainer");
        weapon.Container = container;
        var trigger = container.CreateChild("SliceTrigger");
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.5f, 1.7f);
        box.IsTrigger = true;
        var detector = container.AddComponent<KatanaThrowTriggerDetector>();
        detector.SliceTrigger = box;
        detector.BounceMask = ShurikenTemplates.BounceMask;
        detector.SliceableMask = 1 << EnemyLayers.Sliceable;
        detector.VelocityMagnitude = 6f;
        weapon.TriggerDetector = detector;
        trigger.SetActive(false);

        var fx = container.CreateChild("ThrowFx").AddComponent<ParticleSystem>();
        fx.Material = KitMaterials.Additive(Color.White);
        fx.Looping = true;
        fx.PlayOnAwake = true;
        fx.RateOverTime = 70f;
        fx.StartLifetime = new FloatRange(0.15f, 0.3f);
        fx.StartSpeed = new FloatRange(0.2f, 0.8f);
        fx.StartSize = new FloatRange(0.05f, 0.12f);
        fx.Shape = ParticleShape.Sphere;
        weapon.ThrowFx = fx;

        var animator = root.CreateChild("KatanaThrowAnimator").AddComponent<KatanaThrowTweenAnimator>();
        var hand = player.MainWeapon?.TweenAnimator;
        animator.defaultLocalPosition = hand != null ? hand.defaultLocalPosition : Vector3.Zero;
        animator.swingUpMoveAmplitude = 0.3f;
        animator.swingUpRotateAmplitude = new Vector3(0f, 0f, 40f);
        animator.swingDownMoveAmplitude = 0.25f;
        animator.swingDownRotateAmplitude = new Vector3(80f, 0f, 0f);
        animator.swingDownMoveEase = Ease.InQuad;
        animator.releaseMoveDuration = 0.25f;
        animator.releaseRotateDuration = 0.25f;
        weapon.TweenAnimator = animator;
        weapon.KatanaViewOffset = Vector3.Zero;
        weapon.FinalPointOffset = new Vector3(0.25f, -0.35f, 1.1f);
        weapon.ThrowLengthRange = new Vector2(0.7f, 11f);
        weapon.ThrowSpeedRange = new Vector2(5f, 18f);
        weapon.SpeedDownLength = 7f;
        weapon.RotationSpeed = 1080f;
        return weapon;
    }

    private static ShurikenWallSpecial BuildShurikenWall(SceneObject root)
    {
        var weapon = root.CreateChild("ShurikenWall").AddComponent<ShurikenWallSpecial>();
        weapon.cooldown = 6f;
        weapon.maxShurikensCount = 6;
        weapon.fanAngle = 35f;
        weapon.launchDelay = 0.07f;
        weapon.zShurikenAngle = new Vector2(-15f, 15f);
        weapon.shurikenPrefab = ShurikenTemplates.Shuriken;
        return weapon;
    }
}
