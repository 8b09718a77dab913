using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>Shared steps of the component managers: pairing original and copy, dividing colliders, bodies.</summary>
internal static class SlicePieces
{
    /// <summary>Components of the original tree and of its copy, paired by their order in the tree.</summary>
    public static void Pair<T>(SceneObject original, SceneObject copy, List<T> originals, List<T> copies)
        where T : class
    {
        originals.Clear();
        copies.Clear();
        original.GetComponentsInChildren(originals, includeInactive: true);
        copy.GetComponentsInChildren(copies, includeInactive: true);
    }

    /// <summary>The cut item whose source mesh a mesh collider used, or null.</summary>
    public static SliceMeshItem? ItemFor(SliceOutcome outcome, Mesh? mesh)
    {
        if (mesh == null)
        {
            return null;
        }

        foreach (var item in outcome.MeshItems)
        {
            if (ReferenceEquals(item.SourceMesh, mesh) && item.Sliced)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>
    /// Gives the collider pair to its sides: a mesh collider over a cut mesh is rebuilt on each side from that
    /// side's mesh; any other collider goes to the side its centre is on and is removed from the other.
    /// </summary>
    public static void DivideCollider(SliceOutcome outcome, Collider negative, Collider? positive, HashSet<Component> removed)
    {
        if (negative is MeshCollider mn && ItemFor(outcome, mn.SharedMesh) is { } item)
        {
            mn.SharedMesh = item.NegativeMesh;
            if (positive is MeshCollider mp)
            {
                mp.SharedMesh = item.PositiveMesh;
            }

            return;
        }

        var onPositive = Plane.DotCoordinate(outcome.Plane, negative.BuiltBounds.Center) >= 0f;
        Remove(onPositive ? negative : positive, removed);
    }

    public static void Remove(Component? c, HashSet<Component> removed)
    {
        if (c != null && !c.IsDestroyed && removed.Add(c))
        {
            SceneObject.Destroy(c);
        }
    }

    /// <summary>The copy's body takes the original's motion; both share the mass by volume.</summary>
    public static void SplitBodies(SliceOutcome outcome, List<Rigidbody> originals, List<Rigidbody> copies)
    {
        var vn = 0.0;
        var vp = 0.0;
        foreach (var item in outcome.MeshItems)
        {
            if (item.Sliced && item.NegativeMesh != null && item.PositiveMesh != null)
            {
                vn += Math.Abs(Volume(item.NegativeMesh));
                vp += Math.Abs(Volume(item.PositiveMesh));
            }
        }

        var share = vn + vp > 1e-12 ? (float)(vn / (vn + vp)) : 0.5f;
        for (var i = 0; i < originals.Count && i < copies.Count; i++)
        {
            var a = originals[i];
            var b = copies[i];
            b.Velocity = a.Velocity;
            b.AngularVelocity = a.AngularVelocity;
            b.ContinueDrawPoseOf(a);
            if (i == 0 && !a.IsKinematic)
            {
                var m = a.Mass;
                a.Mass = MathF.Max(m * share, 1e-3f);
                b.Mass = MathF.Max(m * (1f - share), 1e-3f);
            }
        }
    }

    /// <summary>Enclosed volume of a closed mesh in its own space.</summary>
    public static double Volume(Mesh mesh)
    {
        double v = 0;
        var verts = mesh.Vertices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                v += Vector3.Dot(verts[tris[t]], Vector3.Cross(verts[tris[t + 1]], verts[tris[t + 2]]));
            }
        }

        return v / 6.0;
    }
}
