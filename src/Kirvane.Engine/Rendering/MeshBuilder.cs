using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// Builds low-poly meshes from primitives (boxes, frustums, lathes, ellipsoids) with vertex colours and rigid
/// bone weights. Each primitive is placed by <see cref="Transform"/> and coloured by <see cref="Color"/>; faces
/// are wound so the renderer's front side faces outward. Closed primitives stay closed, so the slicer can cap them.
/// The content kit builds every model with it and adds its own helpers (outline extrusion) on top.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new(1024);
    private readonly List<Vector3> _normals = new(1024);
    private readonly List<Color> _colors = new(1024);
    private readonly List<Vector2> _uvs = new(1024);
    private readonly List<BoneWeight> _weights = new(1024);
    private readonly List<List<int>> _subMeshes = new() { new List<int>(2048) };

    /// <summary>Placement of the next primitives (primitive space → mesh space).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public Color Color { get; set; } = Color.White;

    /// <summary>Bone the next vertices are bound to (rigid).</summary>
    public int Bone { get; set; }

    public int SubMesh { get; set; }

    public int VertexCount => _positions.Count;

    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _subMeshes)
            {
                n += s.Count / 3;
            }

            return n;
        }
    }

    /// <summary>Places the next primitives at a position and rotation (and optional uniform scale).</summary>
    public MeshBuilder At(Vector3 position, Quaternion rotation = default, float scale = 1f)
    {
        var r = rotation == default ? Quaternion.Identity : rotation;
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder Paint(Color c)
    {
        Color = c;
        return this;
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        var m = Transform;
        _positions.Add(Vector3.Transform(p, m));
        _normals.Add(MathEx.NormalizeSafe(Vector3.TransformNormal(n, m), MathEx.Up));
        _colors.Add(Color);
        _uvs.Add(uv);
        _weights.Add(BoneWeight.Rigid(Bone));
        return _positions.Count - 1;
    }

    private List<int> Tris
    {
        get
        {
            while (_subMeshes.Count <= SubMesh)
            {
                _subMeshes.Add(new List<int>());
            }

            return _subMeshes[SubMesh];
        }
    }

    /// <summary>A flat triangle whose front faces <paramref name="outward"/> (primitive space).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }

        n = MathEx.NormalizeSafe(n, outward);
        var t = Tris;
        t.Add(Vertex(a, n, new Vector2(0, 0)));
        t.Add(Vertex(b, n, new Vector2(1, 0)));
        t.Add(Vertex(c, n, new Vector2(0, 1)));
    }

    /// <summary>A flat quad a-b-c-d (in order around its edge) facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, d) = (d, b);
            n = -n;
        }

        n = MathEx.NormalizeSafe(n, outward);
        var ia = Vertex(a, n, new Vector2(0, 0));
        var ib = Vertex(b, n, new Vector2(1, 0));
        var ic = Vertex(c, n, new Vector2(1, 1));
        var id = Vertex(d, n, new Vector2(0, 1));
        var t = Tris;
        t.Add(ia);
        t.Add(ib);
        t.Add(ic);
        t.Add(ia);
        t.Add(ic);
        t.Add(id);
    }

    /// <summary>An axis-aligned box (in primitive space) with flat faces.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            c[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        }

        Quad(c[0], c[2], c[6], c[4], -Vector3.UnitX);
        Quad(c[1], c[5], c[7], c[3], Vector3.UnitX);
        Quad(c[0], c[4], c[5], c[1], -Vector3.UnitY);
        Quad(c[2], c[3], c[7], c[6], Vector3.UnitY);
        Quad(c[0], c[1], c[3], c[2], -Vector3.UnitZ);
        Quad(c[4], c[6], c[7], c[5], Vector3.UnitZ);
        return this;
    }

    /// <summary>A flat rectangle on the primitive's xz plane, facing up (one-sided: floors, strips on floors).</summary>
    public MeshBuilder Plane(Vector3 center, float width, float depth)
    {
        var hx = new Vector3(width * 0.5f, 0, 0);
        var hz = new Vector3(0, 0, depth * 0.5f);
        Quad(center - hx - hz, center + hx - hz, center + hx + hz, center - hx + hz, MathEx.Up);
        return this;
    }

    /// <summary>
    /// A closed frustum from <paramref name="from"/> to <paramref name="to"/> with elliptic ends (radii x/z across the
    /// axis). Smooth sides read as rounded limbs; flat sides as faceted crystals and posts. A zero radius ends in a point.
    /// </summary>
    public MeshBuilder Frustum(Vector3 from, Vector3 to, Vector2 radiusFrom, Vector2 radiusTo, int sides, bool smooth = true, float twistDegrees = 0f)
    {
        ReadOnlySpan<LatheRing> rings = [new(0f, radiusFrom, Color), new(1f, radiusTo, Color)];
        return Lathe(from, to, rings, sides, smooth, twistDegrees);
    }

    /// <summary>
    /// One closed shell turned around the axis from <paramref name="from"/> to <paramref name="to"/> through the
    /// <paramref name="rings"/> (in order along the axis; two rings at the same place make a flat step). Parts
    /// that would touch end to end as separate frustums are built this way, so the shell has no inner faces and
    /// every edge is met by exactly two triangles.
    /// </summary>
    public MeshBuilder Lathe(Vector3 from, Vector3 to, ReadOnlySpan<LatheRing> rings, int sides, bool smooth = true, float twistDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        var axis = to - from;
        var len = axis.Length();
        if (len < 1e-6f || rings.Length < 2)
        {
            return this;
        }

        var dir = axis / len;
        var rot = MathEx.FromToRotation(Vector3.UnitY, dir);
        var twist = twistDegrees * MathEx.Deg2Rad;
        var dirs = new Vector3[sides];
        var cs = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = twist + i * MathF.Tau / sides;
            cs[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            dirs[i] = Vector3.Transform(new Vector3(cs[i].X, 0, cs[i].Y), rot);
        }

        // Every ring's points are computed once and shared by the bands and caps on either side of it, so the
        // positions where they meet are bit-identical.
        var points = new Vector3[rings.Length * sides];
        var pointed = new bool[rings.Length];
        for (var k = 0; k < rings.Length; k++)
        {
            var at = rings[k].At;
            var centre = at <= 0f ? from : at >= 1f ? to : from + axis * at;
            var r = rings[k].Radius;
            pointed[k] = r.X <= 0f || r.Y <= 0f;
            for (var i = 0; i < sides; i++)
            {
                points[k * sides + i] = pointed[k] ? centre : centre + Vector3.Transform(new Vector3(cs[i].X * r.X, 0, cs[i].Y * r.Y), rot);
            }
        }

        var paint = Color;
        for (var k = 0; k + 1 < rings.Length; k++)
        {
            if (pointed[k] && pointed[k + 1])
            {
                continue;
            }

            Color = rings[k].Color;
            // Outward in the meridian plane: the profile's tangent (radius, along) turned a quarter.
            var along = (rings[k + 1].At - rings[k].At) * len;
            var grow = ((rings[k + 1].Radius.X + rings[k + 1].Radius.Y) - (rings[k].Radius.X + rings[k].Radius.Y)) * 0.5f;
            Band(points.AsSpan(k * sides, sides), points.AsSpan((k + 1) * sides, sides), pointed[k], pointed[k + 1], dirs, dir, along, grow, smooth, k / (float)(rings.Length - 1), (k + 1) / (float)(rings.Length - 1));
        }

        if (!pointed[0])
        {
            Color = rings[0].Color;
            Cap(points.AsSpan(0, sides), -dir);
        }

        var last = rings.Length - 1;
        if (!pointed[last])
        {
            Color = rings[last - 1].Color;
            Cap(points.AsSpan(last * sides, sides), dir);
        }

        Color = paint;
        return this;
    }

    private void Cap(ReadOnlySpan<Vector3> ring, Vector3 outward)
    {
        for (var i = 1; i + 1 < ring.Length; i++)
        {
            Triangle(ring[0], ring[i], ring[i + 1], outward);
        }
    }

    private void Band(ReadOnlySpan<Vector3> ringA, ReadOnlySpan<Vector3> ringB, bool pointA, bool pointB, Vector3[] dirs, Vector3 dir, float along, float grow, bool smooth, float vA, float vB)
    {
        var sides = ringA.Length;
        if (!smooth)
        {
            for (var i = 0; i < sides; i++)
            {
                var j = (i + 1) % sides;
                var outward = (dirs[i] + dirs[j]) * along - dir * grow;
                if (pointA)
                {
                    Triangle(ringA[i], ringB[i], ringB[j], outward);
                }
                else if (pointB)
                {
                    Triangle(ringA[i], ringB[i], ringA[j], outward);
                }
                else
                {
                    Quad(ringA[i], ringB[i], ringB[j], ringA[j], outward);
                }
            }

            return;
        }

        var t = Tris;
        var baseA = _positions.Count;
        for (var i = 0; i < sides; i++)
        {
            var n = MathEx.NormalizeSafe(dirs[i] * along - dir * grow, dirs[i]);
            Vertex(ringA[i], n, new Vector2(i / (float)sides, vA));
            Vertex(ringB[i], n, new Vector2(i / (float)sides, vB));
        }

        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            int a0 = baseA + i * 2, b0 = a0 + 1, a1 = baseA + j * 2, b1 = a1 + 1;
            var outward = Vector3.TransformNormal((dirs[i] + dirs[j]) * along - dir * grow, Transform);
            // A pointed end keeps one triangle per side (the other would have no area).
            if (!pointA)
            {
                AddFacing(t, a0, b0, a1, outward);
            }

            if (!pointB)
            {
                AddFacing(t, a1, b0, b1, outward);
            }
        }
    }

    private void AddFacing(List<int> t, int a, int b, int c, Vector3 outward)
    {
        var pa = _positions[a];
        var n = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        t.Add(a);
        if (Vector3.Dot(n, outward) >= 0f)
        {
            t.Add(b);
            t.Add(c);
        }
        else
        {
            t.Add(c);
            t.Add(b);
        }
    }

    /// <summary>A round frustum (same radius across both axes).</summary>
    public MeshBuilder Cylinder(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int sides, bool smooth = true) =>
        Frustum(from, to, new Vector2(radiusFrom), new Vector2(radiusTo), sides, smooth);

    /// <summary>A smooth ellipsoid (closed) with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder Ellipsoid(Vector3 center, Vector3 radii, int segments = 10, int rings = 6, bool smooth = true)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var t = Tris;
        if (!smooth)
        {
            for (var r = 0; r < rings; r++)
            {
                for (var s = 0; s < segments; s++)
                {
                    var p00 = EllipsoidPoint(center, radii, r, s, rings, segments);
                    var p01 = EllipsoidPoint(center, radii, r, s + 1, rings, segments);
                    var p10 = EllipsoidPoint(center, radii, r + 1, s, rings, segments);
                    var p11 = EllipsoidPoint(center, radii, r + 1, s + 1, rings, segments);
                    var outward = (p00 + p11) * 0.5f - center;
                    if (r == 0)
                    {
                        Triangle(p00, p10, p11, outward);
                    }
                    else if (r == rings - 1)
                    {
                        Triangle(p00, p01, p10, outward);
                    }
                    else
                    {
                        Quad(p00, p01, p11, p10, outward);
                    }
                }
            }

            return this;
        }

        var first = _positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var p = EllipsoidPoint(center, radii, r, s, rings, segments);
                var local = p - center;
                var n = MathEx.NormalizeSafe(new Vector3(local.X / (radii.X * radii.X), local.Y / (radii.Y * radii.Y), local.Z / (radii.Z * radii.Z)), MathEx.Up);
                Vertex(p, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i00 = first + r * stride + s;
                var i01 = i00 + 1;
                var i10 = i00 + stride;
                var i11 = i10 + 1;
                if (r != 0)
                {
                    AddOriented(t, i00, i01, i11, center);
                }

                if (r != rings - 1)
                {
                    AddOriented(t, i00, i11, i10, center);
                }
            }
        }

        return this;
    }

    public MeshBuilder Sphere(Vector3 center, float radius, int segments = 10, int rings = 6) =>
        Ellipsoid(center, new Vector3(radius), segments, rings);

    private void AddOriented(List<int> t, int a, int b, int c, Vector3 centerPrimitive)
    {
        var pa = _positions[a];
        var n = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (n.LengthSquared() < 1e-14f)
        {
            return; // degenerate sliver at a pole
        }

        var outward = pa - Vector3.Transform(centerPrimitive, Transform);
        if (Vector3.Dot(n, outward) >= 0f)
        {
            t.Add(a);
            t.Add(b);
            t.Add(c);
        }
        else
        {
            t.Add(a);
            t.Add(c);
            t.Add(b);
        }
    }

    private static Vector3 EllipsoidPoint(Vector3 c, Vector3 r, int ring, int seg, int rings, int segments)
    {
        // The poles are exact: sin(π) is not zero in floats, and a pole ring of near-equal points never welds.
        if (ring <= 0 || ring >= rings)
        {
            return c + new Vector3(0, ring <= 0 ? r.Y : -r.Y, 0);
        }

        var v = MathF.PI * ring / rings;
        var u = MathF.Tau * (seg % segments) / segments;
        var sv = MathF.Sin(v);
        return c + new Vector3(MathF.Cos(u) * sv * r.X, MathF.Cos(v) * r.Y, MathF.Sin(u) * sv * r.Z);
    }

    /// <summary>Appends another builder's geometry (same sub-mesh indices).</summary>
    public void Append(MeshBuilder other)
    {
        var o = _positions.Count;
        _positions.AddRange(other._positions);
        _normals.AddRange(other._normals);
        _colors.AddRange(other._colors);
        _uvs.AddRange(other._uvs);
        _weights.AddRange(other._weights);
        for (var s = 0; s < other._subMeshes.Count; s++)
        {
            while (_subMeshes.Count <= s)
            {
                _subMeshes.Add(new List<int>());
            }

            foreach (var i in other._subMeshes[s])
            {
                _subMeshes[s].Add(i + o);
            }
        }
    }

    /// <summary>The finished mesh; with <paramref name="bindPoses"/> it carries bone weights for skinning.</summary>
    public Mesh ToMesh(string name, Matrix4x4[]? bindPoses = null)
    {
        var m = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            UV = _uvs.ToArray(),
        };
        if (bindPoses != null)
        {
            m.BoneWeights = _weights.ToArray();
            m.BindPoses = bindPoses;
        }

        m.SubMeshCountSet = _subMeshes.Count;
        for (var s = 0; s < _subMeshes.Count; s++)
        {
            m.SetTriangles(_subMeshes[s].ToArray(), s);
        }

        m.RecalculateBounds();
        m.MarkChanged();
        return m;
    }
}
