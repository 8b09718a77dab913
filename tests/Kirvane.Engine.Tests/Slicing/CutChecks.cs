using System.Numerics;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;
using Xunit;

namespace Kirvane.Engine.Tests.Slicing;

/// <summary>
/// What every cut of a closed mesh must give: two closed 2-manifold halves (edges welded by exact position, each
/// met exactly once in each direction, also in the cut plane), volumes that add up to the input's, every vertex on
/// its side and the new cap in the plane.
/// Shared with the content tests, which cut the kit's templates.
/// </summary>
internal static class CutChecks
{
    /// <summary>
    /// Cuts <paramref name="mesh"/> (or the arrays already in <paramref name="input"/>) and checks the result;
    /// returns the two halves' volumes (negative, positive).
    /// </summary>
    public static (double Negative, double Positive) AssertSoundCut(MeshCutter cutter, MeshCutInput input, MeshCutResult result, Mesh mesh, Plane plane, string context)
    {
        Assert.True(cutter.Cut(input, plane, result), context);
        Assert.False(result.HadOpenEdges, $"{context}: open edges reported");
        var neg = result.Negative.ToMesh("negative");
        var pos = result.Positive.ToMesh("positive");
        var origin = Centre(mesh.GetVertices().ToArray());
        var total = Volume(mesh, origin);
        var vn = Volume(neg, origin);
        var vp = Volume(pos, origin);
        Assert.True(Math.Abs(vn + vp - total) <= 1e-5 * Math.Abs(total), $"{context}: volumes {vn} + {vp} = {vn + vp}, input {total}");
        var unit = result.Plane;
        var scale = Scale(mesh.GetVertices().ToArray());
        var skin = input.BindPositions != null ? input.SkinMatrices : null;
        var tolerance = (skin != null ? 1e-4 : 1e-5) * scale;
        foreach (var (side, name) in new[] { (neg, "negative"), (pos, "positive") })
        {
            var bad = MeshChecks.UnmatchedEdges(side);
            Assert.True(bad == 0, $"{context}: {name} half has {bad} edges not met exactly once each way, or triangles with two corners at one point: {MeshChecks.DescribeUnmatched(side)}");
        }

        CheckSide(result.Negative, neg, unit, skin, -1, tolerance, context);
        CheckSide(result.Positive, pos, unit, skin, 1, tolerance, context);
        return (vn, vp);
    }

    private static void CheckSide(MeshCutSide side, Mesh m, Plane plane, Matrix4x4[]? skin, int sign, double tolerance, string context)
    {
        for (var i = 0; i < m.VertexCount; i++)
        {
            var d = Distance(plane, Posed(m, i, skin));
            Assert.True(sign * d >= -tolerance, $"{context}: vertex {i} of the {(sign < 0 ? "negative" : "positive")} half lies {d} from the plane, on the wrong side");
        }

        var cap = m.GetTriangles(side.CapSubMesh);
        for (var k = cap.Length - 3 * side.CapTriangleCount; k < cap.Length; k++)
        {
            var d = Distance(plane, Posed(m, cap[k], skin));
            Assert.True(Math.Abs(d) <= tolerance, $"{context}: a cap corner lies {d} off the plane");
        }
    }

    private static Vector3 Posed(Mesh m, int i, Matrix4x4[]? skin)
    {
        var p = m.Vertices[i];
        if (skin == null)
        {
            return p;
        }

        var w = m.BoneWeights[i];
        var blended = skin[w.Bone0] * w.Weight0;
        if (w.Weight1 > 0f)
        {
            blended += skin[w.Bone1] * w.Weight1;
        }

        if (w.Weight2 > 0f)
        {
            blended += skin[w.Bone2] * w.Weight2;
        }

        if (w.Weight3 > 0f)
        {
            blended += skin[w.Bone3] * w.Weight3;
        }

        return Vector3.Transform(p, blended);
    }

    private static double Distance(Plane plane, Vector3 p) =>
        (double)plane.Normal.X * p.X + (double)plane.Normal.Y * p.Y + (double)plane.Normal.Z * p.Z + plane.D;

    /// <summary>Enclosed volume about <paramref name="origin"/> (positive for outward winding), in double.</summary>
    public static double Volume(Mesh mesh, Vector3 origin)
    {
        double v = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = mesh.Vertices[tris[t]] - origin;
                var b = mesh.Vertices[tris[t + 1]] - origin;
                var c = mesh.Vertices[tris[t + 2]] - origin;
                v += a.X * ((double)b.Y * c.Z - (double)b.Z * c.Y) + a.Y * ((double)b.Z * c.X - (double)b.X * c.Z) + a.Z * ((double)b.X * c.Y - (double)b.Y * c.X);
            }
        }

        return v / 6.0;
    }

    public static Vector3 Centre(Vector3[] points)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }

        return (lo + hi) * 0.5f;
    }

    /// <summary>Size of the mesh plus its distance from the origin: what single-precision rounding scales with.</summary>
    public static double Scale(Vector3[] points)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in points)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }

        return (hi - lo).Length() + ((hi + lo) * 0.5f).Length();
    }

    /// <summary>
    /// The plane families that catch a cutter out, for a mesh's vertices and triangles: random planes through its
    /// body, planes through random vertices and random points of edges, planes of random faces (exact, and tilted by
    /// 1e-7 … 1e-3 about a point of the face) and planes that just miss it.
    /// </summary>
    public static IEnumerable<(string Kind, Plane Plane)> Planes(Mesh mesh, int seed, int count)
    {
        var rng = new Random(seed);
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var centre = Centre(v);
        var size = (float)Scale(v);
        for (var i = 0; i < count; i++)
        {
            var n = RandomDirection(rng);
            switch (i % 6)
            {
                case 0:
                {
                    var p = v[rng.Next(v.Length)];
                    var q = Vector3.Lerp(centre, p, (float)rng.NextDouble());
                    yield return ("through the body", Through(n, q));
                    break;
                }

                case 1:
                    yield return ("through a vertex", Through(n, v[rng.Next(v.Length)]));
                    break;
                case 2:
                {
                    var t = rng.Next(tris.Length / 3) * 3;
                    var k = rng.Next(3);
                    var p = Vector3.Lerp(v[tris[t + k]], v[tris[t + (k + 1) % 3]], (float)rng.NextDouble());
                    yield return ("through an edge", Through(n, p));
                    break;
                }

                case 3:
                case 4:
                {
                    var t = rng.Next(tris.Length / 3) * 3;
                    var a = v[tris[t]];
                    var b = v[tris[t + 1]];
                    var c = v[tris[t + 2]];
                    var fn = Vector3.Cross(b - a, c - a);
                    if (fn.LengthSquared() == 0f)
                    {
                        yield return ("through a vertex", Through(n, a));
                        break;
                    }

                    fn = Vector3.Normalize(fn);
                    if (i % 6 == 3)
                    {
                        // Exactly the plane of the face: through one of its corners.
                        yield return ("coplanar with a face", Through(rng.Next(2) == 0 ? fn : -fn, a));
                        break;
                    }

                    var angle = (float)Math.Pow(10, -7 + 4 * rng.NextDouble());
                    var axis = Vector3.Normalize(Vector3.Cross(fn, n) + fn * 0f);
                    if (!float.IsFinite(axis.X))
                    {
                        axis = Vector3.Normalize(b - a);
                    }

                    var tilted = Vector3.Transform(fn, Quaternion.CreateFromAxisAngle(axis, angle));
                    var w = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
                    var p = (a * w.X + b * w.Y + c * w.Z) / (w.X + w.Y + w.Z + 1e-6f);
                    yield return ($"tilted {angle:E1} off a face", Through(tilted, p));
                    break;
                }

                default:
                {
                    // Just beyond the extreme vertex along n, or just inside it.
                    var far = float.MinValue;
                    foreach (var p in v)
                    {
                        far = MathF.Max(far, Vector3.Dot(p, n));
                    }

                    var offset = (rng.Next(2) == 0 ? 1 : -1) * size * (float)Math.Pow(10, -7 + 2 * rng.NextDouble());
                    yield return ("just missing", new Plane(n, -(far + offset)));
                    break;
                }
            }
        }
    }

    private static Plane Through(Vector3 n, Vector3 p) => new(n, -Vector3.Dot(n, p));

    private static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            var l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f)
            {
                return v / MathF.Sqrt(l);
            }
        }
    }
}
