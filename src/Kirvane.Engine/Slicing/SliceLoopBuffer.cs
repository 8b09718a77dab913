using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// The points of one cut's loops in arrays from <see cref="MeshArrayPool"/>, riding on the pieces' pooled meshes
/// (both sides share it: their loops are the same points): when the last of those meshes gives its arrays back,
/// these go back too, and every loop made on them reads as empty from then on rather than as a later cut's
/// points. Rented on the cut's thread, released on the main thread.
/// </summary>
internal sealed class SliceLoopBuffer : IMeshAttachment
{
    private const int KeptFree = 64;
    private static readonly Stack<SliceLoopBuffer> Free = new();

    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private BoneWeight[] _weights = [];
    private int _holders;
    private int _generation;

    /// <summary>False for points over caller's arrays (<see cref="Over"/>): never pooled, never released.</summary>
    public bool IsPooled { get; private set; }

    public Vector3[] Positions => _positions;

    public Vector3[] Normals => _normals;

    public BoneWeight[] Weights => _weights;

    /// <summary>Bumped on every return to the pool: a loop made before holds an older value.</summary>
    public int Generation => Volatile.Read(ref _generation);

    /// <summary>Points over the caller's own arrays, as they are.</summary>
    public static SliceLoopBuffer Over(Vector3[] positions, Vector3[] normals, BoneWeight[] weights) =>
        new() { _positions = positions, _normals = normals, _weights = weights };

    /// <summary>A buffer holding a copy of <paramref name="side"/>'s loop points (only the attributes it has).</summary>
    public static SliceLoopBuffer Rent(MeshCutSide side)
    {
        SliceLoopBuffer? b;
        lock (Free)
        {
            Free.TryPop(out b);
        }

        b ??= new SliceLoopBuffer();
        var n = side.LoopPointCount;
        b._positions = MeshArrayPool.RentSmall(MeshArrayPool.Vectors3, side.LoopPositions.AsSpan(0, n));
        b._normals = side.HasNormals ? MeshArrayPool.RentSmall(MeshArrayPool.Vectors3, side.LoopNormals.AsSpan(0, n)) : [];
        b._weights = side.HasWeights ? MeshArrayPool.RentSmall(MeshArrayPool.Weights, side.LoopWeights.AsSpan(0, n)) : [];
        b._holders = 0;
        b.IsPooled = true;
        return b;
    }

    /// <summary>Rides on <paramref name="mesh"/> (a pooled piece mesh no one else sees yet).</summary>
    public void AttachTo(Mesh mesh)
    {
        mesh.Attachment = this;
        Interlocked.Increment(ref _holders);
    }

    public void Release()
    {
        if (!IsPooled || Interlocked.Decrement(ref _holders) > 0)
        {
            return;
        }

        Interlocked.Increment(ref _generation);
        MeshArrayPool.Return(MeshArrayPool.Vectors3, _positions);
        MeshArrayPool.Return(MeshArrayPool.Vectors3, _normals);
        MeshArrayPool.Return(MeshArrayPool.Weights, _weights);
        _positions = [];
        _normals = [];
        _weights = [];
        lock (Free)
        {
            if (Free.Count < KeptFree)
            {
                Free.Push(this);
            }
        }
    }
}
