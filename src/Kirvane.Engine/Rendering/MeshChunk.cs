namespace Kirvane.Engine.Rendering;

/// <summary>
/// A piece of one sub-mesh small enough for 16-bit indices: <see cref="Sources"/> maps each chunk vertex to the
/// mesh vertex it copies, <see cref="Indices"/> are the chunk's triangles.
/// </summary>
public sealed class MeshChunk
{
    public MeshChunk(int subMesh, int[] sources, ushort[] indices)
    {
        SubMesh = subMesh;
        Sources = sources;
        Indices = indices;
    }

    public int SubMesh { get; }

    public int[] Sources { get; }

    public ushort[] Indices { get; }
}
