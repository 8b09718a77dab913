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

    /// <summary>The chunks as arrays of their own (tests, tools); the renderer splits into reused buffers instead.</summary>
    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxChunkVertices)
    {
        var buffers = new MeshSplitBuffers();
        Split(mesh, buffers, maxVertices);
        var chunks = new List<MeshChunk>(buffers.ChunkCount);
        for (var i = 0; i < buffers.ChunkCount; i++)
        {
            var c = buffers.Chunk(i);
            chunks.Add(new MeshChunk(c.SubMesh, buffers.Sources(c).ToArray(), buffers.Indices(c).ToArray()));
        }

        return chunks;
    }

    /// <summary>Splits <paramref name="mesh"/> into <paramref name="into"/>, replacing what it held.</summary>
    public static void Split(Mesh mesh, MeshSplitBuffers into, int maxVertices = MaxChunkVertices)
    {
        maxVertices = Math.Clamp(maxVertices, 3, MaxChunkVertices);
        var n = mesh.VertexCount;
        into.Begin(n);
        var map = into.Map;
        var stamp = into.Stamp;
        var warned = false;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            var gen = into.NextGeneration();
            var sourceStart = into.SourceCount;
            var indexStart = into.IndexCount;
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

                var fresh = (stamp[a] == gen ? 0 : 1) + (stamp[b] == gen ? 0 : 1) + (stamp[c] == gen ? 0 : 1);
                if (into.SourceCount - sourceStart + fresh > maxVertices)
                {
                    into.AddChunk(s, sourceStart, indexStart);
                    sourceStart = into.SourceCount;
                    indexStart = into.IndexCount;
                    gen = into.NextGeneration();
                }

                into.AddIndex(Local(a, gen, sourceStart));
                into.AddIndex(Local(b, gen, sourceStart));
                into.AddIndex(Local(c, gen, sourceStart));
            }

            if (into.IndexCount > indexStart)
            {
                into.AddChunk(s, sourceStart, indexStart);
            }
        }

        ushort Local(int v, int gen, int sourceStart)
        {
            if (stamp[v] != gen)
            {
                stamp[v] = gen;
                map[v] = into.AddSource(v) - sourceStart;
            }

            return (ushort)map[v];
        }
    }
}
