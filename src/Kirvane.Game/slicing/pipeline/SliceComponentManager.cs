using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Zendrik.Kirvane.SlicerTool;

/// <summary>Moves and rebuilds the non-visual parts of a cut object between its two sides, on the main thread.</summary>
public abstract class SliceComponentManager
{
    protected SliceComponentManager(SceneObject target, Plane plane, IReadOnlyList<Collider> colliders)
    {
        Target = target;
        Plane = plane;
        Colliders = colliders;
    }

    public SceneObject Target { get; }

    /// <summary>The cutting plane in world space.</summary>
    public Plane Plane { get; }

    public IReadOnlyList<Collider> Colliders { get; }

    /// <summary>False abandons the cut before any geometry is touched.</summary>
    public virtual bool Success => SceneObject.Exists(Target);

    /// <summary>Called once the two sides exist, with their renderers.</summary>
    public abstract void OnSliceCompleted(SceneObject negative, SceneObject positive, IReadOnlyList<SliceMeshItem> items);

    /// <summary>Which side a world point lies on; points on the plane count as negative.</summary>
    protected bool IsPositive(Vector3 world) => Plane.DotCoordinate(Plane, world) > 0f;

    /// <summary>Destroys a collider now and forgets it in the ragdolls that list it.</summary>
    protected static void RemoveCollider(Collider c, List<RagdollObject> ragdolls)
    {
        foreach (var r in ragdolls)
        {
            var i = r.colliders.IndexOf(c);
            if (i >= 0)
            {
                r.colliders.RemoveAt(i);
            }
        }

        SceneObject.DestroyImmediate(c);
    }
}
