using System.Numerics;
using Kirvane.Content.Kit;
using Kirvane.Content.Props;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Enemies.Bullets;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Player;
using Kirvane.Game.Slicing;

namespace Kirvane.Content.Enemies;

/// <summary>The shooters' missile: the kit's glowing enemy orb on a sliceable, self-flying body, with a trail.</summary>
public static class BulletTemplates
{
    private static readonly Lazy<EnemyBullet> Built = new(BuildMissile);

    public static EnemyBullet Missile => Built.Value;

    private static EnemyBullet BuildMissile()
    {
        var root = SceneObject.CreateTemplate("EnemyMissile");
        root.Layer = EnemyLayers.Sliceable;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 0.5f;
        var solid = root.AddComponent<SphereCollider>();
        solid.Radius = 0.09f;
        // A trigger while it flies, made solid once cut: so the cut keeps it as it is on both halves instead of
        // building hulls of slivers.
        solid.IsTrigger = true;
        solid.Enabled = false;

        var gfx = SceneObject.CopyAsTemplate(PropTemplates.Get(PropKind.EnemyBullet));
        gfx.Name = "GFX";
        gfx.Transform.SetParent(root.Transform, worldPositionStays: false);
        gfx.Layer = EnemyLayers.Sliceable;
        gfx.Transform.LocalScale = new Vector3(1.1f);
        var info = gfx.GetComponent<PropInfo>();
        // The kit's prop box is for props standing in a room; a missile flies on its own body's trigger instead.
        foreach (var c in gfx.GetComponents<Collider>())
        {
            SceneObject.DestroyImmediate(c);
        }

        var smoke = root.CreateChild("Trail");
        var ribbon = smoke.AddComponent<TrailRenderer>();
        ribbon.Material = KitMaterials.Additive(Color.White);
        ribbon.StartColor = Color.Hex("#FF7A5AC0");
        ribbon.EndColor = Color.Hex("#FF7A5A00");
        ribbon.StartWidth = 0.16f;
        ribbon.EndWidth = 0.02f;
        ribbon.Lifetime = 0.35f;

        var ragdoll = root.AddComponent<RagdollObject>();
        ragdoll.rigidbodies.Add(body);
        ragdoll.colliders.Add(solid);
        ragdoll.isAutoDeactivating = true;

        var slicer = root.AddComponent<ObjectSlicer>();
        slicer.Asynchronous = false;
        slicer.priority = 1;
        slicer.DefaultCutMaterial = info?.CutFaceMaterial ?? KitMaterials.PropCutFace;
        var pusher = root.AddComponent<SlicedObjectPusher>();
        pusher.ragdollObject = ragdoll;
        pusher.velocityMagnitude = 3f;
        slicer.modificators.Add(pusher);

        // One trigger for everything the missile meets: the player, walls, and the katana's search.
        var hit = root.CreateChild("Hit");
        hit.Layer = EnemyLayers.Sliceable;
        var sphere = hit.AddComponent<SphereCollider>();
        sphere.Radius = 0.22f;
        sphere.IsTrigger = true;
        hit.AddComponent<SliceableTrigger>().component = slicer;
        var playerDetecter = hit.AddComponent<PlayerTriggerDetecter>();
        var wallDetecter = hit.AddComponent<LayerTriggerDetecter>();
        wallDetecter.layerMask = EnemyLayers.WallMask;

        var bullet = root.AddComponent<EnemyBullet>();
        bullet.speed = 7f;
        bullet.lifetime = 6f;
        bullet.slicer = slicer;
        bullet.ragdollObject = ragdoll;
        bullet.playerTriggerDetecter = playerDetecter;
        bullet.destroyTriggerDetecter = wallDetecter;
        bullet.trail = smoke;
        bullet.GFX = gfx.Transform;
        bullet.bulletIncreaseEnabled = true;
        bullet.fadeDelay = 0.5f;
        bullet.fadeDuration = 0.6f;
        return bullet;
    }
}
