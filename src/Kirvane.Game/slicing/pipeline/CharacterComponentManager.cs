using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;

namespace Zendrik.Kirvane.SlicerTool;

/// <summary>
/// For skinned characters: each bone belongs to the side where its body lies; on each piece the bodies, colliders
/// and joints of the other side's bones are removed, so each piece is a consistent ragdoll. Colliders that belong to
/// no bone (the standing hit volume) are removed on both pieces.
/// </summary>
public sealed class CharacterComponentManager : SliceComponentManager
{
    private readonly HashSet<Transform> _positiveBones = new();
    private readonly HashSet<Transform> _allBones = new();

    public CharacterComponentManager(SceneObject target, Plane plane, IReadOnlyList<Collider> colliders)
        : base(target, plane, colliders)
    {
        // Sides are decided now, at the pose of the cut, before the pieces start to move.
        foreach (var smr in target.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            foreach (var bone in smr.Bones)
            {
                if (bone == null || !_allBones.Add(bone))
                {
                    continue;
                }

                if (IsPositive(BoneCentre(bone)))
                {
                    _positiveBones.Add(bone);
                }
            }
        }
    }

    public override bool Success => base.Success && _allBones.Count > 0;

    public override void OnSliceCompleted(SceneObject negative, SceneObject positive, IReadOnlyList<SliceMeshItem> items)
    {
        Strip(negative, keepPositive: false);
        Strip(positive, keepPositive: true);
    }

    private void Strip(SceneObject side, bool keepPositive)
    {
        var ragdolls = side.GetComponentsInChildren<RagdollObject>(includeInactive: true);
        var removedBodies = new HashSet<Rigidbody>();
        var removedBones = new List<Transform>();
        var keptBones = new List<Transform>();
        foreach (var smr in side.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            foreach (var bone in smr.Bones)
            {
                if (bone == null || bone.GameObject.IsDestroyed)
                {
                    continue;
                }

                var original = Counterpart(bone);
                var isPositive = original != null ? _positiveBones.Contains(original) : IsPositive(BoneCentre(bone));
                var body = bone.GameObject.GetComponent<Rigidbody>();
                if (isPositive == keepPositive)
                {
                    if (body != null)
                    {
                        keptBones.Add(bone);
                    }

                    continue;
                }

                if (body != null && !removedBones.Contains(bone))
                {
                    removedBones.Add(bone);
                }

                if (body != null && removedBodies.Add(body))
                {
                    foreach (var c in bone.GameObject.GetComponents<Collider>())
                    {
                        RemoveCollider(c, ragdolls);
                    }

                    foreach (var j in bone.GameObject.GetComponents<Joint>())
                    {
                        SceneObject.DestroyImmediate(j);
                    }

                    SceneObject.DestroyImmediate(body);
                }
            }
        }

        Reattach(side, removedBones, keptBones);

        // Joints that held on to a body of the other side have nothing left to hold.
        foreach (var j in side.GetComponentsInChildren<Joint>(includeInactive: true))
        {
            if (j.ConnectedBody != null && (j.ConnectedBody.IsDestroyed || removedBodies.Contains(j.ConnectedBody)))
            {
                SceneObject.DestroyImmediate(j);
            }
        }

        // The standing hit volume belongs to no bone.
        foreach (var c in side.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c is CharacterController || c.GameObject.GetComponent<Rigidbody>() != null || c.AttachedRigidbody != null)
            {
                continue;
            }

            RemoveCollider(c, ragdolls);
        }
    }

    /// <summary>
    /// The skin near the cut is partly weighted to bones whose bodies went to the other piece; left alone those bones
    /// would hang in the air where the cut happened. Kept bodies are taken out from under removed bones, then every
    /// removed bone rides the nearest kept body, so the whole piece tumbles as one.
    /// </summary>
    private static void Reattach(SceneObject side, List<Transform> removed, List<Transform> kept)
    {
        if (kept.Count == 0 || removed.Count == 0)
        {
            return;
        }

        foreach (var k in kept)
        {
            for (var p = k.Parent; p != null; p = p.Parent)
            {
                if (removed.Contains(p))
                {
                    k.SetParent(side.Transform, worldPositionStays: true);
                    break;
                }
            }
        }

        foreach (var r in removed)
        {
            Transform? nearest = null;
            var best = float.MaxValue;
            foreach (var k in kept)
            {
                var d = Vector3.DistanceSquared(k.Position, r.Position);
                if (d < best && !k.IsChildOf(r))
                {
                    best = d;
                    nearest = k;
                }
            }

            if (nearest != null)
            {
                r.SetParent(nearest, worldPositionStays: true);
            }
        }
    }

    /// <summary>The bone of the original object at the same place in the hierarchy as <paramref name="bone"/>.</summary>
    private Transform? Counterpart(Transform bone)
    {
        if (_allBones.Contains(bone))
        {
            return bone;
        }

        foreach (var b in _allBones)
        {
            if (b.GameObject.Name == bone.GameObject.Name)
            {
                return b;
            }
        }

        return null;
    }

    private static Vector3 BoneCentre(Transform bone)
    {
        var c = bone.GameObject.GetComponent<Collider>();
        return c != null ? c.Bounds.Center : bone.Position;
    }
}
