using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// Splits a mesh into chunks of at most <see cref="MaxChunkVertices"/> vertices per sub-mesh, for GPUs that take
/// 16-bit index buffers. Triangles stay whole and in order; triangles with indices outside the vertex array are
/// dropped with one warning.
/// </summary>
public static class MeshSplitter
{
    public const int MaxChunkVertices = 65535;

    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxChunkVertices)
    {
        maxVertices = Math.Clamp(maxVertices, 3, MaxChunkVertices);
        var chunks = new List<MeshChunk>();
        var n = mesh.VertexCount;
        var map = new int[n];
        var stamp = new int[n];
        var gen = 0;
        var sources = new List<int>();
        var indices = new List<ushort>();
        var warned = false;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            gen++;
            sources.Clear();
            indices.Clear();
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                {
                    if (!warned)
                    {
                        warned = true;
                        Log.Warning($"mesh '{mesh.Name}' sub-mesh {s} has triangle indices outside its {n} vertices; those triangles are skipped");
                    }

                    continue;
                }

                if (sources.Count + New(a) + New(b) + New(c) > maxVertices)
                {
                    chunks.Add(new MeshChunk(s, sources.ToArray(), indices.ToArray()));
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
                chunks.Add(new MeshChunk(s, sources.ToArray(), indices.ToArray()));
            }
        }

        return chunks;

        int New(int v) => stamp[v] == gen ? 0 : 1;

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
}
