using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// One cut renderer: the renderer on each side and, per side, the loops of new edges along the cut (positions,
/// normals and bone weights in the renderer's mesh space). A side that kept no geometry has its renderer disabled
/// and no loops.
/// </summary>
public sealed class SliceMeshItem
{
    internal SliceMeshItem(Mesh source, Renderer negative, Renderer? positive)
    {
        SourceMesh = source;
        NegativeRenderer = negative;
        PositiveRenderer = positive;
    }

    /// <summary>The mesh that was cut (mesh colliders that used it are rebuilt from the new meshes).</summary>
    public Mesh SourceMesh { get; }

    /// <summary>The renderer on the cut object (negative side).</summary>
    public Renderer NegativeRenderer { get; }

    /// <summary>The matching renderer on the copy (positive side).</summary>
    public Renderer? PositiveRenderer { get; internal set; }

    /// <summary>Loops of new edges on the negative side.</summary>
    public SliceLoop[] NegativeLoops { get; internal set; } = [];

    /// <summary>Loops of new edges on the positive side.</summary>
    public SliceLoop[] PositiveLoops { get; internal set; } = [];

    /// <summary>The new meshes (null for a side without geometry).</summary>
    public Mesh? NegativeMesh { get; internal set; }

    public Mesh? PositiveMesh { get; internal set; }

    /// <summary>True when the plane divided this renderer's mesh.</summary>
    public bool Sliced { get; internal set; }
}
