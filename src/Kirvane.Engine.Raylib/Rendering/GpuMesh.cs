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
        public int[] Source = [];
    }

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
                Fill(ref c.Mesh, c.Source, mesh);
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
        _triangleRefs = new int[mesh.SubMeshCount][];
        _indexCounts = new int[mesh.SubMeshCount];
        for (var s = 0; s < _triangleRefs.Length; s++)
        {
            _triangleRefs[s] = mesh.GetIndexBuffer(s, out _indexCounts[s]);
        }

        foreach (var piece in MeshSplitter.Split(mesh))
        {
            var m = new RlMesh { VertexCount = piece.Sources.Length, TriangleCount = piece.Indices.Length / 3 };
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            m.AllocIndices();
            Fill(ref m, piece.Sources, mesh);
            piece.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
            RL.UploadMesh(ref m, dynamic);
            _chunks.Add(new Chunk { Mesh = m, SubMesh = piece.SubMesh, Source = piece.Sources });
        }
    }

    private static void Fill(ref RlMesh m, int[] src, Kirvane.Engine.Rendering.Mesh mesh)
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

    public void Dispose()
    {
        foreach (var c in _chunks)
        {
            RL.UnloadMesh(c.Mesh);
        }

        _chunks.Clear();
    }
}
