/*
 * Measures triangle meshes for the cutting tests: whether the surface closes, how much it
 * encloses, which triangles have almost no area, and whether normals and UVs are usable. The
 * methods are static, hold no state and only read the mesh. A test asserts on a number or flag and
 * can add the text of a Describe method to its failure message. Closedness compares corners by
 * exact float position, not by index, because several vertices may share one point.
 */
using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Tests.Slicing;

/// <summary>Geometric checks on cut results: closedness by welded position, signed volume, degenerate triangles.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Directed edges (welded by exact position) that are not matched by exactly one opposite edge, plus triangles
    /// with two corners at one point (their edges would pair with each other): zero for a closed, consistently
    /// wound 2-manifold surface.
    /// </summary>
    public static int UnmatchedEdges(Mesh mesh)
    {
        // Keyed by end positions in order. In a sound surface an edge appears once as (a, b) and
        // once as (b, a), from its neighbour. An edge on a hole has no way back and adds 1; an
        // edge shared by three triangles, two one way and one the other, adds 2, as both
        // directions fail the test below.
        var count = new Dictionary<(Vector3, Vector3), int>();
        var bad = 0;
        var tris = mesh.Triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var a = mesh.Vertices[tris[t]];
            var b = mesh.Vertices[tris[t + 1]];
            var c = mesh.Vertices[tris[t + 2]];
            if (a == b || b == c || c == a)
            {
                bad++;
                continue;
            }

            foreach (var e in new[] { (a, b), (b, c), (c, a) })
            {
                count[e] = count.GetValueOrDefault(e) + 1;
            }
        }

        foreach (var ((a, b), n) in count)
        {
            if (n != 1 || count.GetValueOrDefault((b, a)) != 1)
            {
                bad++;
            }
        }

        return bad;
    }

    /// <summary>The edges <see cref="UnmatchedEdges"/> counts, with the triangles that use them (for failure messages).</summary>
    public static string DescribeUnmatched(Mesh mesh, int limit = 6)
    {
        var uses = new Dictionary<(Vector3, Vector3), List<string>>();
        var sb = new System.Text.StringBuilder();
        // Goes submesh by submesh so the text can give a triangle's index within its own submesh.
        // Degenerate triangles use up the limit first; edges get what is left.
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var t = 0; t < tris.Length; t += 3)
            {
                var a = mesh.Vertices[tris[t]];
                var b = mesh.Vertices[tris[t + 1]];
                var c = mesh.Vertices[tris[t + 2]];
                if (a == b || b == c || c == a)
                {
                    if (limit-- > 0)
                    {
                        sb.Append($"[sub {s} #{t / 3} has two corners at one point: {a:R} {b:R} {c:R}] ");
                    }

                    continue;
                }

                foreach (var e in new[] { (a, b), (b, c), (c, a) })
                {
                    if (!uses.TryGetValue(e, out var list))
                    {
                        uses[e] = list = new List<string>();
                    }

                    list.Add($"sub {s} #{t / 3} ({tris[t]},{tris[t + 1]},{tris[t + 2]}) area {Vector3.Cross(b - a, c - a).Length() / 2:E1}");
                }
            }
        }

        foreach (var ((a, b), list) in uses)
        {
            var back = uses.GetValueOrDefault((b, a))?.Count ?? 0;
            if ((list.Count != 1 || back != 1) && limit-- > 0)
            {
                sb.Append($"[{a:R} -> {b:R}: {list.Count} forward, {back} back; {string.Join(", ", list)}] ");
            }
        }

        return sb.ToString();
    }

    /// <summary>Enclosed volume (positive for outward winding).</summary>
    public static double Volume(Mesh mesh)
    {
        // Sums signed tetrahedra from the origin, six times their volume each. For the corner
        // tetrahedron with legs of 1, the slanted face gives 1 and the three faces through the
        // origin give 0, so the result is 1/6. The choice of origin cancels out only if the
        // surface is closed.
        double v = 0;
        var tris = mesh.Triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var a = mesh.Vertices[tris[t]];
            var b = mesh.Vertices[tris[t + 1]];
            var c = mesh.Vertices[tris[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c));
        }

        // (b - a) × (c - a) outward gives a positive triple product sum for a closed surface.
        return v / 6.0;
    }

    public static string DescribeDegenerate(Mesh mesh, float minArea = 1e-10f)
    {
        var tris = mesh.Triangles;
        var sb = new System.Text.StringBuilder();
        for (var t = 0; t < tris.Length; t += 3)
        {
            var a = mesh.Vertices[tris[t]];
            var b = mesh.Vertices[tris[t + 1]];
            var c = mesh.Vertices[tris[t + 2]];
            var area = Vector3.Cross(b - a, c - a).Length() * 0.5f;
            if (area < minArea)
            {
                // Finds the submesh by taking mesh.Triangles as the submeshes' lists end to end.
                // With lengths 36 and 6, t = 36 fails 36 < 36, start becomes 36, and 36 < 42 picks
                // submesh 1.
                var sub = 0;
                var start = 0;
                for (var s = 0; s < mesh.SubMeshCount; s++)
                {
                    if (t < start + mesh.GetTriangles(s).Length) { sub = s; break; }
                    start += mesh.GetTriangles(s).Length;
                }

                sb.Append($"[sub {sub} area {area:E2} {a} {b} {c}] ");
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Counts by area, so three distinct corners on one line are counted here, though
    /// UnmatchedEdges does not reject them for that. minArea is absolute, not relative to the
    /// mesh's size.
    /// </summary>
    public static int DegenerateTriangles(Mesh mesh, float minArea = 1e-10f)
    {
        var bad = 0;
        var tris = mesh.Triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var a = mesh.Vertices[tris[t]];
            var b = mesh.Vertices[tris[t + 1]];
            var c = mesh.Vertices[tris[t + 2]];
            if (Vector3.Cross(b - a, c - a).Length() * 0.5f < minArea)
            {
                bad++;
            }
        }

        return bad;
    }

    /// <summary>
    /// Looks at normals (finite, length 1 within 1e-3) and UVs (finite). A mesh without one of
    /// these gets an empty span and passes that part.
    /// </summary>
    public static bool AllFinite(Mesh mesh)
    {
        foreach (var n in mesh.HasNormals ? mesh.Normals.AsSpan(0, mesh.VertexCount) : [])
        {
            // The finite tests are needed beside the length test: a NaN length compares false with
            // 1e-3 and would pass.
            if (!float.IsFinite(n.X) || !float.IsFinite(n.Y) || !float.IsFinite(n.Z) || MathF.Abs(n.Length() - 1f) > 1e-3f)
            {
                return false;
            }
        }

        foreach (var uv in mesh.HasUV ? mesh.UV.AsSpan(0, mesh.VertexCount) : [])
        {
            if (!float.IsFinite(uv.X) || !float.IsFinite(uv.Y))
            {
                return false;
            }
        }

        return true;
    }
}
