namespace Kirvane.Engine.Rendering;

/// <summary>
/// The runs of consecutive vertices of a mesh bound wholly to one bone, so that skinning transforms a run by its
/// bone's matrix without reading weights. Worked out once per mesh contents and kept on the mesh, so every
/// renderer of a shared template mesh uses one table; a pooled piece mesh takes its arrays from the pool and gives
/// them back with its own. Never changed once made (readers take it as a whole).
/// </summary>
internal sealed class RigidRunTable
{
    private RigidRunTable(int version, BoneWeight[] weights, int vertexCount, int[] start, int[] bone, int count, bool pooled)
    {
        Version = version;
        Weights = weights;
        VertexCount = vertexCount;
        Start = start;
        Bone = bone;
        Count = count;
        Pooled = pooled;
    }

    public int Version { get; }

    public BoneWeight[] Weights { get; }

    public int VertexCount { get; }

    /// <summary>First vertex of each run (arrays may be longer than <see cref="Count"/>).</summary>
    public int[] Start { get; }

    public int[] Bone { get; }

    /// <summary>Runs; 0 when some vertex blends bones (skinning then reads weights per vertex).</summary>
    public int Count { get; }

    public bool Pooled { get; }

    /// <summary>True when the table was made from <paramref name="mesh"/>'s current weights.</summary>
    public bool IsFor(Mesh mesh, BoneWeight[] weights, int vertexCount) =>
        Version == mesh.Version && ReferenceEquals(weights, Weights) && vertexCount == VertexCount;

    /// <summary>The table of <paramref name="mesh"/>'s first <paramref name="n"/> vertices.</summary>
    public static RigidRunTable Build(Mesh mesh, BoneWeight[] weights, int n)
    {
        var runs = 0;
        var prevBone = 0;
        for (var i = 0; i < n; i++)
        {
            ref readonly var w = ref weights[i];
            if (w.Weight0 < 0.999f)
            {
                return new RigidRunTable(mesh.Version, weights, n, [], [], 0, false);
            }

            if (runs == 0 || w.Bone0 != prevBone)
            {
                runs++;
                prevBone = w.Bone0;
            }
        }

        if (runs == 0)
        {
            return new RigidRunTable(mesh.Version, weights, n, [], [], 0, false);
        }

        var pooled = mesh.IsPooled;
        var start = pooled ? MeshArrayPool.RentSmall(MeshArrayPool.Indices, runs) : new int[runs];
        var bone = pooled ? MeshArrayPool.RentSmall(MeshArrayPool.Indices, runs) : new int[runs];
        var r = 0;
        for (var i = 0; i < n; i++)
        {
            var b = weights[i].Bone0;
            if (r == 0 || bone[r - 1] != b)
            {
                start[r] = i;
                bone[r] = b;
                r++;
            }
        }

        return new RigidRunTable(mesh.Version, weights, n, start, bone, runs, pooled);
    }

    /// <summary>Pooled arrays back to the pool (the mesh has dropped the table).</summary>
    public void Release()
    {
        if (Pooled)
        {
            MeshArrayPool.Return(MeshArrayPool.Indices, Start);
            MeshArrayPool.Return(MeshArrayPool.Indices, Bone);
        }
    }
}
