using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// One side of a cut as grow-only buffers owned by a <see cref="MeshCutter"/>'s result: vertices with their
/// attributes, triangle indices per sub-mesh (the cap in <see cref="CapSubMesh"/>) and the loops of new edges.
/// Valid until the next cut into the same result; <see cref="ToMesh"/> copies it into a mesh built from pooled arrays.
/// </summary>
public sealed class MeshCutSide
{
    internal Vector3[] Positions = new Vector3[256];
    internal Vector3[] Normals = new Vector3[256];
    internal Vector2[] UV = new Vector2[256];
    internal Color[] Colors = new Color[256];
    internal BoneWeight[] Weights = new BoneWeight[256];
    internal int[][] Indices = [new int[256]];
    internal int[] IndexCounts = new int[1];

    internal int[] LoopStarts = new int[16];
    internal Vector3[] LoopPositions = new Vector3[256];
    internal Vector3[] LoopNormals = new Vector3[256];
    internal BoneWeight[] LoopWeights = new BoneWeight[256];

    internal bool HasNormals, HasUV, HasColors, HasWeights;

    /// <summary>Vertices written to this side (cap vertices included).</summary>
    public int VertexCount { get; internal set; }

    /// <summary>Sub-meshes of this side: those of the input, plus the cap when it opened a new one.</summary>
    public int SubMeshCount { get; internal set; }

    /// <summary>The sub-mesh that holds the cap triangles.</summary>
    public int CapSubMesh { get; internal set; }

    /// <summary>Closed loops of new edges along the cut.</summary>
    public int LoopCount { get; internal set; }

    internal int LoopPointCount;

    /// <summary>Triangles of every sub-mesh, the cap included.</summary>
    public int TriangleCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < SubMeshCount; i++)
            {
                n += IndexCounts[i];
            }

            return n / 3;
        }
    }

    /// <summary>Triangles of the cut surface alone (without the cap).</summary>
    public int SurfaceTriangleCount => TriangleCount - (CapSubMesh < SubMeshCount ? CapTriangleCount : 0);

    /// <summary>Triangles of the cap added by this cut.</summary>
    public int CapTriangleCount { get; internal set; }

    /// <summary>The side's vertex positions (valid until the next cut into the same result).</summary>
    public ReadOnlySpan<Vector3> GetPositions() => Positions.AsSpan(0, VertexCount);

    /// <summary>The side's triangle indices of one sub-mesh.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh) => Indices[subMesh].AsSpan(0, IndexCounts[subMesh]);

    /// <summary>
    /// Copies this side into a new mesh whose arrays come from <see cref="MeshArrayPool"/> (they may be longer than
    /// the piece: the mesh's counts say how much is used); <see cref="Mesh.ReleaseToPool"/> gives them back. The
    /// bind poses are shared, not copied: they never change. Safe on worker threads.
    /// </summary>
    public Mesh ToMesh(string name, Matrix4x4[]? bindPoses = null)
    {
        var n = VertexCount;
        var m = new Mesh(name, SubMeshCount)
        {
            Vertices = MeshArrayPool.Rent(MeshArrayPool.Vectors3, Positions.AsSpan(0, n)),
            Normals = HasNormals ? MeshArrayPool.Rent(MeshArrayPool.Vectors3, Normals.AsSpan(0, n)) : [],
            UV = HasUV ? MeshArrayPool.Rent(MeshArrayPool.Vectors2, UV.AsSpan(0, n)) : [],
            Colors = HasColors ? MeshArrayPool.Rent(MeshArrayPool.Colors, Colors.AsSpan(0, n)) : [],
            BoneWeights = HasWeights ? MeshArrayPool.Rent(MeshArrayPool.Weights, Weights.AsSpan(0, n)) : [],
            BindPoses = bindPoses ?? [],
            IsPooled = true,
        };
        m.SetVertexCount(n);
        for (var s = 0; s < SubMeshCount; s++)
        {
            var count = IndexCounts[s];
            m.SetTriangles(MeshArrayPool.Rent(MeshArrayPool.Indices, Indices[s].AsSpan(0, count)), count, s);
        }

        m.RecalculateBounds();
        m.MarkChanged();
        return m;
    }

    /// <summary>The loops of new edges as separate arrays of their own.</summary>
    public SliceLoop[] CreateLoops()
    {
        var loops = new SliceLoop[LoopCount];
        for (var l = 0; l < LoopCount; l++)
        {
            var start = LoopStarts[l];
            var end = LoopStarts[l + 1];
            loops[l] = new SliceLoop(
                LoopPositions.AsSpan(start, end - start).ToArray(),
                HasNormals ? LoopNormals.AsSpan(start, end - start).ToArray() : [],
                HasWeights ? LoopWeights.AsSpan(start, end - start).ToArray() : []);
        }

        return loops;
    }

    /// <summary>The loops as views of <paramref name="buffer"/>, which holds this side's loop points (safe on worker threads).</summary>
    internal SliceLoop[] CreateLoops(SliceLoopBuffer buffer)
    {
        if (LoopCount == 0)
        {
            return [];
        }

        var loops = new SliceLoop[LoopCount];
        for (var l = 0; l < LoopCount; l++)
        {
            loops[l] = new SliceLoop(buffer, LoopStarts[l], LoopStarts[l + 1] - LoopStarts[l]);
        }

        return loops;
    }

    /// <summary>True when <paramref name="other"/>'s loops are the same points with the same attributes.</summary>
    internal bool SameLoopsAs(MeshCutSide other)
    {
        var n = LoopPointCount;
        return LoopCount == other.LoopCount && n == other.LoopPointCount && HasNormals == other.HasNormals
            && HasWeights == other.HasWeights
            && LoopStarts.AsSpan(0, LoopCount + 1).SequenceEqual(other.LoopStarts.AsSpan(0, LoopCount + 1))
            && LoopPositions.AsSpan(0, n).SequenceEqual(other.LoopPositions.AsSpan(0, n))
            && (!HasNormals || LoopNormals.AsSpan(0, n).SequenceEqual(other.LoopNormals.AsSpan(0, n)))
            && (!HasWeights || LoopWeights.AsSpan(0, n).SequenceEqual(other.LoopWeights.AsSpan(0, n)));
    }

    internal void Reset(int vertexCapacity, int subMeshCount)
    {
        VertexCount = 0;
        LoopCount = 0;
        LoopPointCount = 0;
        CapTriangleCount = 0;
        EnsureVertices(vertexCapacity);
        if (Indices.Length < subMeshCount)
        {
            var grown = new int[subMeshCount][];
            Array.Copy(Indices, grown, Indices.Length);
            for (var i = Indices.Length; i < subMeshCount; i++)
            {
                grown[i] = new int[64];
            }

            Indices = grown;
            Array.Resize(ref IndexCounts, subMeshCount);
        }

        SubMeshCount = subMeshCount;
        Array.Clear(IndexCounts, 0, subMeshCount);
    }

    internal void EnsureVertices(int count)
    {
        if (Positions.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, Positions.Length * 2);
        Array.Resize(ref Positions, size);
        Array.Resize(ref Normals, size);
        Array.Resize(ref UV, size);
        Array.Resize(ref Colors, size);
        Array.Resize(ref Weights, size);
    }

    internal void EnsureIndices(int subMesh, int count)
    {
        if (Indices[subMesh].Length < count)
        {
            Array.Resize(ref Indices[subMesh], Math.Max(count, Indices[subMesh].Length * 2));
        }
    }

    internal void EnsureLoopPoints(int count)
    {
        if (LoopPositions.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, LoopPositions.Length * 2);
        Array.Resize(ref LoopPositions, size);
        Array.Resize(ref LoopNormals, size);
        Array.Resize(ref LoopWeights, size);
    }

    internal void EnsureLoops(int count)
    {
        if (LoopStarts.Length < count + 1)
        {
            Array.Resize(ref LoopStarts, Math.Max(count + 1, LoopStarts.Length * 2));
        }
    }
}
