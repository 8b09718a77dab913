/*
 * Checks that code reading a mesh goes by its vertex and index counts and not by the lengths of
 * its arrays. Padded rebuilds a sphere with garbage after the live data, and the test runs both
 * meshes through bounds, cloning, splitting and cutting, expecting equal results. CutAtHalf
 * reduces each cut to counts and volumes so that the two can be compared.
 */
using System.Numerics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Tests.Slicing;
using Xunit;

namespace Kirvane.Engine.Tests.Rendering;

public sealed class MeshCountsTests
{
    /// <summary>
    /// The same mesh in arrays longer than it, whose tails hold what a pooled array keeps from an earlier, larger
    /// piece: far-away points, broken normals, indices past the vertices.
    /// </summary>
    private static Mesh Padded(Mesh exact)
    {
        var n = exact.VertexCount;
        var m = new Mesh("padded")
        {
            Vertices = [.. exact.GetVertices(), .. Enumerable.Repeat(new Vector3(50f, -50f, 50f), n)],
            Normals = [.. exact.Normals, .. Enumerable.Repeat(new Vector3(float.NaN), n)],
            UV = [.. exact.UV, .. new Vector2[n]],
        };
        // The arrays are 2n long, so the count has to be set before the bounds are computed below,
        // or they would stretch to the points at 50.
        m.SetVertexCount(n);
        m.SubMeshCountSet = exact.SubMeshCount;
        for (var s = 0; s < exact.SubMeshCount; s++)
        {
            var t = exact.GetTriangles(s);
            // The second argument is the live index count, the third the sub-mesh. The nine extra
            // entries form three whole triangles, and n + 7 lies past the live vertices but inside
            // the 2n array once n exceeds 7, so a check against the array's length would let them
            // through.
            m.SetTriangles([.. t, .. Enumerable.Repeat(n + 7, 9)], t.Length, s);
        }

        m.RecalculateBounds();
        return m;
    }

    [Fact]
    public void EveryReaderGoesByTheCountsAndNeverSeesTheStaleTail()
    {
        var exact = SliceFixtures.Sphere(12, 8);
        exact.RecalculateBounds();
        var padded = Padded(exact);

        Assert.Equal(exact.Bounds, padded.Bounds);
        Assert.Equal(exact.TriangleCount, padded.TriangleCount);
        Assert.Equal(exact.Triangles, padded.Triangles);
        Assert.True(padded.HasNormals && padded.HasUV && !padded.HasColors);

        var clone = padded.Clone();
        Assert.Equal(exact.VertexCount, clone.Vertices.Length);
        Assert.Equal(exact.VertexCount, clone.Normals.Length);
        Assert.Equal(exact.GetTriangles(0), clone.GetTriangles(0));

        // The GPU split keeps every triangle and warns about none (a stale index would be "outside the vertices").
        var chunks = MeshSplitter.Split(padded);
        Assert.Equal(exact.TriangleCount * 3, chunks.Sum(c => c.Indices.Length));
        Assert.Equal(MeshSplitter.Split(exact).Sum(c => c.Sources.Length), chunks.Sum(c => c.Sources.Length));

        // The cutter gives the same two sides.
        var (en, ep) = CutAtHalf(exact);
        var (pn, pp) = CutAtHalf(padded);
        Assert.Equal(en, pn);
        Assert.Equal(ep, pp);

        padded.RecalculateNormals();
        for (var i = 0; i < padded.VertexCount; i++)
        {
            Assert.True(float.IsFinite(padded.Normals[i].X) && MathF.Abs(padded.Normals[i].Length() - 1f) < 1e-4f);
        }
    }

    private static ((int V, int T, double Volume) Neg, (int V, int T, double Volume) Pos) CutAtHalf(Mesh mesh)
    {
        var input = new MeshCutInput();
        input.SetMesh(mesh);
        var result = new MeshCutResult();
        // The plane is x = 0.2, where x - 0.2 = 0. Volumes are rounded to six decimals below so
        // that plain tuple equality can compare them.
        Assert.True(new MeshCutter().Cut(input, new Plane(Vector3.UnitX, -0.2f), result));
        Assert.True(result.Sliced);
        var neg = result.Negative.ToMesh("neg");
        var pos = result.Positive.ToMesh("pos");
        return ((neg.VertexCount, neg.TriangleCount, Math.Round(MeshChecks.Volume(neg), 6)), (pos.VertexCount, pos.TriangleCount, Math.Round(MeshChecks.Volume(pos), 6)));
    }
}
