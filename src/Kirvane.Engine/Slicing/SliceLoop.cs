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
    private readonly SliceLoopBuffer _points;
    private readonly int _start, _count, _generation;

    /// <summary>A loop over whole arrays (normals and weights may be empty).</summary>
    public SliceLoop(Vector3[] positions, Vector3[] normals, BoneWeight[] boneWeights)
    {
        _points = SliceLoopBuffer.Over(positions, normals, boneWeights);
        _count = positions.Length;
    }

    /// <summary>Points <paramref name="start"/> onwards of a cut's pooled loop points.</summary>
    internal SliceLoop(SliceLoopBuffer points, int start, int count)
    {
        _points = points;
        _generation = points.Generation;
        _start = start;
        _count = count;
    }

    // The points are released on the main thread, where loops are read: a loop that finds its generation still
    // current reads points no later cut can have taken.
    private bool Live => _points.Generation == _generation;

    /// <summary>Points of the loop in order.</summary>
    public ReadOnlySpan<Vector3> Positions => Live ? _points.Positions.AsSpan(_start, _count) : default;

    /// <summary>Surface normals of the cut mesh at the loop's points (empty when the mesh has none).</summary>
    public ReadOnlySpan<Vector3> Normals => Live ? Attribute(_points.Normals) : default;

    /// <summary>Bone weights at the loop's points (empty for a mesh without bones).</summary>
    public ReadOnlySpan<BoneWeight> BoneWeights => Live ? Attribute(_points.Weights) : default;

    /// <summary>Number of points.</summary>
    public int Count => Live ? _count : 0;

    // An attribute a cut has is there for every point; a loop made over whole arrays shows them as they are.
    private ReadOnlySpan<T> Attribute<T>(T[] values) =>
        !_points.IsPooled ? values : values.Length > 0 ? values.AsSpan(_start, _count) : default;
}
