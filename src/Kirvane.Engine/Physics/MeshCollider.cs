using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Physics;

/// <summary>
/// A collider made from a mesh: its triangles for static geometry, its convex hull when <see cref="Convex"/> is
/// set or when the collider moves with a body (dynamic or kinematic). Degenerate triangles are skipped; a mesh
/// without usable triangles gives no shape and one warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Authored]
    private Mesh? _mesh;

    [Authored]
    private bool _convex;

    private int _meshVersion = -1;

    private static JVector[] _placedScratch = new JVector[64];

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkShapeDirty();
        }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Rebuilds the shape now-ish; a mesh whose version moved (<see cref="Mesh.MarkChanged"/>) is rebuilt anyway at the next step.</summary>
    public void RefreshMesh() => MarkShapeDirty();

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale, bool movingBody, ShapePool pool)
    {
        var mesh = _mesh;
        _meshVersion = mesh?.Version ?? -1;
        if (mesh == null || mesh.VertexCount < 3)
        {
            Diagnostics.Log.Warning($"MeshCollider '{Name}': no mesh or fewer than 3 vertices; the collider has no shape");
            return;
        }

        var verts = mesh.Vertices;

        // The hull and the triangle mesh copy what they keep, so the placed points live in a buffer shared by every
        // build (on the main thread, one build at a time).
        if (_placedScratch.Length < mesh.VertexCount)
        {
            _placedScratch = new JVector[Math.Max(mesh.VertexCount, 2 * _placedScratch.Length)];
        }

        var placed = _placedScratch.AsSpan(0, mesh.VertexCount);
        for (var i = 0; i < placed.Length; i++)
        {
            var v = verts[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                v = Vector3.Zero;
            }

            placed[i] = JConv.ToJ(translation + Vector3.Transform(v * scale, rotation));
        }

        if (_convex || movingBody)
        {
            // Points with too little volume get a thin slab; a crumb too small for even that (a cut's last millimetres), a rod.
            var hull = TryHull(placed, out var failure) ?? TryHull(Slab(placed), out _) ?? TryHull(Rod(placed), out _);
            if (hull == null)
            {
                Diagnostics.Log.Warning($"MeshCollider '{Name}': the mesh has no volume for a convex hull ({failure}); the collider has no shape");
                return;
            }

            // The hull was built in the body frame already; keep it there (no further offset).
            into.Add(new ColliderShape(this, hull, JVector.Zero, Quaternion.Identity));
            return;
        }

        var soup = new List<JTriangle>(mesh.TriangleCount);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)placed.Length || (uint)b >= (uint)placed.Length || (uint)c >= (uint)placed.Length)
                {
                    continue;
                }

                var t = new JTriangle(in placed[a], in placed[b], in placed[c]);
                if (t.GetArea() > 1e-9f)
                {
                    soup.Add(t);
                }
            }
        }

        if (soup.Count == 0)
        {
            Diagnostics.Log.Warning($"MeshCollider '{Name}': the mesh has no usable triangles; the collider has no shape");
            return;
        }

        var tm = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(soup), ignoreDegenerated: true);
        var count = tm.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            into.Add(new MeshTriangleShape(this, tm, i));
        }
    }

    internal bool MeshChanged => _mesh != null && _meshVersion >= 0 && _mesh.Version != _meshVersion;

    internal override Mathematics.Bounds ComputeFallbackBounds() =>
        _mesh == null ? base.ComputeFallbackBounds() : _mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Thickness given to a flat point cloud so it still gets a hull.</summary>
    internal const float FlatHullThickness = 0.005f;

    private static PointCloudShape? TryHull(ReadOnlySpan<JVector> points, out string failure)
    {
        failure = "no points";
        if (points.IsEmpty)
        {
            return null;
        }

        try
        {
            return new PointCloudShape(points);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>
    /// A flat point cloud (a sliver a cut left in its plane, a quad) doubled a few millimetres either side of its plane,
    /// so it falls and rests as a thin slab instead of having no shape; null where the points lie on a line or a point.
    /// </summary>
    private static JVector[]? Slab(ReadOnlySpan<JVector> points)
    {
        var farDistance = Spread(points, out var a, out var axis);
        var normal = JVector.Zero;
        var best = 0f;
        foreach (var p in points)
        {
            var n = JVector.Cross(axis, p - a);
            var d = n.LengthSquared();
            if (d > best)
            {
                best = d;
                normal = n;
            }
        }

        // Both lengths squared against the spread of the points: a line or a single point has no plane to thicken.
        if (farDistance < 1e-12f || best <= 1e-12f * farDistance * farDistance)
        {
            return null;
        }

        normal *= FlatHullThickness * 0.5f / MathF.Sqrt(best);
        var slab = new JVector[points.Length * 2];
        for (var i = 0; i < points.Length; i++)
        {
            slab[2 * i] = points[i] + normal;
            slab[2 * i + 1] = points[i] - normal;
        }

        return slab;
    }

    /// <summary>
    /// A rod around the points along the line through the first of them and the one farthest from it: for points on
    /// a line, a single point, or a crumb too small for even a slab, so even the thinnest sliver of a cut lands.
    /// </summary>
    private static JVector[]? Rod(ReadOnlySpan<JVector> points)
    {
        if (points.IsEmpty)
        {
            return null;
        }

        var farDistance = Spread(points, out var a, out var axis);
        return Rod(points, a, farDistance < 1e-12f ? JVector.UnitX : axis * (1f / MathF.Sqrt(farDistance)));
    }

    /// <summary>
    /// The first point, the way from it to the point farthest from it (<paramref name="axis"/>, not normalised) and
    /// that distance squared.
    /// </summary>
    private static float Spread(ReadOnlySpan<JVector> points, out JVector first, out JVector axis)
    {
        first = points[0];
        var far = first;
        var farDistance = 0f;
        foreach (var p in points)
        {
            var d = (p - first).LengthSquared();
            if (d > farDistance)
            {
                farDistance = d;
                far = p;
            }
        }

        axis = far - first;
        return farDistance;
    }

    /// <summary>
    /// A box <see cref="FlatHullThickness"/> thick around points that lie on one line through <paramref name="a"/>
    /// along <paramref name="dir"/> (unit length), from the first of them to the last.
    /// </summary>
    private static JVector[] Rod(ReadOnlySpan<JVector> points, JVector a, JVector dir)
    {
        var lo = 0f;
        var hi = 0f;
        foreach (var p in points)
        {
            var t = JVector.Dot(p - a, dir);
            lo = MathF.Min(lo, t);
            hi = MathF.Max(hi, t);
        }

        var h = FlatHullThickness * 0.5f;
        var side = MathF.Abs(dir.X) < 0.9f ? JVector.UnitX : JVector.UnitY;
        var u = JVector.Normalize(JVector.Cross(dir, side)) * h;
        var v = JVector.Normalize(JVector.Cross(dir, u)) * h;
        var e0 = a + dir * (lo - h);
        var e1 = a + dir * (hi + h);
        return
        [
            e0 + u + v, e0 + u - v, e0 - u + v, e0 - u - v,
            e1 + u + v, e1 + u - v, e1 - u + v, e1 - u - v,
        ];
    }
}
