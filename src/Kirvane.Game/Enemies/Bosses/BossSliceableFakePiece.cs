using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Game.Slicing;

namespace Kirvane.Game.Enemies.Bosses;

/// <summary>One piece of a boss's sliceable double: a rigid mesh with a convex collider on its own body.</summary>
public sealed class BossSliceableFakePiece : BaseSlicer
{
    public MeshRenderer? meshRenderer;
    public MeshCollider? meshCollider;
    public Rigidbody? rb;

    public MeshRenderer? MeshRenderer => meshRenderer;

    /// <summary>The piece's mesh (the renderer's; there is no separate filter).</summary>
    public Mesh? MeshFilter => meshRenderer?.Mesh;

    public MeshCollider? MeshCollider => meshCollider;

    public Rigidbody? RB => rb;

    protected override SliceComponentManager CreateComponentManager(SceneObject target, Plane plane, List<Collider> colliders) =>
        new StaticComponentManager(target, plane, colliders);
}
