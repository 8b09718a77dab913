using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// A mesh bound to bones (child transforms of the character). Skinning runs on the CPU once per frame before
/// drawing (<see cref="UpdateSkin"/>), from the bones' drawn poses (a ragdoll's bodies between their physics
/// steps); <see cref="BakeMesh"/> writes the real current pose into a mesh in this renderer's local space, which
/// is what the slicer cuts.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh;
    public Transform[] Bones = [];
    public Transform? RootBone;

    private Mesh? _skinned;
    private long _skinnedFrame = -1;

    // Per-bone matrices and whether each keeps lengths: written and read within one bake, so one set per thread
    // serves every renderer (grown to the largest skeleton).
    [ThreadStatic]
    private static Matrix4x4[]? t_skinMatrices;

    [ThreadStatic]
    private static bool[]? t_unitScale;

    public override Mesh? CurrentMesh => _skinned ?? SharedMesh;

    /// <summary>A piece going away gives its pooled mesh back; a renderer removed from a living object leaves it to the collector (its colliders may still use it).</summary>
    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        ReturnSkinnedArrays();
        if (SharedMesh is { IsPooled: true } m && ReferenceEquals(m.PoolOwner, this))
        {
            if (GameObject.IsDestroyed)
            {
                m.ReleaseToPool();
            }
            else
            {
                m.KeepArrays();
            }
        }
    }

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
        var n = SharedMesh.VertexCount;
        if (_skinned.Vertices.Length < n || _skinned.Normals.Length < n)
        {
            // This renderer's own pose buffers come from the pool and go back there, so a piece that shows a
            // new mesh after every cut does not leave its old buffers to the collector.
            ReturnSkinnedArrays();
            _skinned.Vertices = MeshArrayPool.Rent(MeshArrayPool.Vectors3, n);
            _skinned.Normals = MeshArrayPool.Rent(MeshArrayPool.Vectors3, n);
        }

        BakeInto(_skinned, drawn: true);
    }

    private void ReturnSkinnedArrays()
    {
        if (_skinned == null)
        {
            return;
        }

        MeshArrayPool.Return(MeshArrayPool.Vectors3, _skinned.Vertices);
        MeshArrayPool.Return(MeshArrayPool.Vectors3, _skinned.Normals);
        _skinned.Vertices = [];
        _skinned.Normals = [];
    }

    /// <summary>Writes the current pose into <paramref name="target"/> (positions and normals in local space).</summary>
    public void BakeMesh(Mesh target) => BakeInto(target, drawn: false);

    private void BakeInto(Mesh target, bool drawn)
    {
        var src = SharedMesh;
        if (src == null)
        {
            return;
        }

        var n = src.VertexCount;
        if (target.Vertices.Length < n || target.Normals.Length < n)
        {
            target.Vertices = new Vector3[n];
            target.Normals = new Vector3[n];
        }

        target.SetVertexCount(n);

        if (target != src && !SharesTopology(target, src))
        {
            target.UV = src.UV;
            target.Colors = src.Colors;
            target.BoneWeights = src.BoneWeights;
            target.BindPoses = src.BindPoses;
            target.SubMeshCountSet = src.SubMeshCount;
            for (var s = 0; s < src.SubMeshCount; s++)
            {
                target.SetTriangles(src.GetIndexBuffer(s, out var count), count, s);
            }
        }

        var boneCount = Math.Min(Bones.Length, src.BindPoses.Length);
        var skin = t_skinMatrices;
        if (skin == null || skin.Length < boneCount)
        {
            skin = t_skinMatrices = new Matrix4x4[Math.Max(boneCount, 32)];
        }

        WriteSkinMatrices(src, skin, boneCount, drawn);
        var verts = src.Vertices;
        var normals = src.Normals;
        var weights = src.BoneWeights;
        var outV = target.Vertices;
        var outN = target.Normals;
        var hasNormals = normals.Length >= n;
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
            SkinVertices(src, skin, n, verts, normals, weights, outV, outN, hasNormals, boneCount, out var min, out var max);
            target.Bounds = Bounds.FromMinMax(min, max);
            target.MarkChanged();
            return;
        }

        target.RecalculateBounds();
        target.MarkChanged();
    }

    /// <summary>
    /// Per bone, the first <paramref name="boneCount"/> of <paramref name="skin"/>: bind-pose mesh space → posed
    /// mesh space, from the bones' drawn poses or their stepped ones. A missing bone stays at the mesh.
    /// </summary>
    internal void WriteSkinMatrices(Mesh mesh, Matrix4x4[] skin, int boneCount, bool drawn)
    {
        var meshToWorld = drawn ? Transform.DrawMatrix : Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(meshToWorld, out var worldToLocal);
        for (var b = 0; b < boneCount; b++)
        {
            var bone = Bones[b];
            var boneToWorld = bone == null || bone.IsDestroyed ? meshToWorld : drawn ? bone.DrawMatrix : bone.LocalToWorldMatrix;
            skin[b] = mesh.BindPoses[b] * boneToWorld * worldToLocal;
        }
    }

    // The hot loop: rigid vertices (one bone, the common case for the kit's characters) use their bone's matrix
    // by reference, and normals skip the square root when that matrix keeps lengths. Bounds are gathered on the way.
    private static void SkinVertices(Mesh src, Matrix4x4[] skin, int n, Vector3[] verts, Vector3[] normals, BoneWeight[] weights, Vector3[] outV, Vector3[] outN, bool hasNormals, int boneCount, out Vector3 min, out Vector3 max)
    {
        var unitScale = t_unitScale;
        if (unitScale == null || unitScale.Length < boneCount)
        {
            unitScale = t_unitScale = new bool[Math.Max(boneCount, 32)];
        }

        for (var b = 0; b < boneCount; b++)
        {
            ref readonly var m = ref skin[b];
            var sx = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
            var sy = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
            var sz = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
            unitScale[b] = MathF.Abs(sx - 1f) < 1e-4f && MathF.Abs(sy - 1f) < 1e-4f && MathF.Abs(sz - 1f) < 1e-4f;
        }

        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var runs = RigidRuns(src, weights, n);
        if (runs.Count > 0)
        {
            var runCount = runs.Count;
            var runStart = runs.Start;
            var runBone = runs.Bone;
            for (var r = 0; r < runCount; r++)
            {
                var bi = Clamp(runBone[r], boneCount);
                ref readonly var m = ref skin[bi];
                var unit = unitScale[bi];
                var end = r + 1 < runCount ? runStart[r + 1] : n;
                for (var i = runStart[r]; i < end; i++)
                {
                    var p = Vector3.Transform(verts[i], m);
                    outV[i] = p;
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                    if (hasNormals)
                    {
                        var nn = Vector3.TransformNormal(normals[i], m);
                        outN[i] = unit ? nn : Vector3.Normalize(nn);
                    }
                }
            }

            if (n == 0)
            {
                min = max = Vector3.Zero;
            }

            return;
        }

        for (var i = 0; i < n; i++)
        {
            ref readonly var w = ref weights[i];
            Vector3 p;
            if (w.Weight0 >= 0.999f)
            {
                var bi = Clamp(w.Bone0, boneCount);
                ref readonly var m = ref skin[bi];
                p = Vector3.Transform(verts[i], m);
                if (hasNormals)
                {
                    var nn = Vector3.TransformNormal(normals[i], m);
                    outN[i] = unitScale[bi] ? nn : Vector3.Normalize(nn);
                }
            }
            else
            {
                var m = Weighted(skin, w, boneCount);
                p = Vector3.Transform(verts[i], m);
                if (hasNormals)
                {
                    outN[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], m));
                }
            }

            outV[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        if (n == 0)
        {
            min = max = Vector3.Zero;
        }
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
            if (!ReferenceEquals(target.GetIndexBuffer(s, out var tc), src.GetIndexBuffer(s, out var sc)) || tc != sc)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The runs of rigidly bound vertices of <paramref name="mesh"/>, made once per mesh contents and kept on it.</summary>
    private static RigidRunTable RigidRuns(Mesh mesh, BoneWeight[] weights, int n)
    {
        var runs = mesh.RigidRuns;
        if (runs != null && runs.IsFor(mesh, weights, n))
        {
            return runs;
        }

        // Any previous table went with contents that are gone; a pooled one gives its arrays back.
        var made = RigidRunTable.Build(mesh, weights, n);
        mesh.RigidRuns = made;
        runs?.Release();
        return made;
    }

    private static Matrix4x4 Weighted(Matrix4x4[] skin, in BoneWeight w, int boneCount)
    {
        if (w.Weight0 >= 0.999f)
        {
            return skin[Clamp(w.Bone0, boneCount)];
        }

        var m = skin[Clamp(w.Bone0, boneCount)] * w.Weight0;
        if (w.Weight1 > 0f)
        {
            m += skin[Clamp(w.Bone1, boneCount)] * w.Weight1;
        }

        if (w.Weight2 > 0f)
        {
            m += skin[Clamp(w.Bone2, boneCount)] * w.Weight2;
        }

        if (w.Weight3 > 0f)
        {
            m += skin[Clamp(w.Bone3, boneCount)] * w.Weight3;
        }

        return m;
    }

    private static int Clamp(int i, int count) => (uint)i < (uint)count ? i : 0;
}
