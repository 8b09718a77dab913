/*
 * Tests MeshCutter on small fixtures by measuring the two halves rather than comparing them with
 * stored meshes. A test typically fills a MeshCutInput from a mesh, calls Cut with a plane and a
 * MeshCutResult, then turns the sides into meshes and hands them to MeshChecks for closedness and
 * volume. Further tests cover caps and loops, attribute blending, skinned poses, unusable planes,
 * open meshes, repeated cuts and allocation. Cutter, input and result are made anew in a test, so
 * no state passes between tests, but several tests reuse them over many cuts.
 */
using System.Numerics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Xunit;

namespace Kirvane.Engine.Tests.Slicing;

/// <summary>
/// A plane is n·p + d = 0. Negative is the half where n·p + d is below zero, Positive the other:
/// with normal (0, 1, 0) and d = -0.1, Negative holds what lies under y = 0.1.
/// </summary>
public sealed class MeshCutterTests
{
    /// <summary>
    /// Here d is meant for a unit normal, though not all normals listed have length 1: the test
    /// multiplies d by the length. For (1, 1, 0) with -1.77 the plane is x + y = 2.50, at a
    /// distance of 1.77 from the origin.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Cuts => new()
    {
        // mesh, plane normal, plane d, expected to divide
        { "cube", new Vector3(0, 1, 0), -0.1f, true },
        { "cube", new Vector3(0.3f, 1, 0.2f), 0.05f, true },
        { "cube", new Vector3(1, 0, -1), 0f, true },        // through two vertical edges and a face diagonal
        { "cube", new Vector3(1, 1, 1), 0f, true },         // hexagonal section
        { "cube", new Vector3(0, 1, 0), -0.5f, false },     // plane lies on the top face
        { "cube", new Vector3(0, 1, 0), -3f, false },       // misses
        { "sphere", new Vector3(0, 1, 0), 0f, true },       // through a ring of vertices
        { "sphere", new Vector3(0.4f, 1, -0.7f), 0.2f, true },
        { "sphere", new Vector3(1, 0, 0), 0.999f, true },   // a small cap off the side
        { "torus", new Vector3(0, 1, 0), 0f, true },        // ring-shaped cap with a hole, through vertices
        { "torus", new Vector3(1, 0, 0), -0.2f, true },     // two separate loops
        { "torus", new Vector3(0.2f, 1, 0.1f), 0.05f, true },
        { "lprism", new Vector3(1, 1, 0), -1.77f, true },   // cuts off both leg tips: two loops
        { "lprism", new Vector3(1, 0, 0), -0.5f, true },
        { "lprism", new Vector3(0, 1, 0), -1f, true },      // along the step face of the short leg
        { "lprism", new Vector3(0.1f, 1, 0.3f), -1.2f, true },
        { "frame", new Vector3(0, 1, 0), 0f, true },        // square cap with a square hole
        { "frame", new Vector3(0.2f, 1, 0.35f), 0.05f, true },
        { "frame", new Vector3(1, 0, 0), 0f, true },        // two separate rectangles across the hole
        { "frame+core", new Vector3(0, 1, 0), 0.05f, true },  // an island inside the hole
        { "frame+core", new Vector3(0.1f, 1, 0.2f), 0f, true },
    };

    /// <summary>
    /// The edge check and the volume sum need each other: two empty halves would pass the first,
    /// and halves with a thin gap in the surface could pass the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cuts))]
    public void EachSideOfAClosedMeshIsClosedAndTheVolumesAddUp(string name, Vector3 normal, float d, bool divides)
    {
        var mesh = Fixture(name);
        Assert.Equal(0, MeshChecks.UnmatchedEdges(mesh)); // the fixture itself is sound
        var cutter = new MeshCutter();
        var input = new MeshCutInput();
        input.SetMesh(mesh);
        var result = new MeshCutResult();

        Assert.True(cutter.Cut(input, new Plane(normal, d * normal.Length()), result));

        Assert.Equal(divides, result.Sliced);
        Assert.False(result.HadOpenEdges);
        var neg = result.Negative.ToMesh("neg");
        var pos = result.Positive.ToMesh("pos");
        var total = MeshChecks.Volume(mesh);
        // Shows that the fixture is wound outward. The tolerance below is a fraction of the total,
        // so it also needs a positive one.
        Assert.True(total > 0);
        var sum = MeshChecks.Volume(neg) + MeshChecks.Volume(pos);
        Assert.True(Math.Abs(sum - total) <= 1e-4 * total, $"volumes {MeshChecks.Volume(neg)} + {MeshChecks.Volume(pos)} vs {total}");
        foreach (var side in new[] { neg, pos })
        {
            // A plane that misses or only touches leaves one half empty; the sum above has already
            // shown that the other holds the whole volume.
            if (side.TriangleCount == 0)
            {
                continue;
            }

            Assert.Equal(0, MeshChecks.UnmatchedEdges(side));
            Assert.True(MeshChecks.AllFinite(side));
            // CapSubMesh was not set on the input, so the cap gets a submesh of its own beside the
            // input's, even on the whole half left by a plane that does not divide.
            Assert.Equal(mesh.SubMeshCount + 1, side.SubMeshCount);
        }

        if (divides)
        {
            Assert.True(result.Negative.CapTriangleCount > 0 && result.Positive.CapTriangleCount > 0);
            Assert.True(MeshChecks.Volume(neg) > 0 && MeshChecks.Volume(pos) > 0);
            // Both caps fill the same section, so they must agree on its number of outlines, such
            // as two for the torus cut at x = 0.2.
            Assert.Equal(result.Negative.LoopCount, result.Positive.LoopCount);
        }
    }

    /// <summary>
    /// Runs 200 planes per mesh through one cutter, input and result, so anything left over from
    /// one cut would show in the next.
    /// </summary>
    [Theory]
    [InlineData("cube")]
    [InlineData("sphere")]
    [InlineData("torus")]
    [InlineData("lprism")]
    [InlineData("frame")]
    [InlineData("frame+core")]
    public void RandomPlanesThroughEachMeshGiveClosedHalves(string name)
    {
        var mesh = Fixture(name);
        var total = MeshChecks.Volume(mesh);
        var rng = new Mathematics.RandomSource(7);
        var cutter = new MeshCutter();
        var input = new MeshCutInput();
        input.SetMesh(mesh);
        var result = new MeshCutResult();
        mesh.RecalculateBounds();
        for (var i = 0; i < 200; i++)
        {
            var n = rng.OnUnitSphere();
            // The point lies within 0.8 of the extents' length from the centre, so a plane may
            // miss the mesh. The checks below still hold then: an empty half has no unmatched
            // edges and adds no volume.
            var p = mesh.Bounds.Center + rng.InsideUnitSphere() * mesh.Bounds.Extents.Length() * 0.8f;
            Assert.True(cutter.Cut(input, new Plane(n, -Vector3.Dot(n, p)), result));
            Assert.False(result.HadOpenEdges, $"cut {i}");
            var neg = result.Negative.ToMesh("n");
            var pos = result.Positive.ToMesh("p");
            Assert.True(MeshChecks.UnmatchedEdges(neg) == 0 && MeshChecks.UnmatchedEdges(pos) == 0, $"cut {i}: n={n} p={p}");
            var sum = MeshChecks.Volume(neg) + MeshChecks.Volume(pos);
            Assert.True(Math.Abs(sum - total) <= 1e-4 * total, $"cut {i}: {sum} vs {total}");
        }
    }

    /// <summary>
    /// Cuts a piece, keeps the larger half and cuts that again, six generations in each of ten
    /// chains, so later planes can run through earlier caps and their rims.
    /// </summary>
    [Theory]
    [InlineData("cube")]
    [InlineData("sphere")]
    [InlineData("torus")]
    [InlineData("lprism")]
    [InlineData("frame")]
    public void PiecesCutAgainAndAgainStayClosed(string name)
    {
        var rng = new Mathematics.RandomSource(11);
        var cutter = new MeshCutter();
        var input = new MeshCutInput();
        var result = new MeshCutResult();
        for (var chain = 0; chain < 10; chain++)
        {
            var piece = Fixture(name);
            for (var gen = 0; gen < 6; gen++)
            {
                piece.RecalculateBounds();
                var total = MeshChecks.Volume(piece);
                input.SetMesh(piece);
                // The last submesh of a piece is the cap of its earlier cuts. Naming it lets the
                // new cap join it, which keeps the count at 2 below; a fresh fixture has one
                // submesh and no cap, hence -1.
                input.CapSubMesh = piece.SubMeshCount > 1 ? piece.SubMeshCount - 1 : -1;
                // Every other cut is axis-aligned through the middle: through vertices and along edges.
                var n = gen % 2 == 0 ? rng.OnUnitSphere() : gen % 4 == 1 ? Vector3.UnitX : Vector3.UnitY;
                // Generations 0, 2 and 4 use a random normal, 1 and 5 the x axis, 3 the y axis.
                // The centre relies on the bounds recalculated above, since piece is replaced
                // after each cut.
                var p = piece.Bounds.Center;
                Assert.True(cutter.Cut(input, new Plane(n, -Vector3.Dot(n, p)), result));
                var neg = result.Negative.ToMesh("n");
                var pos = result.Positive.ToMesh("p");
                foreach (var side in new[] { neg, pos })
                {
                    Assert.True(side.TriangleCount == 0 || MeshChecks.UnmatchedEdges(side) == 0, $"chain {chain} gen {gen} n={n} p={p} open={result.HadOpenEdges}: {MeshChecks.DescribeUnmatched(side)}");
                    Assert.True(side.TriangleCount == 0 || side.SubMeshCount == 2);
                }

                var sum = MeshChecks.Volume(neg) + MeshChecks.Volume(pos);
                Assert.True(Math.Abs(sum - total) <= 1e-4 * Math.Abs(total), $"chain {chain} gen {gen}: {sum} vs {total}");
                // The larger half goes on, so the next generation does not start from an empty
                // mesh.
                piece = MeshChecks.Volume(neg) > MeshChecks.Volume(pos) ? neg : pos;
            }
        }
    }

    [Fact]
    public void CapFacesAwayFromItsSideWithPlanarUvsAndReportsLoopsOnThePlane()
    {
        var mesh = SliceFixtures.Sphere(16, 8);
        var plane = new Plane(Vector3.Normalize(new Vector3(0.3f, 1f, 0.1f)), -0.25f);
        var (cutter, input, result) = Cut(mesh, plane);
        // Outward for a cap points into the other half: along the plane's normal for Negative,
        // against it for Positive.
        foreach (var (side, outward) in new[] { (result.Negative, plane.Normal), (result.Positive, -plane.Normal) })
        {
            var m = side.ToMesh("side");
            var cap = m.GetTriangles(side.CapSubMesh);
            Assert.NotEmpty(cap);
            for (var t = 0; t < cap.Length; t += 3)
            {
                var a = m.Vertices[cap[t]];
                var fn = Vector3.Cross(m.Vertices[cap[t + 1]] - a, m.Vertices[cap[t + 2]] - a);
                Assert.True(Vector3.Dot(Vector3.Normalize(fn), outward) > 0.999f);
                // Compared exactly, because the cap's vertices carry the plane's normal itself;
                // the face normal above is computed from rounded positions and gets a tolerance.
                Assert.Equal(outward, m.Normals[cap[t]]);
                Assert.True(MathF.Abs(Plane.DotCoordinate(plane, a)) < 1e-4f);
            }

            var loops = side.CreateLoops();
            var loop = Assert.Single(loops);
            Assert.True(loop.Count >= 8);
            foreach (var p in loop.Positions)
            {
                Assert.True(MathF.Abs(Plane.DotCoordinate(plane, p)) < 1e-4f);
            }

            Assert.Equal(loop.Count, loop.Normals.Length);
        }

        _ = cutter;
        _ = input;
    }

    /// <summary>
    /// The plane y = 0 halves both edges that run from y = -1 to y = 1. At t = 0.5, UV.Y and red,
    /// going from 0 to 1, and the weight of bone 0, going from 1 to 0, must all read 0.5.
    /// </summary>
    [Fact]
    public void InterpolatesEveryAttributeAtTheCrossing()
    {
        var b = new SliceFixtures.Builder();
        b.Vertex(new Vector3(0, -1, 0), Vector3.UnitZ, new Vector2(0, 0));
        b.Vertex(new Vector3(1, 1, 0), Vector3.UnitX, new Vector2(1, 1));
        b.Vertex(new Vector3(-1, 1, 0), Vector3.UnitX, new Vector2(0, 1));
        b.Tri(0, 1, 2, -Vector3.UnitZ);
        var mesh = b.ToMesh("tri");
        mesh.Colors = [new Color(0, 0, 0), new Color(1, 1, 1), new Color(1, 1, 1)];
        mesh.BoneWeights = [BoneWeight.Rigid(0), BoneWeight.Rigid(1), BoneWeight.Rigid(1)];
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        var (_, _, result) = Cut(mesh, new Plane(Vector3.UnitY, 0f));

        Assert.True(result.Sliced);
        Assert.True(result.HadOpenEdges); // a single triangle has nothing to cap
        var neg = result.Negative.ToMesh("neg");
        Assert.Equal(3, neg.VertexCount); // the corner below and the two welded crossings
        for (var i = 1; i < 3; i++)
        {
            Assert.Equal(0f, neg.Vertices[i].Y, 5);
            Assert.Equal(0.5f, neg.UV[i].Y, 5);
            Assert.Equal(0.5f, neg.Colors[i].R, 5);
            Assert.Equal(0.5f, neg.BoneWeights[i].Weight0, 5);
            // The mean of UnitZ and UnitX is only 0.71 long, so a length of 1 shows that the
            // blended normal was normalised again.
            Assert.Equal(1f, neg.Normals[i].Length(), 4);
        }

        // Above the cut the triangle leaves a piece with four corners, which takes two triangles.
        Assert.Equal(2, result.Positive.TriangleCount);
    }

    [Fact]
    public void CrossingBetweenTwoBonesSkinsBackOntoTheCutInThePose()
    {
        // A strip whose lower corner rides bone 0 and upper corners bone 1; bone 1 is swung 70° about z and lifted,
        // so blending the crossing in bind space would put it well off the posed cut.
        var b = new SliceFixtures.Builder();
        b.Vertex(new Vector3(0, -1, 0), Vector3.UnitZ, default);
        b.Vertex(new Vector3(1, 1, 0), Vector3.UnitZ, default);
        b.Vertex(new Vector3(-1, 1, 0), Vector3.UnitZ, default);
        b.Tri(0, 1, 2, -Vector3.UnitZ);
        var mesh = b.ToMesh("strip");
        mesh.BoneWeights = [BoneWeight.Rigid(0), BoneWeight.Rigid(1), BoneWeight.Rigid(1)];
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        Matrix4x4[] skin = [Matrix4x4.Identity, Matrix4x4.CreateRotationZ(1.2f) * Matrix4x4.CreateTranslation(0.3f, 0.4f, 0f)];
        // Bone0 is enough here because the weights are rigid. The corners land at about y = -1,
        // 1.69 and -0.17, so the plane y = 0.2 parts the second corner from the other two and
        // crosses two edges: one from bone 0 to bone 1, one within bone 1.
        var posed = new Vector3[3];
        for (var i = 0; i < 3; i++)
        {
            posed[i] = Vector3.Transform(mesh.Vertices[i], skin[mesh.BoneWeights[i].Bone0]);
        }

        var input = new MeshCutInput();
        input.SetMesh(mesh);
        // Assigned after SetMesh, so that the pose replaces the mesh's own positions. The cut is
        // decided on the posed Positions, but the halves come out in bind space, so the check
        // below has to skin them before measuring their distance to the plane.
        input.Positions = posed;
        input.Normals = mesh.Normals;
        input.BindPositions = mesh.Vertices;
        input.BindNormals = mesh.Normals;
        input.SkinMatrices = skin;
        var plane = new Plane(Vector3.UnitY, -0.2f);
        var result = new MeshCutResult();
        Assert.True(new MeshCutter().Cut(input, plane, result));
        Assert.True(result.Sliced);

        foreach (var side in new[] { result.Negative, result.Positive })
        {
            var m = side.ToMesh("side");
            var crossings = 0;
            for (var i = 0; i < m.VertexCount; i++)
            {
                var w = m.BoneWeights[i];
                if (w.Weight0 > 0.999f)
                {
                    continue; // a corner, or the crossing between the two corners on bone 1
                }

                // The remaining crossing blends two bones, so these two terms are its whole skin
                // matrix.
                var at = Vector3.Transform(m.Vertices[i], skin[w.Bone0] * w.Weight0 + skin[w.Bone1] * w.Weight1);
                Assert.True(MathF.Abs(Plane.DotCoordinate(plane, at)) < 1e-4f, $"a crossing skins to {at}, off the cut");
                crossings++;
            }

            Assert.Equal(1, crossings); // the edge from bone 0 to bone 1
        }
    }

    /// <summary>
    /// None of these normals can be scaled to length 1. Cut answers with false instead of throwing,
    /// and the result must not claim a slice.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    public void RefusesAPlaneWithoutAUsableNormal(float x, float y, float z)
    {
        var cutter = new MeshCutter();
        var input = new MeshCutInput();
        input.SetMesh(SliceFixtures.Cube());
        var result = new MeshCutResult();
        Assert.False(cutter.Cut(input, new Plane(new Vector3(x, y, z), 0f), result));
        Assert.False(result.Sliced);
    }

    [Fact]
    public void OpenMeshIsCutAndOnlyClosedLoopsAreCapped()
    {
        // A cube without its top face, and a closed cube beside it in the same mesh.
        var open = SliceFixtures.Cube();
        var tris = open.Triangles;
        var kept = new List<int>();
        for (var t = 0; t < tris.Length; t += 3)
        {
            // The top face lies at y = 0.5, and only its triangles have all three corners there; a
            // wall triangle has two at most. The vertices stay in the mesh, only the index list
            // shrinks.
            if (!(open.Vertices[tris[t]].Y > 0.49f && open.Vertices[tris[t + 1]].Y > 0.49f && open.Vertices[tris[t + 2]].Y > 0.49f))
            {
                kept.AddRange([tris[t], tris[t + 1], tris[t + 2]]);
            }
        }

        open.Triangles = kept.ToArray();
        var (_, _, result) = Cut(open, new Plane(Vector3.UnitX, 0f));
        // The plane x = 0 runs across the missing top, so the outline goes down one wall, along
        // the bottom and up the other without closing, and no cap is made.
        Assert.True(result.Sliced);
        Assert.True(result.HadOpenEdges);
        Assert.Equal(0, result.Negative.CapTriangleCount);

        // A horizontal cut of the same open box still closes into a loop and gets its cap.
        var (_, _, flat) = Cut(open, new Plane(Vector3.UnitY, 0f));
        Assert.True(flat.Sliced);
        // HadOpenEdges speaks of the section, not of the whole mesh: at y = 0 the outline passes
        // through four walls and closes. Closedness is checked on the lower half, as the upper one
        // still has the hole.
        Assert.False(flat.HadOpenEdges);
        Assert.Equal(0, MeshChecks.UnmatchedEdges(flat.Negative.ToMesh("n")));
    }

    [Fact]
    public void RecutPieceKeepsOneCutFaceSubMesh()
    {
        var (_, _, first) = Cut(SliceFixtures.Sphere(24, 12), new Plane(Vector3.UnitY, -0.1f));
        var piece = first.Negative.ToMesh("piece");
        var cutter = new MeshCutter();
        var input = new MeshCutInput();
        input.SetMesh(piece);
        input.CapSubMesh = first.Negative.CapSubMesh;
        var second = new MeshCutResult();
        Assert.True(cutter.Cut(input, new Plane(Vector3.UnitX, 0.05f), second));
        Assert.True(second.Sliced);
        foreach (var side in new[] { second.Negative, second.Positive })
        {
            var m = side.ToMesh("s");
            // One submesh for the surface and one for the cut face: the second cap joined the
            // first because CapSubMesh named it.
            Assert.Equal(2, m.SubMeshCount);
            Assert.Equal(0, MeshChecks.UnmatchedEdges(m));
        }

        var total = MeshChecks.Volume(piece);
        var sum = MeshChecks.Volume(second.Negative.ToMesh("a")) + MeshChecks.Volume(second.Positive.ToMesh("b"));
        Assert.True(Math.Abs(sum - total) <= 1e-4 * total);
    }

    [Fact]
    public void WarmCutterDoesNotAllocate()
    {
        var mesh = SliceFixtures.SphereWithTriangles(20000);
        var (cutter, input, result) = Cut(mesh, new Plane(Vector3.Normalize(new Vector3(0.2f, 1, 0.1f)), 0.1f));
        var plane = new Plane(Vector3.Normalize(new Vector3(0.2f, 1, 0.1f)), 0.1f);
        // Another cut with the same objects and the same plane, so buffers they keep have grown to
        // size before measuring starts.
        cutter.Cut(input, plane, result);

        // A cutter that allocates does so on every cut; the runtime itself may allocate once on this thread (tiering,
        // first-use stubs), so the quietest of a few warm cuts is the cutter's own figure.
        var least = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            // This counter covers the current thread only, so tests running on other threads do
            // not disturb the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            cutter.Cut(input, plane, result);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Readings of 96, 0 and 0 bytes would pass; the test fails only if all three cuts
        // allocate.
        Assert.Equal(0, least);
    }

    /// <summary>
    /// MeshCutterRobustnessTests takes its meshes from here too, so a change of shape or resolution
    /// moves the cuts in both classes. An unknown name throws rather than yielding some default
    /// mesh.
    /// </summary>
    internal static Mesh Fixture(string name) => name switch
    {
        "cube" => SliceFixtures.Cube(),
        "sphere" => SliceFixtures.Sphere(24, 12),
        "torus" => SliceFixtures.Torus(),
        "lprism" => SliceFixtures.LPrism(),
        "frame" => SliceFixtures.BoxWithHole(),
        "frame+core" => SliceFixtures.FrameWithCore(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Plane.Normalize divides d along with the normal, so the plane stays in place: (2, 0, 0) with
    /// d = 4 becomes (1, 0, 0) with d = 2. The assertion covers only that the plane was accepted;
    /// whether it divided the mesh is for the caller to check. All three objects are returned so
    /// that a test can cut again with them.
    /// </summary>
    private static (MeshCutter, MeshCutInput, MeshCutResult) Cut(Mesh mesh, Plane plane)
    {
        var cutter = new MeshCutter();
        var input = new MeshCutInput();
        input.SetMesh(mesh);
        var result = new MeshCutResult();
        Assert.True(cutter.Cut(input, Plane.Normalize(plane), result));
        return (cutter, input, result);
    }
}
