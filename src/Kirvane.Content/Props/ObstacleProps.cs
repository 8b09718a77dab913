using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Navigation;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Game.Obstacles;
using Kirvane.Game.Player;
using Kirvane.Game.Slicing;

namespace Kirvane.Content.Props;

/// <summary>
/// Cuttable props for rooms: a kit prop with its body (kinematic until the scene settles), a slicer that allows two
/// cuts, the push that throws the pieces along the blade, and the footprint enemies walk around.
/// </summary>
public static class ObstacleProps
{
    public static Obstacle Place(PropKind kind, Vector3 position, Quaternion rotation, Transform? parent, int sliceableLayer, int debrisLayer)
    {
        var o = SceneObject.Instantiate(PropTemplates.Get(kind), position, rotation, parent);
        o.Layer = sliceableLayer;
        var info = o.GetComponent<PropInfo>()!;
        var box = o.GetComponent<BoxCollider>() ?? o.AddComponent<BoxCollider>();
        box.Size = info.Size;
        box.Center = info.Center;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = info.Mass;
        rb.IsKinematic = true;
        var ragdoll = o.AddComponent<RagdollObject>();
        ragdoll.rigidbodies.Add(rb);
        ragdoll.colliders.Add(box);
        // Switching the body off also switches its collider off, so a prop at rest must stay on: it would turn into
        // a ghost the blade and the player pass through. The physics puts resting bodies to sleep anyway.
        ragdoll.isAutoDeactivating = false;

        var slicer = o.AddComponent<ObjectSlicer>();
        slicer.priority = 0;
        slicer.DefaultCutMaterial = info.CutFaceMaterial;
        var validator = o.AddComponent<SliceValidator>();
        validator.maxSliceCount = 2;
        validator.slicesDelay = 0.4f;
        var pusher = o.AddComponent<SlicedObjectPusher>();
        pusher.ragdollObject = ragdoll;
        pusher.velocityMagnitude = 3f;
        slicer.modificators.Add(validator);
        slicer.modificators.Add(pusher);
        o.AddComponent<SliceableTrigger>().component = slicer;

        var footprint = o.AddComponent<NavMeshObstacle>();
        footprint.Center = info.Center;
        footprint.Size = info.Size;

        var obstacle = o.AddComponent<Obstacle>();
        obstacle.slicer = slicer;
        obstacle.ragdollObject = ragdoll;
        obstacle.navMeshObstacle = footprint;
        obstacle.renderers = o.GetComponentsInChildren<Renderer>().ToArray();
        obstacle.piecesLayer = debrisLayer;
        return obstacle;
    }
}
