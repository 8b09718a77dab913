/*
 * Builds one hard-edged mesh out of boxes, spheres, cylinders, planes and loose faces. The shape
 * methods work out corners and an outward direction for Quad or Triangle, which settle the
 * winding, append vertices through Add and write indices to the selected sub-mesh. Bone and
 * SubMesh affect only later faces, so call them first. ToMesh copies what has gathered without
 * clearing it.
 */
using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// Builds low-poly meshes from shapes (flat-shaded faces with vertex colours), one sub-mesh at a time.
/// Triangles are wound so that (b − a) × (c − a) points out of the shape, the engine's front-face rule.
/// </summary>
public sealed class ShapeMeshBuilder
{
    /// <summary>
    /// Parallel lists: entry i of all four describes vertex i.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<BoneWeight> _w = new();
    /// <summary>
    /// Index lists by sub-mesh, all pointing into the one vertex list. The first exists from the
    /// start, so SubMesh is optional.
    /// </summary>
    private readonly List<List<int>> _subs = [new()];
    private int _sub;
    private BoneWeight _bone = BoneWeight.Rigid(0);

    /// <summary>Bone weight given to the vertices added from now on (for skinned meshes).</summary>
    public ShapeMeshBuilder Bone(int bone)
    {
        _bone = BoneWeight.Rigid(bone);
        return this;
    }

    /// <summary>Triangles added from now on go to sub-mesh <paramref name="index"/>.</summary>
    public ShapeMeshBuilder SubMesh(int index)
    {
        // Fills gaps with empty lists: on a new builder, index 2 adds lists 1 and 2. A lower index
        // resumes its list.
        while (_subs.Count <= index)
        {
            _subs.Add(new List<int>());
        }

        _sub = index;
        return this;
    }

    public int VertexCount => _v.Count;

    /// <summary>
    /// Adds three vertices of its own, so the face keeps its own normal. Without an outward hint,
    /// the given corner order decides the front side.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3? outward = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (outward.HasValue && Vector3.Dot(n, outward.Value) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }

        n = MathEx.NormalizeSafe(n, MathEx.Up);
        var i = _v.Count;
        Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        var t = _subs[_sub];
        t.Add(i);
        t.Add(i + 1);
        t.Add(i + 2);
    }

    /// <summary>A flat quad p0 p1 p2 p3 (in order around its edge) facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color, Vector3 outward)
    {
        // The first three corners stand for the whole quad. Swapping p1 and p3 reverses the order
        // but keeps p0 to p2 as the diagonal of both triangles.
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) < 0f)
        {
            (p1, p3) = (p3, p1);
        }

        // Taken from outward rather than the corners, so a slanted hint tilts the shading.
        var n = MathEx.NormalizeSafe(outward, MathEx.Up);
        var i = _v.Count;
        Add(p0, n, color);
        Add(p1, n, color);
        Add(p2, n, color);
        Add(p3, n, color);
        var t = _subs[_sub];
        t.Add(i);
        t.Add(i + 1);
        t.Add(i + 2);
        t.Add(i);
        t.Add(i + 2);
        t.Add(i + 3);
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="center"/>, optionally rotated.</summary>
    public ShapeMeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        // The next two axes, cyclically, span the face. For size (2, 4, 6), a = 1 and s = 1, c is
        // (0, 2, 0), hu (0, 0, 3) and hv (1, 0, 0), so the first corner is (-1, 2, -3) before
        // rotation and centring.
        for (var a = 0; a < 3; a++)
        {
            for (var s = -1; s <= 1; s += 2)
            {
                var n = axes[a] * s;
                var u = axes[(a + 1) % 3];
                var v = axes[(a + 2) % 3];
                var c = n * h;
                var hu = u * h;
                var hv = v * h;
                Vector3 P(Vector3 p) => center + Vector3.Transform(p, q);
                Quad(P(c - hu - hv), P(c + hu - hv), P(c + hu + hv), P(c - hu + hv), color, Vector3.Transform(n, q));
            }
        }

        return this;
    }

    /// <summary>A faceted sphere (latitude/longitude bands).</summary>
    public ShapeMeshBuilder Sphere(Vector3 center, float radius, Color color, int segments = 12, int rings = 8)
    {
        segments = Math.Max(3, segments);
        // Two rings at least, so the top and bottom bands below are different ones.
        rings = Math.Max(2, rings);
        Vector3 P(int ring, int seg)
        {
            var theta = MathF.PI * ring / rings;
            var phi = 2f * MathF.PI * seg / segments;
            return center + new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius;
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = P(r, s);
                var b = P(r, s + 1);
                var c = P(r + 1, s + 1);
                var d = P(r + 1, s);
                var mid = (a + b + c + d) * 0.25f - center;
                // In the top band a and b meet at the pole, in the bottom band c and d do, so one
                // triangle fills the patch. The default 12 by 8 gives 24 triangles and 72 quads,
                // 360 vertices.
                if (r == 0)
                {
                    Triangle(a, c, d, color, mid);
                }
                else if (r == rings - 1)
                {
                    Triangle(a, b, d, color, mid);
                }
                else
                {
                    Quad(a, b, c, d, color, mid);
                }
            }
        }

        return this;
    }

    /// <summary>An upright cylinder (y axis) with caps.</summary>
    public ShapeMeshBuilder Cylinder(Vector3 center, float radius, float height, Color color, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var hy = height * 0.5f;
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2f * MathF.PI * s / segments;
            var a1 = 2f * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            // Points from the axis through the middle of the side; the radius must not be zero.
            var mid = Vector3.Normalize((p0 + p1) * 0.5f);
            var up = new Vector3(0, hy, 0);
            Quad(center + p0 - up, center + p1 - up, center + p1 + up, center + p0 + up, color, mid);
            // Listed this way the cap faces down, and the up hint makes Triangle flip it.
            Triangle(center + up, center + p0 + up, center + p1 + up, color, MathEx.Up);
            Triangle(center - up, center + p1 - up, center + p0 - up, color, MathEx.Down);
        }

        return this;
    }

    /// <summary>A flat rectangle on the xz plane facing up.</summary>
    public ShapeMeshBuilder Plane(Vector3 center, float width, float depth, Color color)
    {
        var hx = new Vector3(width * 0.5f, 0, 0);
        var hz = new Vector3(0, 0, depth * 0.5f);
        Quad(center - hx - hz, center + hx - hz, center + hx + hz, center - hx + hz, color, MathEx.Up);
        return this;
    }

    /// <summary>The mesh (bounds computed; bone weights only when bind poses are given).</summary>
    public Mesh ToMesh(string name, Matrix4x4[]? bindPoses = null)
    {
        var m = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Colors = _c.ToArray(),
        };
        // Weights are gathered regardless and dropped here for an unskinned mesh.
        // SkinnedMeshRenderer falls back to bone 0 for an index beyond the bind poses.
        if (bindPoses != null)
        {
            m.BoneWeights = _w.ToArray();
            m.BindPoses = bindPoses;
        }

        // Empty lists count too, so sub-mesh numbers still match their materials.
        m.SubMeshCountSet = _subs.Count;
        for (var i = 0; i < _subs.Count; i++)
        {
            m.SetTriangles(_subs[i].ToArray(), i);
        }

        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Grows the four lists together, which keeps colours and weights in step with positions.
    /// </summary>
    private void Add(Vector3 p, Vector3 n, Color c)
    {
        _v.Add(p);
        _n.Add(n);
        _c.Add(c);
        _w.Add(_bone);
    }
}
