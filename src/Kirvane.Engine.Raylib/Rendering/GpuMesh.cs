using System.Numerics;
using Kirvane.Engine.Diagnostics;
using RlMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copy of one engine mesh: per sub-mesh one or more chunks, because GPU index buffers here are 16-bit
/// (a sub-mesh that references more than 65,535 vertices is split). Each chunk remembers which source vertex
/// each of its vertices came from, so a changed mesh with the same triangles (a skinned pose) only re-uploads
/// positions, normals and colours.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxChunkVertices = 65535;

    private readonly List<Chunk> _chunks = new();
    private int[][] _triangleRefs = [];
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
            if (!ReferenceEquals(_triangleRefs[s], mesh.GetTriangles(s)))
            {
                return false;
            }
        }

        return true;
    }

    private void Rebuild(Kirvane.Engine.Rendering.Mesh mesh, bool dynamic)
    {
        Dispose();
        var n = mesh.VertexCount;
        _vertexCount = n;
        _triangleRefs = new int[mesh.SubMeshCount][];
        var map = new int[n];
        var stamp = new int[n];
        var gen = 0;
        var sources = new List<int>(Math.Min(n, MaxChunkVertices));
        var indices = new List<ushort>();
        var badWarned = false;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            _triangleRefs[s] = tris;
            gen++;
            sources.Clear();
            indices.Clear();
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                {
                    if (!badWarned)
                    {
                        badWarned = true;
                        Log.Warning($"mesh '{mesh.Name}' sub-mesh {s} has triangle indices outside its {n} vertices; those triangles are skipped");
                    }

                    continue;
                }

                if (sources.Count + 3 > MaxChunkVertices)
                {
                    Emit(s, sources, indices, mesh, dynamic);
                    sources.Clear();
                    indices.Clear();
                    gen++;
                }

                indices.Add(Local(a));
                indices.Add(Local(b));
                indices.Add(Local(c));
            }

            if (indices.Count > 0)
            {
                Emit(s, sources, indices, mesh, dynamic);
            }
        }

        ushort Local(int v)
        {
            if (stamp[v] != gen)
            {
                stamp[v] = gen;
                map[v] = sources.Count;
                sources.Add(v);
            }

            return (ushort)map[v];
        }
    }

    private void Emit(int subMesh, List<int> sources, List<ushort> indices, Kirvane.Engine.Rendering.Mesh mesh, bool dynamic)
    {
        var m = new RlMesh { VertexCount = sources.Count, TriangleCount = indices.Count / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var src = sources.ToArray();
        Fill(ref m, src, mesh);
        var idx = m.IndicesAs<ushort>();
        for (var i = 0; i < indices.Count; i++)
        {
            idx[i] = indices[i];
        }

        RL.UploadMesh(ref m, dynamic);
        _chunks.Add(new Chunk { Mesh = m, SubMesh = subMesh, Source = src });
    }

    private static void Fill(ref RlMesh m, int[] src, Kirvane.Engine.Rendering.Mesh mesh)
    {
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var v = mesh.Vertices;
        var nn = mesh.Normals;
        var cc = mesh.Colors;
        var hasN = nn.Length == v.Length;
        var hasC = cc.Length == v.Length;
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
