/*
 * Compares splitting into one reused MeshSplitBuffers with splitting into fresh chunks, and checks
 * that a warmed-up set of buffers allocates no more. Strip makes most of the inputs; its vertices
 * all stay at the origin because only the indices matter here. The order of the meshes is part of
 * the first test, since each split runs over what the last one left.
 */
using System.Numerics;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Engine.Tests.Rendering;

/// <summary>The renderer splits every uploaded mesh into one shared set of buffers.</summary>
public sealed class MeshSplitBuffersTests
{
    private static Mesh Strip(string name, int vertices, int subMeshes, int offset)
    {
        var mesh = new Mesh(name) { Vertices = new Vector3[vertices] };
        for (var s = 0; s < subMeshes; s++)
        {
            var tris = new List<int>();
            for (var i = 0; i + 2 < vertices; i += 2)
            {
                // Neighbouring triangles share a vertex, and sub-mesh s starts offset * s vertices
                // further on, wrapping round: with 40 vertices and offset 5, sub-mesh 2 runs from
                // 10, 11, 12 to 6, 7, 8.
                tris.Add((i + offset * s) % vertices);
                tris.Add((i + 1 + offset * s) % vertices);
                tris.Add((i + 2 + offset * s) % vertices);
            }

            mesh.SetTriangles(tris.ToArray(), s);
        }

        return mesh;
    }

    [Fact]
    public void ReusedBuffersSplitEachMeshExactlyAsFreshOnesDo()
    {
        // Larger, then smaller (stale stamps and tails left behind), one with bad indices, one forced into many
        // chunks, then a larger one again (the buffers grow).
        var bad = new Mesh("bad") { Vertices = new Vector3[4] };
        bad.SetTriangles([0, 1, 2, 0, 1, 9, 1, 2, 3], 0);
        // Each sub-mesh of "chunked" uses 899 vertices, so a limit of 100 needs at least nine
        // chunks for it.
        var cases = new (Mesh Mesh, int Max)[]
        {
            (Strip("big", 5000, 2, 7), MeshSplitter.MaxChunkVertices),
            (Strip("small", 40, 3, 5), MeshSplitter.MaxChunkVertices),
            (bad, MeshSplitter.MaxChunkVertices),
            (Strip("chunked", 900, 2, 3), 100),
            (Strip("bigger", 12000, 1, 0), MeshSplitter.MaxChunkVertices),
            (Strip("small again", 12, 1, 0), MeshSplitter.MaxChunkVertices),
        };
        var shared = new MeshSplitBuffers();
        foreach (var (mesh, max) in cases)
        {
            var fresh = MeshSplitter.Split(mesh, max);
            MeshSplitter.Split(mesh, shared, max);
            Assert.Equal(fresh.Count, shared.ChunkCount);
            for (var i = 0; i < fresh.Count; i++)
            {
                var c = shared.Chunk(i);
                Assert.Equal(fresh[i].SubMesh, c.SubMesh);
                // Comparing arrays covers their length too, so a tail left by a larger mesh would
                // fail.
                Assert.Equal(fresh[i].Sources, shared.Sources(c).ToArray());
                Assert.Equal(fresh[i].Indices, shared.Indices(c).ToArray());
            }
        }
    }

    [Fact]
    public void ASecondSplitOfMeshesNoLargerThanBeforeAllocatesNothing()
    {
        var shared = new MeshSplitBuffers();
        var meshes = new[] { Strip("a", 3000, 2, 11), Strip("b", 800, 1, 0) };
        foreach (var m in meshes)
        {
            MeshSplitter.Split(m, shared);
        }

        // The first pass has already grown the buffers. The counter is per thread, so tests
        // running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var m in meshes)
        {
            MeshSplitter.Split(m, shared);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
