using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// One closed loop of new edge geometry along a cut, in the renderer's mesh space (for a skinned renderer: the
/// pose it had when it was cut). Points run around the cut face; the last connects back to the first.
/// </summary>
public sealed class SliceLoop
{
    public SliceLoop(Vector3[] positions, Vector3[] normals, BoneWeight[] boneWeights)
    {
        Positions = positions;
        Normals = normals;
        BoneWeights = boneWeights;
    }

    /// <summary>Points of the loop in order.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Surface normals of the cut mesh at the loop's points (empty when the mesh has none).</summary>
    public Vector3[] Normals { get; }

    /// <summary>Bone weights at the loop's points (empty for a mesh without bones).</summary>
    public BoneWeight[] BoneWeights { get; }

    /// <summary>Number of points.</summary>
    public int Count => Positions.Length;
}
