using Kirvane.Content.Kit;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Campaign;
using Kirvane.Game.Slicing.Aftermath;
using Kirvane.Game.Slicing.Fading;

namespace Kirvane.Content.Levels;

/// <summary>Blood and the fade of dead pieces, shared by the levels and the arenas.</summary>
public static class CutEffects
{
    public static void BuildBlood()
    {
        var template = SceneObject.CreateTemplate("Blood");
        var blood = template.AddComponent<Blood>();
        var fx = template.AddComponent<ParticleSystem>();
        fx.Material = KitMaterials.Translucent(Color.Hex("#8A0A12"), 0.9f);
        fx.Looping = false;
        fx.PlayOnAwake = true;
        fx.Duration = 0.6f;
        fx.RateOverTime = 30f;
        fx.Bursts = [new ParticleBurst(0f, 24)];
        fx.StartLifetime = new FloatRange(0.4f, 0.9f);
        fx.StartSpeed = new FloatRange(1.5f, 3.5f);
        fx.StartSize = new FloatRange(0.03f, 0.07f);
        fx.GravityModifier = 1f;
        fx.Shape = ParticleShape.Cone;
        fx.ShapeAngle = 30f;
        fx.MaxParticles = 64;
        blood.particleSystems.Add(fx);
        var distributor = new SceneObject("BloodFx").AddComponent<BloodFxDistributor>();
        distributor.bloodPrefabs.Add(blood);
        distributor.SetBloodColor(Color.Hex("#A0101A"));
    }

    // One target look for every level: the fade materials toward it are pooled by it, so a level's death fades
    // start with the materials the levels before it handed back instead of copying their own.
    private static readonly Lazy<Material> DeathFadeTarget = new(() =>
    {
        var target = new Material(ShaderKind.Transparent, "Faded piece");
        target.SetColor(Material.ColorProperty, new Color(0.2f, 0.2f, 0.22f, 0f));
        return target;
    });

    public static void BuildDeathFade()
    {
        var settings = new MaterialFadeSettings
        {
            FinalMaterial = DeathFadeTarget.Value,
            FadeAllMaterials = true,
            FinalMaterialType = FinalMaterialType.Temp,
            BaseAnimationData = new MaterialFadeAnimationData { Duration = 1.2f, Delay = 2.5f, Ease = Ease.InQuad },
        };
        settings.Colors.Add(new MaterialColorFadeSettings { Name = Material.ColorProperty });
        var animator = new MaterialsFadingAnimator();
        animator.settings.Add(settings);
        new SceneObject("EnemyDeathAnimator").AddComponent<EnemyDeathAnimator>().deathAnimator = animator;
    }
}
