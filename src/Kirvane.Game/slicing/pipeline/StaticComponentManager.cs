using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;

namespace Zendrik.Kirvane.SlicerTool;

/// <summary>
/// For rigid objects: every solid collider of the object is replaced, on each side, by a convex hull of that side's
/// new mesh, so each piece collides with its own shape. Ragdolls on each side list the new colliders.
/// </summary>
public sealed class StaticComponentManager : SliceComponentManager
{
    public StaticComponentManager(SceneObject target, Plane plane, IReadOnlyList<Collider> colliders)
        : base(target, plane, colliders)
    {
    }

    public override void OnSliceCompleted(SceneObject negative, SceneObject positive, IReadOnlyList<SliceMeshItem> items)
    {
        Rebuild(negative, items, positiveSide: false);
        Rebuild(positive, items, positiveSide: true);
    }

    private static void Rebuild(SceneObject side, IReadOnlyList<SliceMeshItem> items, bool positiveSide)
    {
        var ragdolls = side.GetComponentsInChildren<RagdollObject>(includeInactive: true);
        var colliders = side.GetComponentsInChildren<Collider>(includeInactive: true);
        var wasEnabled = true;
        foreach (var c in colliders)
        {
            if (c is CharacterController || c.IsTrigger)
            {
                continue;
            }

            wasEnabled &= c.Enabled;
            RemoveCollider(c, ragdolls);
        }

        foreach (var item in items)
        {
            var r = positiveSide ? item.PositiveRenderer : item.NegativeRenderer;
            if (!Component.Exists(r) || r is not MeshRenderer mr || mr.Mesh == null || mr.Mesh.VertexCount < 4)
            {
                continue;
            }

            var hull = mr.GameObject.AddComponent<MeshCollider>();
            hull.Convex = true;
            hull.SharedMesh = mr.Mesh;
            hull.Enabled = wasEnabled;
            foreach (var rd in ragdolls)
            {
                rd.colliders.Add(hull);
            }
        }
    }
}
