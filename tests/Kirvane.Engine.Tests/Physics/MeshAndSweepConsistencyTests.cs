/*
 * Checks mesh colliders and shape sweeps against known distances and against each other.
 * MeshObject places a collider around a fresh Cube mesh, without a body, so it is static unless a
 * test adds one. The tests then step the shared scene and query its world, or watch where a body
 * comes to rest. Expected distances follow from the cube's half size of 0.5.
 */
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Rendering;
using Xunit;

namespace Kirvane.Engine.Tests.Physics;

public sealed class MeshAndSweepConsistencyTests : IDisposable
{
    private readonly PhysicsScene _s = new();
    /// <summary>
    /// Shared by the sweeps of a test; only the first n entries belong to the latest query, and
    /// older hits may remain behind them.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[8];

    public void Dispose() => _s.Dispose();

    /// <summary>A unit cube mesh (8 corners, 12 triangles) centred on its origin.</summary>
    private static Mesh Cube()
    {
        var m = new Mesh("cube");
        var v = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the sign of x, y and z, so corner 5 (binary 101)
            // is (0.5, -0.5, 0.5). The triangle list below relies on this numbering.
            v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        }

        m.Vertices = v;
        // Two triangles per face, wound so that (b - a) × (c - a) points outwards: 0, 2, 1 gives
        // -z for the near face. A change of order turns faces inside out.
        m.Triangles = [0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5];
        return m;
    }

    private MeshCollider MeshObject(string name, Vector3 at, Quaternion rotation, bool convex)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(at, rotation);
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = Cube();
        c.Convex = convex;
        return c;
    }

    public static TheoryData<float, float, float, bool, bool> Poses => new()
    {
        // target offset x, y, rotation about (1, 1, 0) in degrees, sweep a box (else a sphere), expect a hit
        { 0f, 0f, 0f, true, true },
        { 0.7f, 0.3f, 35f, true, true },
        { -0.6f, 0.5f, 60f, true, true },
        { -0.9f, 0.8f, 60f, true, false }, // misses by 3 cm
        { 0.2f, -0.4f, 20f, false, true },
        { 0.5f, 0.5f, 45f, false, true },
        { 0.85f, 0.85f, 45f, false, false },
    };

    /// <summary>The closed-form box and sphere sweeps must agree with the general solver on a convex hull.</summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void ClosedFormSweepsAgreeWithTheGeneralSolver(float x, float y, float degrees, bool box, bool expectHit)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), degrees * Mathematics.MathEx.Deg2Rad);
        var target = _s.Box("box", new Vector3(x, y, 6), Vector3.One);
        target.Transform.Rotation = q;
        // The hull has the same pose as the box but stands 50 units along x, far enough that
        // neither sweep can meet the other's target.
        MeshObject("hull", new Vector3(x + 50, y, 6), q, convex: true);
        _s.Steps(1);

        float Sweep(Vector3 from)
        {
            var n = box
                ? _s.World.BoxCastNonAlloc(from, new Vector3(0.4f, 0.3f, 0.2f), Vector3.UnitZ, _hits, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), 20f)
                : _s.World.SphereCastNonAlloc(from, 0.35f, Vector3.UnitZ, _hits, 20f);
            // A miss becomes -1, so two misses compare equal and any distance from 0 up, including
            // an overlap at the start, counts as a hit.
            return n == 0 ? -1f : _hits[0].Distance;
        }

        var closedForm = Sweep(Vector3.Zero);
        // Starting 50 units along x gives this sweep the same offset to the hull as the first one
        // had to the box.
        var general = Sweep(new Vector3(50, 0, 0));
        Assert.Equal(general, closedForm, 2);
        Assert.Equal(expectHit, closedForm >= 0f);
    }

    [Fact]
    public void StaticTriangleMeshIsHitByRaysAndSweepsOnItsNearestTriangle()
    {
        var mesh = MeshObject("mesh", new Vector3(0, 0, 5), Quaternion.Identity, convex: false);
        _s.Steps(1);
        // Off the face's diagonal: a ray exactly along the edge shared by two triangles may slip between them.
        Assert.True(_s.World.Raycast(new Vector3(0.1f, 0.2f, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(mesh, hit.Collider);
        // The near face is at 5 - 0.5 = 4.5, and the sphere below stops its radius of 0.2 earlier,
        // at 4.3.
        Assert.Equal(4.5f, hit.Distance, 3);
        var n = _s.World.SphereCastNonAlloc(Vector3.Zero, 0.2f, Vector3.UnitZ, _hits, 20f);
        Assert.Equal(1, n); // one hit per collider, not one per triangle
        Assert.Equal(4.3f, _hits[0].Distance, 2);
    }

    [Fact]
    public void MovingMeshColliderBecomesItsConvexHullAndRestsOnTheFloor()
    {
        _s.Floor();
        var mesh = MeshObject("rock", new Vector3(0, 3, 0), Quaternion.Identity, convex: false);
        // Adding a body makes the collider a moving one, though Convex was left false.
        mesh.GameObject.AddComponent<Rigidbody>();
        _s.Steps(150);
        // With the floor's top at y = 0, a cube lying flat has its centre at 0.5; the range leaves
        // room for contact tolerance.
        Assert.InRange(mesh.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void EditingTheMeshInPlaceRebuildsTheColliderAtTheNextStep()
    {
        var mesh = MeshObject("mesh", new Vector3(0, 0, 5), Quaternion.Identity, convex: false);
        _s.Steps(1);
        var m = mesh.SharedMesh!;
        var v = m.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            v[i] += new Vector3(0, 0, 2);
        }

        // The vertices were changed through the array and not assigned back, so this call is what
        // announces the edit. The near face then moves from 4.5 to 6.5.
        m.MarkChanged();
        _s.Steps(1);
        Assert.True(_s.World.Raycast(new Vector3(0.1f, 0.2f, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Fact]
    public void MeshWithoutTrianglesGivesNoShapeAndNothingBreaks()
    {
        var o = new SceneObject("empty");
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = new Mesh("empty");
        var flat = new SceneObject("flat").AddComponent<MeshCollider>();
        // Three points on one line span no area, so this static mesh has nothing to hit even
        // though its first vertex lies on the ray below.
        flat.SharedMesh = new Mesh("flat") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2], Triangles = [0, 1, 2] };
        _s.Steps(2);
        Assert.False(_s.World.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        // Without a shape there is no surface to search, and the point asked about must come back
        // unchanged.
        Assert.Equal(c.Transform.Position, c.ClosestPoint(c.Transform.Position));
    }
}
