using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// One closed loop of new edge geometry along a cut, in the renderer's mesh space (for a skinned renderer: the
/// pose it had when it was cut). Points run around the cut face; the last connects back to the first. The loops
/// of a cut's pieces share pooled points that go back with the pieces' meshes: once both pieces have let their
/// meshes go, the loop reads as empty. Copy what has to outlive the pieces.
/// </summary>
public sealed class SliceLoop
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly BoneWeight[] _weights;
    private readonly int _start, _count, _normalCount, _weightCount;
    private readonly SliceLoopBuffer? _buffer;
    private readonly int _generation;

    /// <summary>A loop over whole arrays (normals and weights may be empty).</summary>
    public SliceLoop(Vector3[] positions, Vector3[] normals, BoneWeight[] boneWeights)
    {
        _positions = positions;
        _normals = normals;
        _weights = boneWeights;
        _count = positions.Length;
        _normalCount = normals.Length;
        _weightCount = boneWeights.Length;
    }

    /// <summary>Points <paramref name="start"/> onwards of a cut's pooled loop points.</summary>
    internal SliceLoop(SliceLoopBuffer buffer, int start, int count)
    {
        _buffer = buffer;
        _generation = buffer.Generation;
        _positions = buffer.Positions;
        _normals = buffer.Normals;
        _weights = buffer.Weights;
        _start = start;
        _count = count;
        _normalCount = _normals.Length > 0 ? count : 0;
        _weightCount = _weights.Length > 0 ? count : 0;
    }

    private bool Live => _buffer == null || _buffer.Generation == _generation;

    /// <summary>Points of the loop in order.</summary>
    public ReadOnlySpan<Vector3> Positions => Live ? _positions.AsSpan(_start, _count) : default;

    /// <summary>Surface normals of the cut mesh at the loop's points (empty when the mesh has none).</summary>
    public ReadOnlySpan<Vector3> Normals => Live ? _normals.AsSpan(_start, _normalCount) : default;

    /// <summary>Bone weights at the loop's points (empty for a mesh without bones).</summary>
    public ReadOnlySpan<BoneWeight> BoneWeights => Live ? _weights.AsSpan(_start, _weightCount) : default;

    /// <summary>Number of points.</summary>
    public int Count => Live ? _count : 0;
}
