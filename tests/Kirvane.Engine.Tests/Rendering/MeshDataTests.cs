/*
 * Tests how mesh data is built, split for upload and baked from a pose. The large split is checked
 * by mapping chunk-local indices back to mesh indices through each chunk's Sources, the bake by
 * moving a bone after its bind pose is taken, and the builder by comparing winding with shape
 * centres. xUnit creates the class anew for each test, so each has its own engine loop, disposed
 * afterwards.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Engine.Tests.Rendering;

public sealed class MeshDataTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void SubMeshesAbove65535VerticesSplitIntoWholeTrianglesThatReproduceTheMesh()
    {
        // 70,002 distinct vertices in one sub-mesh plus a small second sub-mesh sharing some of them.
        const int n = 70_002;
        var mesh = new Mesh("big") { Vertices = new Vector3[n] };
        for (var i = 0; i < n; i++)
        {
            mesh.Vertices[i] = new Vector3(i, 0, 0);
        }

        var tris = new int[n];
        for (var i = 0; i < n; i++)
        {
            tris[i] = i;
        }

        mesh.SetTriangles(tris, 0);
        mesh.SetTriangles([0, 1, 2, 69_999, 70_000, 70_001], 1);
        var chunks = MeshSplitter.Split(mesh);

        // Sub-mesh 0 uses 70,002 different vertices, too many for 16-bit indices, so it takes two
        // chunks; sub-mesh 1 gets its own chunk even though it shares vertices with sub-mesh 0.
        Assert.Equal(3, chunks.Count);
        var rebuilt = new List<int>[2] { new(), new() };
        foreach (var c in chunks)
        {
            Assert.True(c.Sources.Length <= MeshSplitter.MaxChunkVertices);
            Assert.Equal(0, c.Indices.Length % 3);
            foreach (var ix in c.Indices)
            {
                rebuilt[c.SubMesh].Add(c.Sources[ix]);
            }
        }

        Assert.Equal(tris, rebuilt[0]);
        Assert.Equal(mesh.GetTriangles(1), rebuilt[1]);
    }

    [Fact]
    public void TrianglesPointingOutsideTheVerticesAreDroppedNotUploaded()
    {
        var mesh = new Mesh("bad") { Vertices = new Vector3[3] };
        mesh.SetTriangles([0, 1, 2, 0, 1, 7], 0);
        var chunks = MeshSplitter.Split(mesh);
        Assert.Single(chunks);
        // The second triangle names vertex 7 of a mesh with 3, so it goes as a whole, its valid
        // corners 0 and 1 included.
        Assert.Equal(new ushort[] { 0, 1, 2 }, chunks[0].Indices);
    }

    [Fact]
    public void BakingAPoseIntoAFreshMeshCarriesTheTrianglesAndFollowsTheBones()
    {
        var root = new SceneObject("rig");
        var bone = root.CreateChild("bone", new Vector3(0, 1, 0));
        var b = new MeshBuilder().Box(new Vector3(0, 1.5f, 0), new Vector3(0.2f, 1f, 0.2f));
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = b.ToMesh("limb", [root.Transform.LocalToWorldMatrix * bone.Transform.WorldToLocalMatrix]);
        smr.Bones = [bone.Transform];

        // The bind pose above must be taken before this move. The bone goes from (0, 1, 0) to (2,
        // 1, 0), so the baked vertices and the centre of the bounds shift by 2 in x.
        bone.Transform.LocalPosition = new Vector3(2, 1, 0);
        var baked = new Mesh("baked");
        smr.BakeMesh(baked);

        Assert.Equal(smr.SharedMesh.GetTriangles(0).Length, baked.GetTriangles(0).Length);
        Assert.True(Vector3.Distance(smr.SharedMesh.Vertices[0] + new Vector3(2, 0, 0), baked.Vertices[0]) < 1e-4f);
        Assert.True(MathF.Abs(baked.Bounds.Center.X - 2f) < 1e-4f);
    }

    [Fact]
    public void MeshBuilderFacesPointOutward()
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Sphere(new Vector3(3, 0, 0), 1f).ToMesh("m");
        var t = mesh.GetTriangles(0);
        var centres = new[] { Vector3.Zero, new Vector3(3, 0, 0) };
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = mesh.Vertices[t[i]];
            var n = Vector3.Cross(mesh.Vertices[t[i + 1]] - a, mesh.Vertices[t[i + 2]] - a);
            // The sphere starts at x = 2 (3 - 1), so 1.5 tells its vertices from the box's.
            var c = a.X > 1.5f ? centres[1] : centres[0];
            // A triangle without area has a zero cross product and fails here too.
            Assert.True(Vector3.Dot(n, a - c) > 0f, $"triangle {i / 3} faces inward");
        }
    }
}
