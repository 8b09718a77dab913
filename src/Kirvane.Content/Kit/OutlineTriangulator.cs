using System.Numerics;

namespace Kirvane.Content.Kit;

/// <summary>
/// Flat outlines for extrusions: cleaned to a counter-clockwise ring without repeated or collinear corners, then
/// split into triangles by ear clipping, so concave shapes (bolts, stars, notched signs) fill without overlaps.
/// </summary>
internal static class OutlineTriangulator
{
    /// <summary>
    /// The outline counter-clockwise without repeated corners or corners on a straight run (those would leave
    /// slivers with no area); false when nothing with area is left.
    /// </summary>
    public static bool Clean(ReadOnlySpan<Vector2> outline, List<Vector2> ring)
    {
        ring.Clear();
        var extent = 0f;
        foreach (var p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                return false;
            }

            extent = MathF.Max(extent, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
            if (ring.Count == 0 || ring[^1] != p)
            {
                ring.Add(p);
            }
        }

        while (ring.Count > 1 && ring[0] == ring[^1])
        {
            ring.RemoveAt(ring.Count - 1);
        }

        var eps = 1e-6f * MathF.Max(extent * extent, 1e-12f);
        for (var changed = true; changed && ring.Count >= 3;)
        {
            changed = false;
            for (var i = 0; i < ring.Count && ring.Count >= 3; i++)
            {
                var a = ring[(i + ring.Count - 1) % ring.Count];
                var b = ring[i];
                var c = ring[(i + 1) % ring.Count];
                if (MathF.Abs(Cross(b - a, c - b)) <= eps)
                {
                    ring.RemoveAt(i);
                    changed = true;
                    i--;
                }
            }
        }

        if (ring.Count < 3)
        {
            return false;
        }

        var area = 0f;
        for (var i = 0; i < ring.Count; i++)
        {
            area += Cross(ring[i], ring[(i + 1) % ring.Count]);
        }

        if (MathF.Abs(area) <= eps)
        {
            return false;
        }

        if (area < 0f)
        {
            ring.Reverse();
        }

        return true;
    }

    /// <summary>Triangles (counter-clockwise index triples into <paramref name="ring"/>) covering a cleaned outline.</summary>
    public static void Triangulate(List<Vector2> ring, List<int> triangles)
    {
        triangles.Clear();
        var left = new List<int>(ring.Count);
        for (var i = 0; i < ring.Count; i++)
        {
            left.Add(i);
        }

        while (left.Count > 3)
        {
            var best = -1;
            var bestTurn = float.NegativeInfinity;
            for (var i = 0; i < left.Count; i++)
            {
                var turn = Turn(ring, left, i);
                if (turn > 0f && IsEar(ring, left, i))
                {
                    best = i;
                    break;
                }

                if (turn > bestTurn)
                {
                    bestTurn = turn;
                    best = i;
                }
            }

            // Without an ear (only for self-crossing input) the sharpest convex corner goes, so this always ends.
            var n = left.Count;
            triangles.Add(left[(best + n - 1) % n]);
            triangles.Add(left[best]);
            triangles.Add(left[(best + 1) % n]);
            left.RemoveAt(best);
        }

        triangles.Add(left[0]);
        triangles.Add(left[1]);
        triangles.Add(left[2]);
    }

    private static float Turn(List<Vector2> ring, List<int> left, int i)
    {
        var n = left.Count;
        var a = ring[left[(i + n - 1) % n]];
        var b = ring[left[i]];
        var c = ring[left[(i + 1) % n]];
        return Cross(b - a, c - b);
    }

    private static bool IsEar(List<Vector2> ring, List<int> left, int i)
    {
        var n = left.Count;
        var ia = left[(i + n - 1) % n];
        var ib = left[i];
        var ic = left[(i + 1) % n];
        Vector2 a = ring[ia], b = ring[ib], c = ring[ic];
        for (var k = 0; k < n; k++)
        {
            var p = ring[left[k]];
            if (left[k] == ia || left[k] == ib || left[k] == ic || p == a || p == b || p == c)
            {
                continue;
            }

            // Corners on the ear's border count as inside: clipping there would cut the outline.
            if (Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
