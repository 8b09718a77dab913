using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>What the adapter hook returns for a renderer: the mesh to cut and the adapter that reads it.</summary>
public sealed class SliceMeshSource
{
    public SliceMeshSource(Mesh mesh, SliceMeshAdapter adapter)
    {
        Mesh = mesh;
        Adapter = adapter;
    }

    public Mesh Mesh { get; }

    public SliceMeshAdapter Adapter { get; }
}
