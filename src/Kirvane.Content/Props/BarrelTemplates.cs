/*
 * Turns the plain barrel props into barrels that can be struck and blown up, one finished template
 * for each kind. Place asks Get for the template, Get has it built on the first request, and Place
 * copies it and sets the layers, which Build leaves alone. Build arranges the common parts around
 * the component chosen for the kind: Acid, Ice and Lightning add that component with its fade and
 * extras, while Wreck and Blast make the remains and the particles. The cache is shared by all
 * callers, so a change to a cached template reaches the copies made after it.
 */
using System.Numerics;
using Kirvane.Content.Kit;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Obstacles;
using Kirvane.Game.Slicing;
using Kirvane.Game.Slicing.Fading;
using Color = Kirvane.Engine.Rendering.Color;

namespace Kirvane.Content.Props;

/// <summary>
/// The game's barrels built on the kit's marked models: the intact model, the wreck left after the blast, the
/// struck volume, the blast itself and each variant's effect (acid, frost with its spreading ice floor and
/// statues, lightning). Built on first use and cached; place copies with <see cref="Place"/>.
/// </summary>
public static class BarrelTemplates
{
    /// <summary>Reach of every barrel's blast, in metres.</summary>
    public const float Radius = 3.6f;

    /// <summary>
    /// These two repeat the measures of the barrel model in PropBuilder, 0.92 high and 0.32 in
    /// radius. The strike box, the wreck and the height of the blast derive from them, so change
    /// both places together or the box will no longer fit the barrel that is seen.
    /// </summary>
    private const float Height = 0.92f;
    private const float BarrelRadius = 0.32f;

    private static readonly BuildCache<PropKind, SceneObject> Cache = new();

    public static bool IsBarrel(PropKind kind) =>
        kind is PropKind.ExplosiveBarrel or PropKind.AcidBarrel or PropKind.IceBarrel or PropKind.LightningBarrel;

    /// <summary>
    /// A kind that is no barrel is replaced before the lookup, so Get(Crate) and
    /// Get(ExplosiveBarrel) share one cache entry and Build receives only the four barrel kinds.
    /// </summary>
    public static SceneObject Get(PropKind kind) => Cache.Get(IsBarrel(kind) ? kind : PropKind.ExplosiveBarrel, Build);

    /// <summary>A barrel of <paramref name="kind"/> at <paramref name="position"/> under <paramref name="parent"/>, on the layers given.</summary>
    public static ExplodingBarrel Place(PropKind kind, Vector3 position, Quaternion rotation, Transform? parent, int sliceableLayer, int debrisLayer)
    {
        var o = SceneObject.Instantiate(Get(kind), position, rotation, parent);
        o.Layer = sliceableLayer;
        // Inactive children are included because the wreck, and the bolt of a lightning barrel,
        // are switched off at this point. Skipping them would leave them on the wrong layer when
        // they are shown later.
        foreach (var t in o.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            t.GameObject.Layer = sliceableLayer;
        }

        // The statue is a template of its own and no child of the barrel, so the loop above does
        // not reach it. The pattern matches only an ice barrel whose statue is set; the other
        // kinds fall through.
        if (o.GetComponent<IceBarrel>() is { freezeObjectPrefab: { } statue })
        {
            statue.Layer = debrisLayer;
        }

        // Build puts an ExplodingBarrel or a component derived from it on every root, so the
        // lookup finds one for each kind.
        return o.GetComponent<ExplodingBarrel>()!;
    }

    private static SceneObject Build(PropKind kind)
    {
        var root = SceneObject.CreateTemplate(kind + " (game)");
        // The component is made first because the lines below fill in fields of the common base
        // type. An explosive barrel uses that base type itself, with no extra effect.
        ExplodingBarrel barrel = kind switch
        {
            PropKind.AcidBarrel => Acid(root),
            PropKind.IceBarrel => Ice(root),
            PropKind.LightningBarrel => Lightning(root),
            _ => root.AddComponent<ExplodingBarrel>(),
        };

        var slicer = root.AddComponent<ObjectSlicer>();
        // Above the enemies: with a barrel in the search box the katana strikes it rather than the enemy beside it.
        slicer.priority = 2;
        barrel.baseSlicer = slicer;
        barrel.Radius = Radius;
        barrel.ExplosionMinMagnitude = 2.5f;
        barrel.ExplosionMaxMagnitude = 9f;

        // Switching a killed enemy's ragdoll on is the dearest part of a blast (about 0.2 ms each): a crowd falls over a few
        // frames instead of stalling one.
        barrel.pushCountPerFrame = 16;

        var model = SceneObject.Instantiate(PropTemplates.Get(kind), root.Transform);
        model.Name = "Unbroken";
        // The copied prop brings its own collider, while the Trigger child below supplies the box
        // that is struck. Left in place, it would give the barrel two overlapping boxes. Removal
        // is immediate, so no copy of the template can still carry it.
        foreach (var c in model.GetComponents<Collider>())
        {
            SceneObject.DestroyImmediate(c);
        }

        if (model.GetComponent<PropInfo>() is { } info)
        {
            SceneObject.DestroyImmediate(info);
        }

        barrel.unbrokenBarrel = model;

        var wreck = root.CreateChild("Exploded");
        var wr = wreck.AddComponent<MeshRenderer>();
        wr.Mesh = Wreck(kind);
        wr.Materials = [KitMaterials.Surface];
        // Wreck and intact model stand on the same spot under one root, so the wreck starts
        // hidden; otherwise both would show from the start.
        wreck.SetActive(false);
        barrel.explodedBarrel = wreck;

        var trigger = root.CreateChild("Trigger");
        var box = trigger.AddComponent<BoxCollider>();
        // Comes to 0.64 x 0.92 x 0.64, raised by half its height so that it stands on the floor.
        // The SliceableTrigger on this child points back to the slicer on the root.
        box.Size = new Vector3(BarrelRadius * 2f, Height, BarrelRadius * 2f);
        box.Center = new Vector3(0, Height * 0.5f, 0);
        trigger.AddComponent<SliceableTrigger>().component = slicer;
        barrel.triggerGo = trigger;

        barrel.ExplosionFX = Blast(root, kind);
        return root;
    }

    /// <summary>
    /// Two timings overlap here. Colour and emission reach the acid green in 0.35 s, while alpha
    /// has its own timing: it waits 0.9 s, then falls for 1.1 s, so the body has vanished after 2
    /// s. The target's alpha must be 0 for that.
    /// </summary>
    private static AcidBarrel Acid(SceneObject root)
    {
        var b = root.AddComponent<AcidBarrel>();
        var target = new Material(ShaderKind.Transparent, "Acid") { Color = Color.Hex("#7CFF2E") };
        target.SetFloat(Material.AlphaProperty, 0f);
        target.SetColor(Material.EmissionProperty, Color.Hex("#3FA81A"));
        var settings = Settings(target, 0.35f, FinalMaterialType.Temp);
        settings.Colors.Add(new MaterialColorFadeSettings { Name = Material.EmissionProperty });
        settings.Floats.Add(new MaterialFloatFadeSettings
        {
            Name = Material.AlphaProperty,
            OverrideAnimationData = true,
            AnimationData = new MaterialFadeAnimationData { Duration = 1.1f, Delay = 0.9f, Ease = Ease.InQuad },
        });
        b.acidMatAnimator = Animator(settings);
        return b;
    }

    /// <summary>
    /// Unlike acid and lightning, frost uses a lit material and no alpha fade, so a frozen body
    /// stays visible. Colour, rim and emission change together within 0.3 s.
    /// </summary>
    private static IceBarrel Ice(SceneObject root)
    {
        var b = root.AddComponent<IceBarrel>();
        // Blue enough to win over the enemies' own colours: a red body under frost reads pale blue, not pink.
        var frost = new Material(ShaderKind.Lit, "Frost") { Color = Color.Hex("#7FC4FF") };
        frost.SetColor(Material.RimColorProperty, Color.Hex("#FFFFFF"));
        frost.SetFloat(Material.RimPowerProperty, 1.6f);
        frost.SetColor(Material.EmissionProperty, Color.Hex("#3F86C0"));
        var settings = Settings(frost, 0.3f, FinalMaterialType.Temp);
        settings.Colors.Add(new MaterialColorFadeSettings { Name = Material.RimColorProperty });
        settings.Colors.Add(new MaterialColorFadeSettings { Name = Material.EmissionProperty });
        b.freezeAnimator = Animator(settings);
        b.freezePhysicMaterial = new PhysicsMaterial("Ice", 0.02f, 0.05f);
        b.iceFloorFadeDuration = 0.7f;
        b.iceFloorFadeEase = Ease.OutCubic;

        // A unit disc the blast scales out to its radius, just above the floor.
        var floor = root.CreateChild("IceFloor", new Vector3(0, 0.015f, 0));
        // The lower disc has radius 1, so the scale of the container equals the radius in metres:
        // 3.6 covers the whole blast. The smaller disc starts at the height where the first one
        // ends, which keeps its top 0.01 higher and in view.
        var mb = new MeshBuilder();
        mb.Paint(Color.Hex("#DDF6FF")).Cylinder(Vector3.Zero, new Vector3(0, 0.01f, 0), 1f, 1f, 28, smooth: false);
        mb.Paint(Color.Hex("#9FE0FF")).Cylinder(new Vector3(0, 0.01f, 0), new Vector3(0, 0.02f, 0), 0.55f, 0.55f, 20, smooth: false);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = mb.ToMesh("Ice floor");
        fr.Materials = [KitMaterials.Translucent(Color.Hex("#E8FAFF"), 0.72f)];
        fr.CastShadows = false;
        b.iceFloorContainer = floor;

        var statue = SceneObject.CreateTemplate("Statue");
        b.freezeObjectPrefab = statue;
        return b;
    }

    /// <summary>
    /// The body darkens in 0.12 s, stays burnt until 1.8 s and then fades out over 1 s, gone at 2.8
    /// s. As with acid, this relies on a transparent target with alpha 0.
    /// </summary>
    private static LightningBarrel Lightning(SceneObject root)
    {
        var b = root.AddComponent<LightningBarrel>();
        var burned = new Material(ShaderKind.Transparent, "Burned") { Color = Color.Hex("#2A2420") };
        burned.SetFloat(Material.AlphaProperty, 0f);
        var settings = Settings(burned, 0.12f, FinalMaterialType.Temp);
        settings.Floats.Add(new MaterialFloatFadeSettings
        {
            Name = Material.AlphaProperty,
            OverrideAnimationData = true,
            AnimationData = new MaterialFadeAnimationData { Duration = 1f, Delay = 1.8f, Ease = Ease.InQuad },
        });
        b.burnedAnimator = Animator(settings);
        b.chainOffset = new Vector3(0, 1.1f, 0);
        b.chainDelay = 0.07f;
        b.chainMinLength = 4.2f;

        var boltObject = root.CreateChild("Bolt");
        var bolt = boltObject.AddComponent<LightningBolt>();
        bolt.Segments = 12;
        bolt.Jaggedness = 0.16f;
        bolt.Branches = 2;
        bolt.Width = 0.07f;
        bolt.CoreColor = Color.White;
        bolt.GlowColor = Color.Hex("#8FD8FF");
        bolt.Lifetime = 0.45f;
        bolt.StopAction = EffectStopAction.Destroy;
        // The bolt stays off on the barrel and serves as the chain's effect. It destroys its
        // object when it stops, so one left running here would remove itself.
        boltObject.SetActive(false);
        b.lightningChainFx = bolt;
        return b;
    }

    /// <summary>
    /// Shared start for the three variants: only the main colour is listed, and each caller adds
    /// the other properties it wants to animate. These follow the duration given here unless they
    /// set OverrideAnimationData and bring their own.
    /// </summary>
    private static MaterialFadeSettings Settings(Material target, float duration, FinalMaterialType final)
    {
        var settings = new MaterialFadeSettings
        {
            FinalMaterial = target,
            FadeAllMaterials = true,
            FinalMaterialType = final,
            BaseAnimationData = new MaterialFadeAnimationData { Duration = duration, Ease = Ease.OutQuad },
        };
        settings.Colors.Add(new MaterialColorFadeSettings { Name = Material.ColorProperty });
        return settings;
    }

    private static MaterialsFadingAnimator Animator(MaterialFadeSettings settings)
    {
        var animator = new MaterialsFadingAnimator();
        animator.settings.Add(settings);
        return animator;
    }

    /// <summary>The blast: a flash of the variant's colours and a puff of smoke, fired once.</summary>
    private static ParticleSystem Blast(SceneObject root, PropKind kind)
    {
        var (hot, cool, smoke) = kind switch
        {
            PropKind.AcidBarrel => (Color.Hex("#C8FF4A"), Color.Hex("#2FAF2A"), Color.Hex("#5A7A3A")),
            PropKind.IceBarrel => (Color.Hex("#BFEFFF"), Color.Hex("#5FB8FF"), Color.Hex("#CFEFFF")),
            PropKind.LightningBarrel => (Color.Hex("#A8C8FF"), Color.Hex("#4F78FF"), Color.Hex("#3A3F66")),
            _ => (Color.Hex("#FFE27A"), Color.Hex("#FF5A1A"), Color.Hex("#4A4440")),
        };
        var fxObject = root.CreateChild("Blast", new Vector3(0, Height * 0.6f, 0));
        var fx = fxObject.AddComponent<ParticleSystem>();
        fx.Material = KitMaterials.Additive(Color.White);
        fx.Looping = false;
        fx.PlayOnAwake = false;
        fx.Duration = 0.5f;
        fx.RateOverTime = 0f;
        // With the steady rate at 0, particles come from these bursts alone: 60 at once and 30
        // more after 0.08 s. The shortest life is 0.5 s, so all 90 can be alive together; keep
        // MaxParticles above that sum.
        fx.Bursts = [new ParticleBurst(0f, 60), new ParticleBurst(0.08f, 30)];
        fx.StartLifetime = new FloatRange(0.5f, 1.1f);
        fx.StartSpeed = new FloatRange(2.5f, 8f);
        fx.StartSize = new FloatRange(0.45f, 1.1f);
        // Half-strength colours: seen from the strike distance a full-strength burst would burn the view to white.
        fx.StartColor = hot.WithAlpha(0.55f);
        fx.StartColorAlt = cool.WithAlpha(0.55f);
        fx.ColorOverLifetime = new Gradient((0f, hot.WithAlpha(0.55f)), (0.35f, cool.WithAlpha(0.45f)), (1f, cool.WithAlpha(0f)));
        fx.SizeOverLifetimeEnd = 0.4f;
        fx.Drag = 3f;
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.5f;
        fx.MaxParticles = 160;

        // The smoke sits under the flash object and so shares its place. Negative gravity lets it
        // rise, and it grows to twice its size while the flash shrinks to 0.4. Its one burst of 30
        // fits under the cap of 32.
        var puff = fxObject.CreateChild("Smoke").AddComponent<ParticleSystem>();
        puff.Material = KitMaterials.Translucent(Color.White, 0.7f);
        puff.Looping = false;
        puff.PlayOnAwake = false;
        puff.Duration = 0.6f;
        puff.RateOverTime = 0f;
        puff.Bursts = [new ParticleBurst(0.05f, 30)];
        puff.StartLifetime = new FloatRange(1f, 2f);
        puff.StartSpeed = new FloatRange(0.8f, 2.5f);
        puff.StartSize = new FloatRange(0.8f, 1.5f);
        puff.StartColor = smoke;
        puff.ColorOverLifetime = new Gradient((0f, smoke), (1f, smoke.WithAlpha(0f)));
        puff.SizeOverLifetimeEnd = 2f;
        puff.GravityModifier = -0.15f;
        puff.Drag = 1.5f;
        puff.Shape = ParticleShape.Hemisphere;
        puff.ShapeRadius = 0.4f;
        puff.MaxParticles = 32;
        return fx;
    }

    /// <summary>What is left standing: the burst bottom of the barrel with torn staves, scorched, and staves flung about.</summary>
    private static Mesh Wreck(PropKind kind)
    {
        var body = kind switch
        {
            PropKind.AcidBarrel => Color.Hex("#1E4A20"),
            PropKind.IceBarrel => Color.Hex("#5F8FA6"),
            PropKind.LightningBarrel => Color.Hex("#1E1B3A"),
            _ => Color.Hex("#6A1E1A"),
        };
        var soot = Color.Hex("#1A1614");
        var mb = new MeshBuilder();
        // Each ring gives a position along the axis from 0 to 1, a radius and a colour. The stump
        // is 0.16 high and widens slightly, from 0.301 to 0.314, with soot at the floor.
        ReadOnlySpan<LatheRing> bottom = [new(0f, new Vector2(BarrelRadius * 0.94f), soot), new(1f, new Vector2(BarrelRadius * 0.98f), body)];
        mb.Lathe(Vector3.Zero, new Vector3(0, 0.16f, 0), bottom, 14);
        // Torn staves standing up from the bottom ring, of uneven height and bent outwards.
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.PI * 2f / 9f + 0.2f;
            // The remainder runs 0, 2, 4, 1, 3 and repeats, so neighbours differ: 0.12, 0.30,
            // 0.48, 0.21, 0.39. Fixed arithmetic in place of random numbers gives a kind the same
            // wreck on every build.
            var h = 0.12f + 0.09f * ((i * 7) % 5);
            var lean = 0.25f + 0.08f * (i % 3);
            // The matrices apply from left to right: tilt the stave at the origin, turn it to its
            // angle, then move it out to the ring. With the move first, the rotations would swing
            // it around the barrel's centre instead.
            mb.Transform = Matrix4x4.CreateRotationX(-lean) * Matrix4x4.CreateRotationY(a)
                * Matrix4x4.CreateTranslation(MathF.Sin(a) * BarrelRadius * 1.05f, 0.2f, MathF.Cos(a) * BarrelRadius * 1.05f);
            mb.Paint(i % 2 == 0 ? body : soot).Box(new Vector3(0, h * 0.5f, 0), new Vector3(0.09f, h, 0.025f));
        }

        // Staves and a lid flung onto the floor around it.
        for (var i = 0; i < 5; i++)
        {
            var a = i * 1.31f + 0.6f;
            var d = 0.75f + 0.22f * (i % 3);
            // Distances cycle through 0.75, 0.97 and 1.19, well outside the barrel. Turning by 1.7
            // times the angle keeps the staves from all pointing away from the centre, and at
            // height 0.015 their 0.025 thickness just clears the floor.
            mb.Transform = Matrix4x4.CreateRotationY(a * 1.7f) * Matrix4x4.CreateTranslation(MathF.Sin(a) * d, 0.015f, MathF.Cos(a) * d);
            mb.Paint(i % 2 == 0 ? body : soot).Box(Vector3.Zero, new Vector3(0.1f, 0.025f, 0.34f + 0.06f * (i % 2)));
        }

        mb.Transform = Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(-0.9f, 0.04f, 0.4f);
        mb.Paint(soot).Cylinder(Vector3.Zero, new Vector3(0, 0.03f, 0), BarrelRadius * 0.9f, BarrelRadius * 0.9f, 12, smooth: false);
        mb.Transform = Matrix4x4.Identity;
        return mb.ToMesh(kind + " wreck");
    }
}
