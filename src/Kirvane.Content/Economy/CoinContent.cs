/*
 * Builds coin objects in code and wires their components together through public fields; how coins
 * fly and pay out is left to the game classes. BuildManager joins two templates into one
 * CoinsManager: the 3D coin, made on first use and kept in a static field, and the on-screen coin,
 * made anew on each call. AddDropper is used by EnemyTemplates while it assembles an enemy.
 * BuildSafe makes a new object tree per call and adds CoinsSafe last, once the parts it refers to
 * exist.
 */
using System.Numerics;
using Kirvane.Content.Enemies;
using Kirvane.Content.Kit;
using Kirvane.Content.Props;
using Kirvane.Content.Screens;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;
using Kirvane.Game.Economy.Coins;
using Kirvane.Game.Slicing;

using static Kirvane.Content.Screens.UiKit;

namespace Kirvane.Content.Economy;

/// <summary>
/// The coins of a level: the coin manager with its spinning gold disc and its on-screen coin, the droppers the
/// enemies carry, and the coin safes placed in rooms.
/// </summary>
public static class CoinContent
{
    /// <summary>Coins a killed enemy throws.</summary>
    public const int EnemyCoins = 3;

    /// <summary>Coins an opened safe throws.</summary>
    public const int SafeCoins = 10;

    /// <summary>Money one coin brings.</summary>
    public const int MoneyFromCoin = 5;

    /// <summary>
    /// Filled by the first CoinTemplate call and shared by later ones, so managers built one after
    /// another refer to the same coin object.
    /// </summary>
    private static Coin? _coin;

    /// <summary>The scene's coin manager (the on-screen coin template lives in the scene, switched off).</summary>
    public static CoinsManager BuildManager()
    {
        var manager = new SceneObject("CoinsManager").AddComponent<CoinsManager>();
        manager.coinPrefab = CoinTemplate();
        manager.coinUIPrefab = CoinUiTemplate();
        manager.moneyFromCoin = MoneyFromCoin;
        manager.dropForce = 5.5f;
        manager.dropAngularSpeed = 14f;
        manager.dropDensity = 3;
        manager.moveDelay = 0.9f;
        return manager;
    }

    /// <summary>Gives an enemy template its coins.</summary>
    public static CoinsDroper AddDropper(SceneObject enemyRoot)
    {
        // The caller must also put the returned dropper in the enemy's modificators, as
        // EnemyTemplates.Build does; adding the component alone does not list it there.
        var dropper = enemyRoot.AddComponent<CoinsDroper>();
        dropper.dropCount = EnemyCoins;
        dropper.dropDelay = 0.15f;
        return dropper;
    }

    /// <summary>A spinning gold disc on the debris layer: it bounces on floors and never blocks the player.</summary>
    public static Coin CoinTemplate()
    {
        if (_coin != null)
        {
            return _coin;
        }

        // Works on a copy, so the name, layer, scale and added components do not end up on the
        // shared prop template.
        var root = SceneObject.CopyAsTemplate(PropTemplates.Get(PropKind.Coin));
        root.Name = "Coin";
        root.Layer = EnemyLayers.Debris;
        root.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        // A kinematic body ignores gravity and forces, so a coin can only be thrown after this is
        // cleared on its copy.
        body.IsKinematic = true;
        body.AngularDrag = 0.2f;
        var coin = root.AddComponent<Coin>();
        coin.coinrb = body;
        coin.coinRenderer = root.GetComponent<MeshRenderer>();
        coin.targetScale = new Vector3(0.05f, 0.05f, 0.05f);
        coin.durationScale = 0.35f;
        _coin = coin;
        return coin;
    }

    /// <summary>
    /// Unlike CoinTemplate this caches nothing: each call leaves another switched-off holder object
    /// behind.
    /// </summary>
    private static CoinUI CoinUiTemplate()
    {
        var holder = new SceneObject("CoinUITemplate") { Layer = Layers.UI };
        var rect = holder.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(84f, 84f);
        EconomyScreensBuilder.Coin("Face", holder.Transform, Centre, Vector2.Zero, 84f);
        // The text is a literal that matches MoneyFromCoin at 5; changing the constant does not
        // change this string.
        var text = Label("Amount", holder.Transform, "+ 5", new Vector2(1f, 0.5f), new Vector2(80f, 0f), new Vector2(120f, 60f), 42f, Gold, FontStyle.Bold, 3f);
        var ui = holder.AddComponent<CoinUI>();
        ui.moneyCountText = text;
        ui.normalScaleDistance = 6f;
        ui.scaleDuration = 0.2f;
        ui.moveDuration = 0.65f;
        // Switched off only after everything is wired, so the template itself is not drawn; a copy
        // has to be active before it can show.
        holder.SetActive(false);
        return ui;
    }

    /// <summary>A coin safe standing at <paramref name="at"/>: a strike bursts it open and throws its coins.</summary>
    public static CoinsSafe BuildSafe(Vector3 at, Quaternion rotation, Transform? parent, int coins = SafeCoins)
    {
        var root = new SceneObject("CoinSafe");
        // Parent first, pose second: with worldPositionStays false the parent's own pose is
        // applied on top of the local one, so a pose set earlier would be shifted by it.
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.SetPositionAndRotation(at, rotation);

        // The body and its door become separate bodies, so the safe falls apart when it opens.
        var model = SceneObject.Instantiate(PropTemplates.Get(PropKind.CoinSafe), root.Transform);
        model.Name = "Body";
        model.Layer = EnemyLayers.Debris;
        var info = model.GetComponent<PropInfo>();
        var bodyRb = model.AddComponent<Rigidbody>();
        bodyRb.Mass = 20f;
        bodyRb.IsKinematic = true;
        // Holds one body for a model without a door, or two (body, then door) when PropInfo names
        // one.
        var parts = new List<Rigidbody?> { bodyRb };
        if (info?.Door is { } door)
        {
            // The door leaves the model and becomes its sibling, keeping its place in the world;
            // as a child it would be dragged along by the body instead of falling by itself.
            door.SetParent(root.Transform, worldPositionStays: true);
            door.GameObject.Layer = EnemyLayers.Debris;
            var doorBox = door.GameObject.AddComponent<BoxCollider>();
            // The box lies to one side of the door's origin: 0.34 plus or minus half of 0.66
            // covers x from 0.01 to 0.67.
            doorBox.Center = new Vector3(0.34f, 0f, 0.02f);
            doorBox.Size = new Vector3(0.66f, 0.66f, 0.06f);
            var doorRb = door.GameObject.AddComponent<Rigidbody>();
            doorRb.Mass = 4f;
            doorRb.IsKinematic = true;
            parts.Add(doorRb);
        }

        // A strike is caught by this separate trigger cube, not by the model. With its centre at
        // 0.5 and sides of 1.1 it reaches from -0.05 to 1.05 in height, slightly past the floor
        // line.
        var hit = root.CreateChild("HitVolume", new Vector3(0f, 0.5f, 0f));
        hit.Layer = EnemyLayers.Sliceable;
        var trigger = hit.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.1f, 1.1f, 1.1f);
        var slicer = hit.AddComponent<ObjectSlicer>();
        slicer.priority = 1;
        var sliceable = hit.AddComponent<SliceableTrigger>();
        sliceable.component = slicer;

        var dropper = root.CreateChild("CoinsPoint", new Vector3(0f, 0.7f, 0f)).AddComponent<CoinsDroper>();
        dropper.dropCount = coins;
        dropper.dropDelay = 0.1f;

        var rays = root.CreateChild("Rays", new Vector3(0f, 0.9f, 0f));
        var mb = new MeshBuilder();
        for (var i = 0; i < 5; i++)
        {
            // Five rays spaced 72 degrees apart lean outwards from one point. For i = 0 the
            // direction is (0.35, 1, 0), so the ray ends at (0.385, 1.1, 0); each widens from 0.05
            // to 0.16.
            var a = i * MathF.PI * 2f / 5f;
            var dir = new Vector3(MathF.Cos(a) * 0.35f, 1f, MathF.Sin(a) * 0.35f);
            mb.Paint(Color.White).Cylinder(Vector3.Zero, dir * 1.1f, 0.05f, 0.16f, 6);
        }

        var raysRenderer = rays.AddComponent<MeshRenderer>();
        raysRenderer.Mesh = mb.ToMesh("Safe rays");
        raysRenderer.CastShadows = false;
        raysRenderer.Materials = [new Material(ShaderKind.ParticleAdditive, "Safe rays") { Color = Color.Hex("#FFD23F").WithAlpha(0.55f) }];

        var boom = root.CreateChild("Boom", new Vector3(0f, 0.6f, 0f)).AddComponent<ParticleSystem>();
        boom.Material = KitMaterials.Additive(Color.Hex("#FFE08A"));
        boom.Looping = false;
        boom.PlayOnAwake = false;
        boom.Duration = 0.4f;
        // With no steady rate, the 26 particles of the single burst at time 0 are all that one
        // play emits, and PlayOnAwake being off means it must be started explicitly.
        boom.RateOverTime = 0f;
        boom.Bursts = [new ParticleBurst(0f, 26)];
        boom.Shape = ParticleShape.Sphere;
        boom.ShapeRadius = 0.3f;
        boom.StartSpeed = new FloatRange(2f, 5f);
        boom.StartLifetime = new FloatRange(0.3f, 0.6f);
        boom.StartSize = new FloatRange(0.08f, 0.2f);
        boom.StartColor = Color.Hex("#FFD23F");

        var safe = root.AddComponent<CoinsSafe>();
        safe.trigger = sliceable;
        safe.dropper = dropper;
        safe.safeParts = parts.ToArray();
        safe.rays = rays;
        safe.raysRenderer = raysRenderer;
        safe.boomFX = boom;
        safe.burstSpeed = 2.5f;
        return safe;
    }
}
