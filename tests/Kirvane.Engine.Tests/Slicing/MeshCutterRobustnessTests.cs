using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Tests.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Slicing;

/// <summary>Planes that used to open a half, and the plane families that look for more.</summary>
public sealed class MeshCutterRobustnessTests : IDisposable
{
    private readonly PhysicsScene _s = new();
    private readonly MeshCutter _cutter = new();
    private readonly MeshCutInput _input = new();
    private readonly MeshCutResult _result = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void PlaneThroughASaddleVertexSplitsTheVolumeExactly()
    {
        // Where the two cubes' surfaces meet, the surface crosses this plane four times around one vertex.
        var mesh = OverlappingCubes();
        Assert.Equal(36, mesh.Triangles.Length / 3);
        Assert.Equal(0, MeshChecks.UnmatchedEdges(mesh));
        _input.SetMesh(mesh);
        var plane = new Plane(new Vector3(0.9146025776863098f, 0.3127839267253876f, -0.25625818967819214f), -0.35743504762649536f);
        var (neg, pos) = CutChecks.AssertSoundCut(_cutter, _input, _result, mesh, plane, "saddle");
        Assert.True(_result.Sliced);
        Assert.Equal(0.36469, neg, 4);
        Assert.Equal(1.51031, pos, 4);
    }

    [Theory]
    [InlineData(1f, 2.1166019439697266f)]   // as found: 1.1e-5 below the corner of a cube centred at (1, 1, 1)
    [InlineData(0f, 0f)]                    // the same depth below the corner of one at the origin
    [InlineData(10f, 0f)]
    public void ATinyCornerShavedOffFarFromTheOriginIsCapped(float centre, float depth)
    {
        var mesh = Translated(SliceFixtures.Cube(), new Vector3(centre));
        var n = new Vector3(0.28221625089645386f, 0.9407208561897278f, 0.18814417719841003f);
        var d = depth != 0f ? -depth : -(Vector3.Dot(n, new Vector3(centre + 0.5f)) - 1.1e-5f);
        _input.SetMesh(mesh);
        CutChecks.AssertSoundCut(_cutter, _input, _result, mesh, new Plane(n, d), $"cube at {centre}");
        Assert.True(_result.Sliced, "the corner piece is a piece");
        Assert.True(_result.Negative.CapTriangleCount > 0 && _result.Positive.CapTriangleCount > 0);
    }

    [Theory]
    [InlineData(1e-4f, 0.45f)]  // corners 5e-6 and 9.5e-5 off the plane: either side of the old on-plane tolerance
    [InlineData(1e-4f, 0.5f)]   // through one edge of the face exactly
    [InlineData(1e-6f, 0f)]
    [InlineData(-1e-5f, 0.3f)]
    public void PlaneTiltedOffAFaceStillGivesClosedHalves(float tilt, float pivotX)
    {
        var mesh = SliceFixtures.Cube();
        _input.SetMesh(mesh);
        var n = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt));
        var plane = new Plane(n, -Vector3.Dot(n, new Vector3(pivotX, 0.5f, 0f)));
        CutChecks.AssertSoundCut(_cutter, _input, _result, mesh, plane, $"tilt {tilt} about x={pivotX}");
    }

    /// <summary>
    /// Two boxes standing on each other (separate shells touching face to face) cut exactly where they touch: each
    /// half keeps one box and stays 2-manifold, with no zero-volume flap left of the other box's face.
    /// </summary>
    [Fact]
    public void BoxesTouchingFaceToFaceSplitWhereTheyTouch()
    {
        var b = new SliceFixtures.Builder();
        b.Box(new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 0f, 0.5f));
        b.Box(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
        var mesh = b.ToMesh("stacked boxes");
        _input.SetMesh(mesh);
        foreach (var n in new[] { Vector3.UnitY, -Vector3.UnitY })
        {
            var (neg, pos) = CutChecks.AssertSoundCut(_cutter, _input, _result, mesh, new Plane(n, 0f), $"normal {n}");
            Assert.Equal(1.0, neg, 5);
            Assert.Equal(1.0, pos, 5);
            Assert.Equal(12, _result.Negative.TriangleCount);
            Assert.Equal(12, _result.Positive.TriangleCount);
        }
    }

    [Fact]
    public void ANormalTooLongForSinglePrecisionSquaresIsUsedNotRefused()
    {
        var mesh = SliceFixtures.Sphere(16, 8);
        _input.SetMesh(mesh);
        var unit = Vector3.Normalize(new Vector3(0.3f, 1f, -0.2f));
        var reference = new MeshCutResult();
        Assert.True(_cutter.Cut(_input, new Plane(unit, -0.2f), reference));
        foreach (var scale in new[] { 2e19f, 1e30f, 1e-30f })
        {
            Assert.True(_cutter.Cut(_input, new Plane(unit * scale, -0.2f * scale), _result), $"scale {scale}");
            Assert.True(_result.Sliced);
            Assert.Equal(reference.Negative.TriangleCount, _result.Negative.TriangleCount);
            Assert.Equal(reference.Positive.TriangleCount, _result.Positive.TriangleCount);
            Assert.True(Vector3.Distance(unit, _result.Plane.Normal) < 1e-6f);
        }
    }

    [Theory]
    [InlineData(0, 0)]       // a vertex just past the end, in the first block
    [InlineData(300, 1)]     // far from the cut, where whole blocks are copied
    [InlineData(301, -1)]
    [InlineData(900, 1 << 20)]
    public void ATriangleNamingAMissingVertexIsReportedAndTheCutterCarriesOn(int corner, int offset)
    {
        var mesh = SliceFixtures.Sphere(24, 12);
        var tris = mesh.Triangles;
        tris[corner] = offset < 0 ? offset : mesh.VertexCount + offset;
        var bad = new Mesh("bad") { Vertices = mesh.Vertices, Normals = mesh.Normals, UV = mesh.UV, Triangles = tris };
        _input.SetMesh(bad);
        var plane = new Plane(Vector3.Normalize(new Vector3(0.2f, 1f, 0.1f)), -0.3f);
        Assert.Throws<IndexOutOfRangeException>(() => _cutter.Cut(_input, plane, _result));

        var good = SliceFixtures.Sphere(24, 12);
        _input.SetMesh(good);
        CutChecks.AssertSoundCut(_cutter, _input, _result, good, plane, "after a bad mesh");
    }

    public static TheoryData<string> Meshes => new() { "cube", "sphere", "torus", "lprism", "frame", "frame+core", "overlapping cubes" };

    /// <summary>Every plane family over every fixture: halves closed, volumes adding up, vertices on their sides.</summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void EveryPlaneFamilyGivesClosedHalves(string name)
    {
        var mesh = name == "overlapping cubes" ? OverlappingCubes() : MeshCutterTests.Fixture(name);
        _input.SetMesh(mesh);
        var i = 0;
        foreach (var (kind, plane) in CutChecks.Planes(mesh, 23, 300))
        {
            CutChecks.AssertSoundCut(_cutter, _input, _result, mesh, plane, $"{name} plane {i++} ({kind}: {plane})");
        }
    }

    [Fact]
    public void RecutPiecesThroughTheirEarlierCapsStayClosed()
    {
        var rng = new RandomSource(5);
        foreach (var name in new[] { "sphere", "overlapping cubes", "lprism" })
        {
            for (var chain = 0; chain < 6; chain++)
            {
                var piece = name == "overlapping cubes" ? OverlappingCubes() : MeshCutterTests.Fixture(name);
                for (var gen = 0; gen < 5; gen++)
                {
                    piece.RecalculateBounds();
                    _input.SetMesh(piece);
                    _input.CapSubMesh = piece.SubMeshCount > 1 ? piece.SubMeshCount - 1 : -1;
                    // Through the centre, and every other time through a vertex of the last cap.
                    var n = rng.OnUnitSphere();
                    var p = piece.Bounds.Center;
                    if (gen % 2 == 1 && piece.SubMeshCount > 1 && piece.GetTriangles(piece.SubMeshCount - 1).Length > 0)
                    {
                        var cap = piece.GetTriangles(piece.SubMeshCount - 1);
                        p = piece.Vertices[cap[rng.Range(0, cap.Length)]];
                    }

                    var context = $"{name} chain {chain} gen {gen}";
                    var (vn, vp) = CutChecks.AssertSoundCut(_cutter, _input, _result, piece, new Plane(n, -Vector3.Dot(n, p)), context);
                    var next = (vn > vp ? _result.Negative : _result.Positive).ToMesh("piece");
                    if (next.TriangleCount == 0)
                    {
                        break;
                    }

                    Assert.Equal(2, next.SubMeshCount);
                    piece = next;
                }
            }
        }
    }

    [Fact]
    public void PosedSkinnedCharactersGiveClosedHalvesInBindPose()
    {
        var hero = new SliceHumanoid(ragdoll: false);
        hero.Bone("ArmL").LocalRotation = MathEx.AngleAxis(70f, Vector3.UnitZ);
        hero.Bone("Head").LocalRotation = MathEx.AngleAxis(30f, Vector3.UnitY);
        hero.Bone("LegR").LocalRotation = MathEx.AngleAxis(-25f, Vector3.UnitX);
        var mesh = hero.Skin.SharedMesh!;
        var adapter = new SkinnedMeshAdapter(hero.Skin);
        adapter.Fill(mesh, _input);
        var i = 0;
        foreach (var (kind, plane) in CutChecks.Planes(mesh, 31, 120))
        {
            // The planes come from the bind pose; cut the posed body with them all the same.
            CutChecks.AssertSoundCut(_cutter, _input, _result, mesh, plane, $"hero plane {i++} ({kind})");
        }
    }

    /// <summary>
    /// The unit cube from the origin unioned with the same cube moved by (0.5, 0.5, 0.5): each cube keeps three
    /// whole faces and three L-shaped ones, welded where the surfaces meet (36 triangles).
    /// </summary>
    internal static Mesh OverlappingCubes()
    {
        var b = new SliceFixtures.Builder();
        var lo = Vector3.Zero;
        var hi = Vector3.One;
        var shift = new Vector3(0.5f);
        foreach (var first in new[] { true, false })
        {
            var offset = first ? Vector3.Zero : shift;
            for (var axis = 0; axis < 3; axis++)
            {
                foreach (var high in new[] { false, true })
                {
                    var u = (axis + 1) % 3;
                    var v = (axis + 2) % 3;
                    var outward = Vector3.Zero;
                    outward[axis] = high ? 1 : -1;
                    // The first cube loses the quarter of its high faces inside the second, the second the quarter
                    // of its low faces inside the first.
                    var notched = first == high;
                    Vector2[] outline = notched
                        ? first
                            ? [new(0.5f, 0.5f), new(0.5f, 1f), new(0, 1f), new(0, 0), new(1f, 0), new(1f, 0.5f)]
                            : [new(0.5f, 0.5f), new(0.5f, 0), new(1f, 0), new(1f, 1f), new(0, 1f), new(0, 0.5f)]
                        : [new(0, 0), new(1f, 0), new(1f, 1f), new(0, 1f)];
                    var first3 = b.Positions.Count;
                    foreach (var q in outline)
                    {
                        var p = Vector3.Zero;
                        p[axis] = high ? hi[axis] : lo[axis];
                        p[u] = q.X;
                        p[v] = q.Y;
                        b.Vertex(p + offset, outward, q);
                    }

                    // A fan from the first point: the notch corner of an L sees every other corner.
                    for (var k = 1; k + 1 < outline.Length; k++)
                    {
                        b.Tri(first3, first3 + k, first3 + k + 1, outward);
                    }
                }
            }
        }

        return b.ToMesh("overlapping cubes");
    }

    private static Mesh Translated(Mesh mesh, Vector3 by)
    {
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            v[i] += by;
        }

        mesh.Vertices = v;
        mesh.RecalculateBounds();
        return mesh;
    }
}
