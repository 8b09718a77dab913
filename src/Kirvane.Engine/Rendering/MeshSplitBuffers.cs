namespace Kirvane.Engine.Rendering;

/// <summary>
/// What <see cref="MeshSplitter.Split(Mesh, MeshSplitBuffers, int)"/> produces, kept between calls so that
/// uploading one cut piece after another allocates nothing once the buffers have grown to the largest mesh seen:
/// the chunks as ranges into one list of source vertices and one list of 16-bit indices. Not thread-safe; one per
/// uploading thread.
/// </summary>
public sealed class MeshSplitBuffers
{
    internal int[] Map = [];
    internal int[] Stamp = [];

    // Stamps are never cleared: each chunk takes a new generation, and one that has run through every value
    // starts again from zeroed stamps.
    internal int Generation;

    private int[] _sources = new int[256];
    private ushort[] _indices = new ushort[768];
    private MeshChunkRange[] _chunks = new MeshChunkRange[4];

    public int ChunkCount { get; private set; }

    public int SourceCount { get; private set; }

    public int IndexCount { get; private set; }

    public MeshChunkRange Chunk(int i) => _chunks[i];

    /// <summary>The mesh vertex each chunk vertex copies, for chunk <paramref name="c"/>.</summary>
    public ReadOnlySpan<int> Sources(in MeshChunkRange c) => _sources.AsSpan(c.SourceStart, c.SourceCount);

    /// <summary>Chunk <paramref name="c"/>'s triangles, indexing its own vertices.</summary>
    public ReadOnlySpan<ushort> Indices(in MeshChunkRange c) => _indices.AsSpan(c.IndexStart, c.IndexCount);

    internal void Begin(int vertexCount)
    {
        ChunkCount = 0;
        SourceCount = 0;
        IndexCount = 0;
        if (Map.Length < vertexCount)
        {
            var size = Math.Max(vertexCount, Map.Length * 2);
            Map = new int[size];
            Stamp = new int[size];
            Generation = 0;
        }
    }

    internal int NextGeneration()
    {
        if (Generation == int.MaxValue)
        {
            Array.Clear(Stamp);
            Generation = 0;
        }

        return ++Generation;
    }

    internal int AddSource(int v)
    {
        if (SourceCount == _sources.Length)
        {
            Array.Resize(ref _sources, _sources.Length * 2);
        }

        _sources[SourceCount] = v;
        return SourceCount++;
    }

    internal void AddIndex(ushort i)
    {
        if (IndexCount == _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }

        _indices[IndexCount++] = i;
    }

    internal void AddChunk(int subMesh, int sourceStart, int indexStart)
    {
        if (ChunkCount == _chunks.Length)
        {
            Array.Resize(ref _chunks, _chunks.Length * 2);
        }

        _chunks[ChunkCount++] = new MeshChunkRange(subMesh, sourceStart, SourceCount - sourceStart, indexStart, IndexCount - indexStart);
    }
}
