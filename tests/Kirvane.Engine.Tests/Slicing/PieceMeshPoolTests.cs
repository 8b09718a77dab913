using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Kirvane.Engine.Tests.Physics;
using Xunit;

namespace Kirvane.Engine.Tests.Slicing;

public sealed class PieceMeshPoolTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    private static (SceneObject Crate, TestSliceable Slicer) Crate() =>
        TestSliceable.Crate(SliceFixtures.Sphere(12, 8), new Vector3(0, 3, 0));

    private static (Mesh Negative, Mesh Positive, SceneObject Copy) Cut(TestSliceable slicer, Plane plane)
    {
        slicer.Finished.Clear();
        Assert.True(slicer.Slice(plane));
        var outcome = slicer.Finished[0].Outcome;
        Assert.True(outcome.Sliced);
        var copy = outcome.PositiveObject!;
        return (slicer.GetComponent<MeshRenderer>()!.Mesh!, copy.GetComponent<MeshRenderer>()!.Mesh!, copy);
    }

    private static IEnumerable<Array> ArraysOf(Mesh m)
    {
        yield return m.Vertices;
        yield return m.Normals;
        yield return m.UV;
        yield return m.Colors;
        for (var s = 0; s < m.SubMeshCount; s++)
        {
            yield return m.GetIndexBuffer(s, out _);
        }
    }

    private static void AssertNoArrayShared(params Mesh[] meshes)
    {
        var seen = new HashSet<Array>(ReferenceEqualityComparer.Instance);
        foreach (var m in meshes)
        {
            foreach (var a in ArraysOf(m))
            {
                Assert.True(a.Length == 0 || seen.Add(a), $"an array of '{m.Name}' is also used by another live mesh");
            }
        }
    }

    [Fact]
    public void DestroyedPiecesGiveTheirArraysBackAndTheNextCutsPiecesStayWholeAndUnshared()
    {
        var plane = new Plane(Vector3.UnitX, 0f);
        var (first, firstSlicer) = Crate();
        _s.Steps(1);
        var (a, b, copy) = Cut(firstSlicer, plane);
        Assert.True(a.IsPooled && b.IsPooled);
        var old = ArraysOf(a).Concat(ArraysOf(b)).Where(x => x.Length > 0).ToList();

        SceneObject.Destroy(first);
        SceneObject.Destroy(copy);
        _s.Steps(1);
        foreach (var m in new[] { a, b })
        {
            Assert.False(m.IsPooled);
            Assert.Equal(0, m.VertexCount);
            Assert.Equal(0, m.TriangleCount);
        }

        // The same shape cut the same way asks for the same lengths: the pool hands the released arrays out again.
        var (second, secondSlicer) = Crate();
        _s.Steps(1);
        var (c, d, copy2) = Cut(secondSlicer, plane);
        _s.Steps(1);
        AssertNoArrayShared(c, d);
        foreach (var piece in new[] { c, d })
        {
            Assert.Equal(0, MeshChecks.UnmatchedEdges(piece));
            Assert.True(MeshChecks.AllFinite(piece));
            Assert.True(piece.GetVertices().ToArray().All(v => v.Length() <= 1.0001f), "the piece keeps the sphere's geometry");
        }

        Assert.True(c.GetVertices().ToArray().All(v => v.X <= 1e-4f) && d.GetVertices().ToArray().All(v => v.X >= -1e-4f), "each piece on its side");
        Assert.Same(c, second.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Same(d, copy2.GetComponent<MeshCollider>()!.SharedMesh);

        // Whatever came back from the first pieces is now used by one live mesh at most.
        var live = ArraysOf(c).Concat(ArraysOf(d)).ToList();
        Assert.All(old, x => Assert.True(live.Count(y => ReferenceEquals(x, y)) <= 1));
    }

    /// <summary>Cuts a fresh crate at x = <paramref name="x"/>, cuts its left piece again at height <paramref name="y"/>, then clears the room.</summary>
    private int[] CutTwiceAndClear(float x, float y)
    {
        var (crate, slicer) = Crate();
        _s.Steps(1);
        var (a, b, copy) = Cut(slicer, new Plane(Vector3.UnitX, -x));
        var first = a.VertexCount; // the re-cut below gives this piece's arrays back
        var (a2, b2, copy2) = Cut(slicer, new Plane(Vector3.UnitY, -(3f + y)));
        Assert.False(a.IsPooled);
        int[] sizes = [first, b.VertexCount, a2.VertexCount, b2.VertexCount];
        SceneObject.Destroy(crate);
        SceneObject.Destroy(copy);
        SceneObject.Destroy(copy2);
        _s.Steps(1);
        return sizes;
    }

    [Fact]
    public void OnceWarmCutsOfPooledPiecesOfOtherSizesAllocateNoMeshArrays()
    {
        var reserved = SliceSystem.ReservedPiecesPerMesh;
        SliceSystem.ReservedPiecesPerMesh = 0; // only what earlier pieces gave back
        MeshArrayPool.Clear();
        try
        {
            var warm = CutTwiceAndClear(0.3f, 0.2f);
            var misses = MeshArrayPool.Misses;
            var hits = MeshArrayPool.Hits;

            // Other planes: no piece has the vertex count of an earlier one, yet every array comes from the pool.
            var later = CutTwiceAndClear(-0.2f, -0.15f);
            Assert.Empty(later.Intersect(warm));
            Assert.Equal(misses, MeshArrayPool.Misses);
            Assert.True(MeshArrayPool.Hits >= hits + (4 * 5), "each of the four pieces took its vertex, normal, UV, colour and index arrays from the pool");
        }
        finally
        {
            SliceSystem.ReservedPiecesPerMesh = reserved;
        }
    }

    [Fact]
    public void RecutReleasesTheReplacedMeshOnlyWhenNothingHoldsItAndARemovedRendererKeepsItsColliderMesh()
    {
        var (crate, slicer) = Crate();
        _s.Steps(1);
        var (a, b, copy) = Cut(slicer, new Plane(Vector3.UnitX, 0f));

        // Cutting the left piece again: its old mesh leaves the renderer and the collider, so it goes back.
        var (a2, b2, copy2) = Cut(slicer, new Plane(Vector3.UnitY, -3f));
        Assert.False(a.IsPooled);
        Assert.Equal(0, a.VertexCount);
        Assert.Same(a2, crate.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Same(b2, copy2.GetComponent<MeshCollider>()!.SharedMesh);
        AssertNoArrayShared(a2, b2, b);
        Assert.Equal(0, MeshChecks.UnmatchedEdges(a2));

        // A renderer removed from a living piece: its collider still uses the mesh, so the arrays stay.
        SceneObject.Destroy(copy.GetComponent<MeshRenderer>());
        _s.Steps(1);
        Assert.False(b.IsPooled);
        Assert.True(b.VertexCount > 0);
        Assert.Same(b, copy.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Equal(0, MeshChecks.UnmatchedEdges(b));
    }

    [Fact]
    public void CutLoopsLiveAsLongAsAPieceAndNeverShowALaterCutsPoints()
    {
        static SliceMeshItem CutItem(TestSliceable slicer, Plane plane)
        {
            slicer.Finished.Clear();
            Assert.True(slicer.Slice(plane));
            return slicer.Finished[0].Outcome.MeshItems[0];
        }

        static void AssertOnPlane(SliceLoop loop, Plane plane)
        {
            Assert.True(loop.Count >= 8);
            Assert.Equal(loop.Count, loop.Normals.Length);
            foreach (var p in loop.Positions)
            {
                Assert.True(MathF.Abs(Plane.DotCoordinate(plane, p)) < 1e-4f, $"{p} is off the cut");
            }
        }

        var plane = new Plane(Vector3.UnitX, 0f);
        var (crate, slicer) = Crate();
        _s.Steps(1);
        var item = CutItem(slicer, plane);
        var copy = slicer.Finished[0].Outcome.PositiveObject!;
        var neg = Assert.Single(item.NegativeLoops);
        var pos = Assert.Single(item.PositiveLoops);
        AssertOnPlane(neg, plane);
        var points = neg.Positions.ToArray();
        Assert.Equal(points, pos.Positions.ToArray());

        // One piece gone: the other still holds the points.
        SceneObject.Destroy(copy);
        _s.Steps(1);
        Assert.Equal(points, neg.Positions.ToArray());
        Assert.Equal(points, pos.Positions.ToArray());

        // Both gone: the points went back to the pool, and the loops say so rather than read what is there now.
        SceneObject.Destroy(crate);
        _s.Steps(1);
        var (other, otherSlicer) = Crate();
        _s.Steps(1);
        var later = new Plane(Vector3.UnitX, -0.3f);
        var next = CutItem(otherSlicer, later);
        AssertOnPlane(Assert.Single(next.NegativeLoops), later);
        AssertOnPlane(Assert.Single(next.PositiveLoops), later);
        foreach (var stale in new[] { neg, pos })
        {
            Assert.Equal(0, stale.Count);
            Assert.True(stale.Positions.IsEmpty && stale.Normals.IsEmpty && stale.BoneWeights.IsEmpty);
        }

        _ = other;
    }
}
