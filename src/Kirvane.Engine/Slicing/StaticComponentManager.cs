using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// Component manager for rigid objects: each collider goes to the side its centre is on; mesh colliders over a cut
/// mesh are rebuilt on both sides from that side's geometry; the pieces' bodies share the mass by volume and keep
/// the motion they had. A piece left with a body but no collider gets a convex one of its own mesh.
/// </summary>
public sealed class StaticComponentManager : SliceComponentManager
{
    private readonly SceneObject _root;
    private readonly Plane _plane;
    private readonly HashSet<Collider>? _managed;

    /// <param name="root">The object being cut.</param>
    /// <param name="plane">World plane of the cut.</param>
    /// <param name="colliders">The colliders to divide; null: every collider of the object.</param>
    public StaticComponentManager(SceneObject root, Plane plane, IReadOnlyList<Collider>? colliders)
    {
        _root = root;
        _plane = plane;
        _managed = colliders == null ? null : new HashSet<Collider>(colliders, ReferenceEqualityComparer.Instance);
    }

    public override bool Success => SceneObject.Exists(_root);

    public Plane Plane => _plane;

    public override void OnSliceFinished(SliceOutcome outcome)
    {
        if (outcome.PositiveObject is not { } copy)
        {
            return;
        }

        var removed = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        var negColliders = new List<Collider>();
        var posColliders = new List<Collider>();
        SlicePieces.Pair(outcome.NegativeObject, copy, negColliders, posColliders);
        for (var i = 0; i < negColliders.Count; i++)
        {
            var c = negColliders[i];
            if (_managed != null && !_managed.Contains(c))
            {
                continue;
            }

            SlicePieces.DivideCollider(outcome, c, i < posColliders.Count ? posColliders[i] : null, removed);
        }

        var negBodies = new List<Rigidbody>();
        var posBodies = new List<Rigidbody>();
        SlicePieces.Pair(outcome.NegativeObject, copy, negBodies, posBodies);
        SlicePieces.SplitBodies(outcome, negBodies, posBodies);
        EnsureCollider(outcome, outcome.NegativeObject, negColliders, removed, positive: false);
        EnsureCollider(outcome, copy, posColliders, removed, positive: true);
    }

    private static void EnsureCollider(SliceOutcome outcome, SceneObject piece, List<Collider> colliders, HashSet<Component> removed, bool positive)
    {
        if (piece.GetComponent<Rigidbody>() == null)
        {
            return;
        }

        foreach (var c in colliders)
        {
            if (!removed.Contains(c) && !c.IsDestroyed)
            {
                return;
            }
        }

        foreach (var item in outcome.MeshItems)
        {
            var r = positive ? item.PositiveRenderer : item.NegativeRenderer;
            var mesh = positive ? item.PositiveMesh : item.NegativeMesh;
            if (r != null && mesh != null && ReferenceEquals(r.GameObject, piece))
            {
                var mc = piece.AddComponent<MeshCollider>();
                mc.Convex = true;
                mc.SharedMesh = mesh;
                return;
            }
        }
    }
}
