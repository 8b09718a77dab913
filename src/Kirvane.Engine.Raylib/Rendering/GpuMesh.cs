using System.Numerics;
using Kirvane.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Kirvane.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copy of one engine mesh: per sub-mesh one or more chunks, because GPU index buffers here are 16-bit
/// (<see cref="MeshSplitter"/> splits sub-meshes that reference more than 65,535 vertices). Each chunk remembers which source vertex
/// each of its vertices came from, so a changed mesh with the same triangles (a skinned pose) only re-uploads
/// positions, normals and colours.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly List<Chunk> _chunks = new();
    private int[][] _triangleRefs = [];
    private int[] _indexCounts = [];
    private int _vertexCount;

    public int Version = int.MinValue;
    public long LastUsedFrame;

    public sealed class Chunk
    {
        public RlMesh Mesh;
        public int SubMesh;

        /// <summary>The mesh vertex each GPU vertex copies; the first <see cref="SourceCount"/> entries count.</summary>
        public int[] Source = [];

        public int SourceCount;
    }

    // Split results are copied out at once, so every mesh uploaded on the render thread can share one set.
    private static readonly MeshSplitBuffers SplitBuffers = new();

    // Chunks of GPU copies freed or rebuilt wait for any mesh's next build, and their source tables in the mesh
    // array pool's size classes: cut pieces come and go by the dozen, each wanting a table of about the same size.
    // Render thread only.
    private const int SpareChunks = 256;
    private static readonly Stack<Chunk> Spares = new();
    private static readonly MeshArrayBucket<int> SourceTables = new();

    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>Brings the GPU copy up to date with <paramref name="mesh"/>.</summary>
    public void Sync(Kirvane.Engine.Rendering.Mesh mesh, bool dynamic)
    {
        if (Version == mesh.Version && _chunks.Count > 0)
        {
            return;
        }

        if (SameTopology(mesh))
        {
            foreach (var c in _chunks)
            {
                Fill(ref c.Mesh, c.Source.AsSpan(0, c.SourceCount), mesh);
                RL.UpdateMeshBuffer(c.Mesh, 0, c.Mesh.Vertices, c.Mesh.VertexCount * 12, 0);
                RL.UpdateMeshBuffer(c.Mesh, 2, c.Mesh.Normals, c.Mesh.VertexCount * 12, 0);
                RL.UpdateMeshBuffer(c.Mesh, 3, c.Mesh.Colors, c.Mesh.VertexCount * 4, 0);
            }
        }
        else
        {
            Rebuild(mesh, dynamic);
        }

        Version = mesh.Version;
    }

    private bool SameTopology(Kirvane.Engine.Rendering.Mesh mesh)
    {
        if (_chunks.Count == 0 || mesh.VertexCount != _vertexCount || mesh.SubMeshCount != _triangleRefs.Length)
        {
            return false;
        }

        for (var s = 0; s < _triangleRefs.Length; s++)
        {
            if (!ReferenceEquals(_triangleRefs[s], mesh.GetIndexBuffer(s, out var count)) || _indexCounts[s] != count)
            {
                return false;
            }
        }

        return true;
    }

    private void Rebuild(Kirvane.Engine.Rendering.Mesh mesh, bool dynamic)
    {
        Dispose();
        _vertexCount = mesh.VertexCount;
        if (_triangleRefs.Length != mesh.SubMeshCount)
        {
            _triangleRefs = new int[mesh.SubMeshCount][];
            _indexCounts = new int[mesh.SubMeshCount];
        }

        for (var s = 0; s < _triangleRefs.Length; s++)
        {
            _triangleRefs[s] = mesh.GetIndexBuffer(s, out _indexCounts[s]);
        }

        var split = SplitBuffers;
        MeshSplitter.Split(mesh, split);
        for (var i = 0; i < split.ChunkCount; i++)
        {
            var piece = split.Chunk(i);
            var sources = split.Sources(piece);
            var m = new RlMesh { VertexCount = piece.SourceCount, TriangleCount = piece.IndexCount / 3 };
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            m.AllocIndices();
            Fill(ref m, sources, mesh);
            split.Indices(piece).CopyTo(m.IndicesAs<ushort>());
            RL.UploadMesh(ref m, dynamic);
            var chunk = TakeChunk(sources.Length);
            sources.CopyTo(chunk.Source);
            chunk.SourceCount = sources.Length;
            chunk.Mesh = m;
            chunk.SubMesh = piece.SubMesh;
            _chunks.Add(chunk);
        }
    }

    private static void Fill(ref RlMesh m, ReadOnlySpan<int> src, Kirvane.Engine.Rendering.Mesh mesh)
    {
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var v = mesh.Vertices;
        var nn = mesh.Normals;
        var cc = mesh.Colors;
        var hasN = mesh.HasNormals;
        var hasC = mesh.HasColors;
        for (var i = 0; i < src.Length; i++)
        {
            var k = src[i];
            pos[i] = v[k];
            nor[i] = hasN ? nn[k] : Vector3.UnitY;
            if (hasC)
            {
                var c = cc[k];
                col[i] = new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            }
            else
            {
                col[i] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255);
            }
        }
    }

    private static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    /// <summary>A chunk whose source table holds <paramref name="count"/> entries.</summary>
    private static Chunk TakeChunk(int count)
    {
        var chunk = Spares.Count > 0 ? Spares.Pop() : new Chunk();
        chunk.Source = SourceTables.Rent(count, out _);
        return chunk;
    }

    private static void GiveBack(Chunk c)
    {
        SourceTables.Return(c.Source);
        c.Source = [];
        c.SourceCount = 0;
        if (Spares.Count < SpareChunks)
        {
            Spares.Push(c);
        }
    }

    /// <summary>Frees the GPU copy and forgets the mesh, so the object can serve another mesh as if new.</summary>
    public void Release()
    {
        Dispose();
        Array.Clear(_triangleRefs);
        _vertexCount = 0;
        Version = int.MinValue;
        LastUsedFrame = 0;
    }

    public void Dispose()
    {
        foreach (var c in _chunks)
        {
            RL.UnloadMesh(c.Mesh);
            c.Mesh = default;
            GiveBack(c);
        }

        _chunks.Clear();
    }
}
