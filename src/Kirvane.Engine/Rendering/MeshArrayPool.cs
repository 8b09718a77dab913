using System.Numerics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// The arrays of released cut pieces (see <see cref="Mesh.ReleaseToPool"/>), handed to the next cut's pieces so
/// that steady slicing does not allocate vertex and index arrays. Arrays come in power-of-two lengths and may be
/// longer than what they hold: the mesh's counts say how much is in use. Safe from any thread.
/// </summary>
public static class MeshArrayPool
{
    internal static readonly MeshArrayBucket<Vector3> Vectors3 = new();
    internal static readonly MeshArrayBucket<Vector2> Vectors2 = new();
    internal static readonly MeshArrayBucket<Color> Colors = new();
    internal static readonly MeshArrayBucket<BoneWeight> Weights = new();
    internal static readonly MeshArrayBucket<int> Indices = new() { MaxElements = 1 << 21 };

    private static long _hits, _misses, _released;

    /// <summary>Arrays handed out from the pool since the start.</summary>
    public static long Hits => Interlocked.Read(ref _hits);

    /// <summary>Arrays that had to be allocated since the start.</summary>
    public static long Misses => Interlocked.Read(ref _misses);

    /// <summary>Meshes whose arrays came back since the start.</summary>
    public static long Released => Interlocked.Read(ref _released);

    internal static void CountRelease() => Interlocked.Increment(ref _released);

    /// <summary>An array of at least <paramref name="contents"/>' length starting with a copy of it (the rest stale).</summary>
    internal static T[] Rent<T>(MeshArrayBucket<T> bucket, ReadOnlySpan<T> contents)
    {
        var a = Rent(bucket, contents.Length);
        contents.CopyTo(a);
        return a;
    }

    /// <summary>
    /// For small data that rides on a piece (its cut loops, its skinning runs): an array of the size class of
    /// <paramref name="contents"/> exactly, starting with a copy of it, so that it never takes a larger array a
    /// piece's vertices could use.
    /// </summary>
    internal static T[] RentSmall<T>(MeshArrayBucket<T> bucket, ReadOnlySpan<T> contents)
    {
        var a = RentSmall(bucket, contents.Length);
        contents.CopyTo(a);
        return a;
    }

    /// <summary>As <see cref="RentSmall{T}(MeshArrayBucket{T}, ReadOnlySpan{T})"/>, contents stale.</summary>
    internal static T[] RentSmall<T>(MeshArrayBucket<T> bucket, int length) => Take(bucket, length, small: true);

    /// <summary>An array of at least <paramref name="length"/> elements (contents stale), counted like the others.</summary>
    internal static T[] Rent<T>(MeshArrayBucket<T> bucket, int length) => Take(bucket, length, small: false);

    private static T[] Take<T>(MeshArrayBucket<T> bucket, int length, bool small)
    {
        if (length <= 0)
        {
            return [];
        }

        bool pooled;
        var a = small ? bucket.Rent(length, 0, out pooled) : bucket.Rent(length, out pooled);
        Interlocked.Increment(ref pooled ? ref _hits : ref _misses);
        return a;
    }

    internal static void Return<T>(MeshArrayBucket<T> bucket, T[] array) => bucket.Return(array);

    /// <summary>
    /// Fills the pool ahead of play with arrays for <paramref name="pieces"/> pieces cut from <paramref name="mesh"/>
    /// (each no larger than the mesh with its cut face), so that the first cuts of a figure take arrays instead of
    /// allocating them mid-fight. Only the attributes the mesh has; two more vertex arrays per piece for a
    /// skinned mesh's drawn pose. Main thread, at load.
    /// </summary>
    public static void Reserve(Mesh mesh, int pieces)
    {
        var n = mesh.VertexCount;
        if (n == 0 || pieces <= 0)
        {
            return;
        }

        // Room for the cut face's vertices and the triangles split along the cut.
        var vertices = n + (n / 4) + 64;
        var vectors = 1 + (mesh.HasNormals ? 1 : 0) + (mesh.HasBoneWeights ? 2 : 0);
        Vectors3.Reserve(vertices, pieces * vectors);
        if (mesh.HasUV)
        {
            Vectors2.Reserve(vertices, pieces);
        }

        if (mesh.HasColors)
        {
            Colors.Reserve(vertices, pieces);
        }

        if (mesh.HasBoneWeights)
        {
            Weights.Reserve(vertices, pieces);
        }

        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var count = mesh.GetIndexCount(s);
            if (count > 0)
            {
                Indices.Reserve(count + (count / 4) + 192, pieces);
            }
        }
    }

    /// <summary>Drops everything held (tests, and scene changes that want the memory back).</summary>
    public static void Clear()
    {
        Vectors3.Clear();
        Vectors2.Clear();
        Colors.Clear();
        Weights.Clear();
        Indices.Clear();
    }
}
