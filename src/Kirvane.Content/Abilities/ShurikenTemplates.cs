/*
 * Builds the shuriken once, on the first read of the Shuriken property, and gives later readers
 * the same template component. Build sets up the root with its body and a switched-off box, hangs
 * the drawn star, the trail and the hit trigger under it, and then adds the Shuriken component,
 * which needs references to the parts made before it. SpecialWeaponsBuilder uses the template as
 * the shuriken wall's prefab and takes BounceMask for the thrown katana, so a change to the mask
 * reaches both weapons.
 */
using System.Numerics;
using Kirvane.Content.Enemies;
using Kirvane.Content.Kit;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Abilities.Special;
using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Slicing;

namespace Kirvane.Content.Abilities;

/// <summary>The shuriken of the wall: a four-pointed steel star with a trail, flat in its disc's plane.</summary>
public static class ShurikenTemplates
{
    /// <summary>
    /// Lazy keeps the first result, so a value changed on the returned component is changed for
    /// later readers too. If Build throws, the same exception comes back on each later read.
    /// </summary>
    private static readonly Lazy<Shuriken> Built = new(Build);

    /// <summary>Layers a shuriken and the thrown katana turn back at: room shells and walls, props and low walls.</summary>
    public static int BounceMask => (1 << 0) | EnemyLayers.WallMask;

    public static Shuriken Shuriken => Built.Value;

    private static Shuriken Build()
    {
        var root = SceneObject.CreateTemplate("Shuriken");
        root.Layer = EnemyLayers.Debris;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 0.2f;
        var solid = root.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.26f, 0.03f, 0.26f);
        solid.Enabled = false;

        // The star has a child of its own so that the 1.6 scale enlarges the mesh alone: tips 0.16
        // from the centre are drawn at 0.256, while the hit sphere keeps its radius of 0.2.
        var gfx = root.CreateChild("GFX");
        var mesh = new MeshBuilder();
        mesh.Paint(Color.Hex("#C9D1DC")).Cylinder(new Vector3(0, -0.012f, 0), new Vector3(0, 0.012f, 0), 0.05f, 0.05f, 10);
        for (var i = 0; i < 4; i++)
        {
            var r = MathEx.AngleAxis(45f + 90f * i, MathEx.Up);
            var tip = Vector3.Transform(new Vector3(0, 0, 0.16f), r);
            var side = Vector3.Transform(new Vector3(0.035f, 0, 0.04f), r);
            var other = Vector3.Transform(new Vector3(-0.035f, 0, 0.04f), r);
            mesh.Paint(Color.Hex("#8E98A8"));
            // Both faces meet in the tip at y = 0 and take the base corners in opposite order, so
            // one is wound to face up and the other down. The point thins from 0.016 at its base
            // to nothing.
            mesh.Triangle(side + new Vector3(0, 0.008f, 0), tip, other + new Vector3(0, 0.008f, 0), MathEx.Up);
            mesh.Triangle(other - new Vector3(0, 0.008f, 0), tip, side - new Vector3(0, 0.008f, 0), -MathEx.Up);
        }

        // Drawn larger than its hit sphere: a shuriken in flight must read at a glance.
        gfx.Transform.LocalScale = new Vector3(1.6f);
        var renderer = gfx.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.ToMesh("Shuriken");
        renderer.SharedMaterial = KitMaterials.Surface;

        var trail = root.CreateChild("Trail").AddComponent<TrailRenderer>();
        trail.Material = KitMaterials.Additive(Color.White);
        trail.StartColor = Color.Hex("#DDEBFFE0");
        trail.EndColor = Color.Hex("#BFD8FF00");
        trail.StartWidth = 0.2f;
        trail.EndWidth = 0.01f;
        trail.Lifetime = 0.3f;

        var ragdoll = root.AddComponent<RagdollObject>();
        ragdoll.rigidbodies.Add(body);
        ragdoll.colliders.Add(solid);

        var hit = root.CreateChild("Hit");
        var sphere = hit.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        sphere.IsTrigger = true;
        var slice = hit.AddComponent<SliceableTriggerDetecter>();
        var bounce = hit.AddComponent<LayerTriggerDetecter>();
        bounce.layerMask = BounceMask;

        var shuriken = root.AddComponent<Shuriken>();
        shuriken.speed = 14f;
        shuriken.lifetime = 2.5f;
        shuriken.sliceableTriggerDetecter = slice;
        shuriken.bounceDetecter = bounce;
        shuriken.physics = ragdoll;
        shuriken.trailRenderer = trail;
        shuriken.maxBouncesCount = 2;
        shuriken.bounceDelay = 0.1f;
        shuriken.angularSpeed = 1440f;
        return shuriken;
    }
}
