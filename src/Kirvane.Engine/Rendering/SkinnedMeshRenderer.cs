using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// A mesh bound to bones (child transforms of the character). Skinning runs on the CPU once per frame before
/// drawing (<see cref="UpdateSkin"/>); <see cref="BakeMesh"/> writes the current pose into a mesh in this
/// renderer's local space, which is what the slicer cuts.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh;
    public Transform[] Bones = [];
    public Transform? RootBone;

    private Mesh? _skinned;
    private Matrix4x4[] _skinMatrices = [];
    private long _skinnedFrame = -1;

    public override Mesh? CurrentMesh => _skinned ?? SharedMesh;

    /// <summary>Skins the mesh for this frame (once per frame; cheap to call again).</summary>
    public void UpdateSkin()
    {
        if (SharedMesh == null)
        {
            return;
        }

        var frame = Timing.Time.FrameCount;
        if (_skinnedFrame == frame && _skinned != null)
        {
            return;
        }

        _skinnedFrame = frame;
        _skinned ??= new Mesh(SharedMesh.Name + " (skinned)");
        BakeInto(_skinned);
    }

    /// <summary>Writes the current pose into <paramref name="target"/> (positions and normals in local space).</summary>
    public void BakeMesh(Mesh target) => BakeInto(target);

    private void BakeInto(Mesh target)
    {
        var src = SharedMesh;
        if (src == null)
        {
            return;
        }

        var n = src.VertexCount;
        if (target.Vertices.Length != n)
        {
            target.Vertices = new Vector3[n];
            target.Normals = new Vector3[n];
        }

        if (target != src && !SharesTopology(target, src))
        {
            target.UV = src.UV;
            target.Colors = src.Colors;
            target.BoneWeights = src.BoneWeights;
            target.BindPoses = src.BindPoses;
            target.SubMeshCountSet = src.SubMeshCount;
            for (var s = 0; s < src.SubMeshCount; s++)
            {
                target.SetTriangles(src.GetTriangles(s), s);
            }
        }

        var boneCount = Math.Min(Bones.Length, src.BindPoses.Length);
        if (_skinMatrices.Length != boneCount)
        {
            _skinMatrices = new Matrix4x4[boneCount];
        }

        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var worldToLocal);
        for (var b = 0; b < boneCount; b++)
        {
            var bone = Bones[b];
            var boneToWorld = bone != null && !bone.IsDestroyed ? bone.LocalToWorldMatrix : Transform.LocalToWorldMatrix;
            _skinMatrices[b] = src.BindPoses[b] * boneToWorld * worldToLocal;
        }

        var verts = src.Vertices;
        var normals = src.Normals;
        var weights = src.BoneWeights;
        var outV = target.Vertices;
        var outN = target.Normals;
        var hasNormals = normals.Length == n;
        if (!src.HasBoneWeights || boneCount == 0)
        {
            Array.Copy(verts, outV, n);
            if (hasNormals)
            {
                Array.Copy(normals, outN, n);
            }
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                ref readonly var w = ref weights[i];
                var m = Weighted(w, boneCount);
                outV[i] = Vector3.Transform(verts[i], m);
                if (hasNormals)
                {
                    outN[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], m));
                }
            }
        }

        target.RecalculateBounds();
        target.MarkChanged();
    }

    /// <summary>True when <paramref name="target"/> already holds the source's attributes and triangle lists.</summary>
    private static bool SharesTopology(Mesh target, Mesh src)
    {
        // Empty arrays are shared singletons, so compare every list: matching UVs alone prove nothing.
        if (!ReferenceEquals(target.UV, src.UV) || !ReferenceEquals(target.Colors, src.Colors)
            || !ReferenceEquals(target.BoneWeights, src.BoneWeights) || !ReferenceEquals(target.BindPoses, src.BindPoses)
            || target.SubMeshCount != src.SubMeshCount)
        {
            return false;
        }

        for (var s = 0; s < src.SubMeshCount; s++)
        {
            if (!ReferenceEquals(target.GetTriangles(s), src.GetTriangles(s)))
            {
                return false;
            }
        }

        return true;
    }

    private Matrix4x4 Weighted(in BoneWeight w, int boneCount)
    {
        if (w.Weight0 >= 0.999f)
        {
            return _skinMatrices[Clamp(w.Bone0, boneCount)];
        }

        var m = _skinMatrices[Clamp(w.Bone0, boneCount)] * w.Weight0;
        if (w.Weight1 > 0f)
        {
            m += _skinMatrices[Clamp(w.Bone1, boneCount)] * w.Weight1;
        }

        if (w.Weight2 > 0f)
        {
            m += _skinMatrices[Clamp(w.Bone2, boneCount)] * w.Weight2;
        }

        if (w.Weight3 > 0f)
        {
            m += _skinMatrices[Clamp(w.Bone3, boneCount)] * w.Weight3;
        }

        return m;
    }

    private static int Clamp(int i, int count) => (uint)i < (uint)count ? i : 0;
}
