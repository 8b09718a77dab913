using System.Numerics;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// Ear clipping of counter-clockwise outlines with clockwise holes over a shared point table. Holes are joined to
/// the outline by a bridge to the nearest visible outline vertex; every point of every ring ends up in a triangle
/// (collinear ones included), so the triangles meet the loop's edges exactly. Only vertices that are not strictly
/// convex can spoil an ear, so only those are tested: a convex outline costs O(n). Buffers are reused.
/// </summary>
internal sealed class CapTriangulator
{
    // Corners flatter than this (sine of the turn) are not clipped: on a straight run of outline points they
    // would only make slivers; they end up in triangles with a vertex off the run instead.
    private const float ConvexSine = 1e-3f;

    private Vector2[] _points = [];
    private int[] _pid = new int[64];
    private int[] _prev = new int[64];
    private int[] _next = new int[64];
    private bool[] _removed = new bool[64];
    private bool[] _blocker = new bool[64];
    private int[] _blockers = new int[64];
    private int _blockerCount;

    // Blockers present when clipping starts are binned into a grid so an ear looks only at its neighbourhood
    // (a polygon sliced from a tessellated surface has many slightly reflex corners).
    private int[] _cellStart = new int[65];
    private int[] _cellItems = new int[64];
    private int _grid;
    private Vector2 _gridMin;
    private Vector2 _gridInvCell;
    private int _nodeCount;
    private float _epsArea;
    private float _epsDist;
    private bool _strictDiagonal = true;
    private float _diagonalCrossTolerance, _diagonalInvLength2, _diagonalEndMargin;

    internal int[] Triangles = new int[192];
    internal int TriangleIndexCount;

    /// <summary>Starts a new cap over <paramref name="points"/>; <paramref name="extent"/> is the cap's size.</summary>
    public void Reset(Vector2[] points, float extent)
    {
        _points = points;
        _nodeCount = 0;
        TriangleIndexCount = 0;
        _epsArea = 1e-12f * MathF.Max(extent * extent, 1e-12f);
        _epsDist = 1e-6f * extent;
    }

    /// <summary>Adds a ring of point ids; returns its first node.</summary>
    public int AddRing(ReadOnlySpan<int> ids)
    {
        EnsureNodes(_nodeCount + ids.Length + 2);
        var first = _nodeCount;
        for (var i = 0; i < ids.Length; i++)
        {
            var n = _nodeCount++;
            _pid[n] = ids[i];
            _removed[n] = false;
            _prev[n] = i == 0 ? first + ids.Length - 1 : n - 1;
            _next[n] = i == ids.Length - 1 ? first : n + 1;
        }

        return first;
    }

    /// <summary>Joins the hole ring starting at <paramref name="hole"/> into the outline ring at <paramref name="outer"/>.</summary>
    public bool BridgeHole(int outer, int hole, ReadOnlySpan<int> otherHoles)
    {
        // The hole's rightmost point: a bridge from it rarely crosses the hole itself.
        var m = hole;
        for (var n = _next[hole]; n != hole; n = _next[n])
        {
            var pn = _points[_pid[n]];
            var pm = _points[_pid[m]];
            if (pn.X > pm.X || (pn.X == pm.X && pn.Y > pm.Y))
            {
                m = n;
            }
        }

        var mp = _points[_pid[m]];
        var best = -1;
        var bestDist = float.MaxValue;
        var v = outer;
        do
        {
            var vp = _points[_pid[v]];
            var dist = Vector2.DistanceSquared(vp, mp);
            if (dist < bestDist && LocallyInside(v, mp) && !CrossesRing(outer, vp, mp, _pid[v], _pid[m])
                && !CrossesRing(hole, vp, mp, _pid[v], _pid[m]) && !CrossesAny(otherHoles, vp, mp, _pid[v], _pid[m]))
            {
                best = v;
                bestDist = dist;
            }

            v = _next[v];
        }
        while (v != outer);

        if (best < 0)
        {
            return false;
        }

        EnsureNodes(_nodeCount + 2);
        var v2 = _nodeCount++;
        var m2 = _nodeCount++;
        _pid[v2] = _pid[best];
        _pid[m2] = _pid[m];
        _removed[v2] = false;
        _removed[m2] = false;
        var vn = _next[best];
        var mprev = _prev[m];
        _next[best] = m;
        _prev[m] = best;
        _next[mprev] = m2;
        _prev[m2] = mprev;
        _next[m2] = v2;
        _prev[v2] = m2;
        _next[v2] = vn;
        _prev[vn] = v2;
        return true;
    }

    /// <summary>Clips the ring at <paramref name="start"/> into counter-clockwise triangles of point ids.</summary>
    public void Triangulate(int start)
    {
        var remaining = 0;
        _blockerCount = 0;
        var node = start;
        do
        {
            remaining++;
            var b = !IsConvex(node);
            _blocker[node] = b;
            if (b)
            {
                AddBlocker(node);
            }

            node = _next[node];
        }
        while (node != start);

        BuildGrid();
        EnsureTriangles(TriangleIndexCount + 3 * remaining);
        var stall = 0;
        node = start;
        while (remaining > 3)
        {
            var p = _prev[node];
            var nx = _next[node];
            if (!_blocker[node] && !AnyBlockerInside(p, node, nx))
            {
                Clip(node);
                remaining--;
                stall = 0;
                // Skipping one keeps the ears small and local instead of fanning from one corner.
                node = _next[nx];
                continue;
            }

            node = nx;
            if (++stall > remaining)
            {
                // No clean ear left (overlapping or badly degenerate outline): take the most convex corner so
                // the cap still closes.
                var forced = CleanestCorner(node);
                if (forced < 0)
                {
                    return;
                }

                node = _next[forced];
                Clip(forced);
                remaining--;
                stall = 0;
            }
        }

        // The last corner closes the cap even when it is a sliver; only a turn the wrong way is dropped.
        if (remaining == 3 && Cross(_points[_pid[_prev[node]]], _points[_pid[node]], _points[_pid[_next[node]]]) > 0f)
        {
            Emit(_prev[node], node, _next[node]);
        }
    }

    private void Clip(int node)
    {
        var p = _prev[node];
        var nx = _next[node];
        Emit(p, node, nx);
        _removed[node] = true;
        _next[p] = nx;
        _prev[nx] = p;
        Reclassify(p);
        Reclassify(nx);
    }

    private void Reclassify(int node)
    {
        var b = !IsConvex(node);
        if (b == _blocker[node])
        {
            return;
        }

        _blocker[node] = b;
        if (b)
        {
            AddBlocker(node);
        }
    }

    private void Emit(int a, int b, int c)
    {
        EnsureTriangles(TriangleIndexCount + 3);
        Triangles[TriangleIndexCount++] = _pid[a];
        Triangles[TriangleIndexCount++] = _pid[b];
        Triangles[TriangleIndexCount++] = _pid[c];
    }

    /// <summary>
    /// When no corner passes the strict test: the corner with positive turn whose ear holds no other point
    /// (ignoring the grazing rule), preferring fat ears; failing that the most convex corner.
    /// </summary>
    private int CleanestCorner(int start)
    {
        var best = -1;
        var bestQuality = 0f;
        var n = start;
        _strictDiagonal = false;
        do
        {
            var a = _points[_pid[_prev[n]]];
            var b = _points[_pid[n]];
            var c = _points[_pid[_next[n]]];
            var cross = Cross(a, b, c);
            if (cross > _epsArea)
            {
                var perimeter = Vector2.Distance(a, b) + Vector2.Distance(b, c) + Vector2.Distance(c, a);
                var quality = cross / (perimeter * perimeter);
                if (quality > bestQuality && !AnyBlockerInside(_prev[n], n, _next[n]))
                {
                    best = n;
                    bestQuality = quality;
                }
            }

            n = _next[n];
        }
        while (n != start);

        _strictDiagonal = true;
        return best >= 0 ? best : MostConvex(start);
    }

    private int MostConvex(int start)
    {
        var best = -1;
        var bestCross = 0f;
        var n = start;
        do
        {
            var c = Cross(_points[_pid[_prev[n]]], _points[_pid[n]], _points[_pid[_next[n]]]);
            if (c > _epsArea && c > bestCross)
            {
                best = n;
                bestCross = c;
            }

            n = _next[n];
        }
        while (n != start);

        return best;
    }

    private bool IsConvex(int node)
    {
        var a = _points[_pid[_prev[node]]];
        var b = _points[_pid[node]];
        var c = _points[_pid[_next[node]]];
        var e1 = b - a;
        var e2 = c - b;
        var cross = e1.X * e2.Y - e1.Y * e2.X;
        if (cross <= _epsArea || cross * cross <= ConvexSine * ConvexSine * e1.LengthSquared() * e2.LengthSquared())
        {
            return false;
        }

        // The corner must also stand off the line through its neighbours by more than rounding: points on a
        // straight run (where the cut crosses an earlier flat cap) wobble by that much either way.
        var chord = c - a;
        return cross * cross > _epsDist * _epsDist * chord.LengthSquared();
    }

    private bool AnyBlockerInside(int p, int i, int n)
    {
        var pa = _pid[p];
        var pb = _pid[i];
        var pc = _pid[n];
        var a = _points[pa];
        var b = _points[pb];
        var c = _points[pc];
        SetDiagonal(a, c);
        if (_grid > 0)
        {
            var pad = new Vector2(_epsDist);
            var lo = Vector2.Min(a, Vector2.Min(b, c)) - pad;
            var hi = Vector2.Max(a, Vector2.Max(b, c)) + pad;
            var x0 = CellOf(lo.X, _gridMin.X, _gridInvCell.X);
            var x1 = CellOf(hi.X, _gridMin.X, _gridInvCell.X);
            var y0 = CellOf(lo.Y, _gridMin.Y, _gridInvCell.Y);
            var y1 = CellOf(hi.Y, _gridMin.Y, _gridInvCell.Y);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var cell = y * _grid + x;
                    for (var j = _cellStart[cell]; j < _cellStart[cell + 1]; j++)
                    {
                        var node = _cellItems[j];
                        if (_removed[node] || !_blocker[node])
                        {
                            continue;
                        }

                        var id = _pid[node];
                        if (id != pa && id != pb && id != pc && InTriangle(a, b, c, _points[id]))
                        {
                            return true;
                        }
                    }
                }
            }
        }

        var k = 0;
        while (k < _blockerCount)
        {
            var node = _blockers[k];
            if (_removed[node] || !_blocker[node])
            {
                _blockers[k] = _blockers[--_blockerCount];
                continue;
            }

            k++;
            var id = _pid[node];
            if (id == pa || id == pb || id == pc)
            {
                continue;
            }

            if (InTriangle(a, b, c, _points[id]))
            {
                return true;
            }
        }

        return false;
    }

    // Inside (or on) the ear, or within rounding distance of its new diagonal c → a away from the diagonal's
    // ends: an ear whose diagonal grazes a point of a straight run would leave a zero-width gap along that run.
    private bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 q)
    {
        var ca = Cross(c, a, q);
        if (Cross(a, b, q) >= -_epsArea && Cross(b, c, q) >= -_epsArea && ca >= -_epsArea)
        {
            return true;
        }

        if (!_strictDiagonal || MathF.Abs(ca) >= _diagonalCrossTolerance)
        {
            return false;
        }

        var t = Vector2.Dot(q - c, a - c) * _diagonalInvLength2;
        return t > _diagonalEndMargin && t < 1f - _diagonalEndMargin;
    }

    private void SetDiagonal(Vector2 a, Vector2 c)
    {
        var len2 = Vector2.DistanceSquared(a, c);
        var len = MathF.Sqrt(len2);
        _diagonalCrossTolerance = _epsDist * len;
        _diagonalInvLength2 = len2 > 0f ? 1f / len2 : 0f;
        _diagonalEndMargin = len > 0f ? _epsDist / len : 1f;
    }

    private int CellOf(float v, float min, float inv) => Math.Clamp((int)((v - min) * inv), 0, _grid - 1);

    private void BuildGrid()
    {
        _grid = 0;
        if (_blockerCount < 24)
        {
            return;
        }

        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < _blockerCount; i++)
        {
            var p = _points[_pid[_blockers[i]]];
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }

        var g = Math.Clamp((int)MathF.Sqrt(_blockerCount * 2f), 1, 64);
        _grid = g;
        _gridMin = lo;
        var size = Vector2.Max(hi - lo, new Vector2(1e-20f));
        _gridInvCell = new Vector2(g / size.X, g / size.Y) * 0.9999f;
        var cells = g * g;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        }

        if (_cellItems.Length < _blockerCount)
        {
            _cellItems = new int[Math.Max(_blockerCount, _cellItems.Length * 2)];
        }

        Array.Clear(_cellStart, 0, cells + 1);
        for (var i = 0; i < _blockerCount; i++)
        {
            var p = _points[_pid[_blockers[i]]];
            _cellStart[CellOf(p.Y, lo.Y, _gridInvCell.Y) * g + CellOf(p.X, lo.X, _gridInvCell.X) + 1]++;
        }

        for (var c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        // Fill using the starts as cursors, then shift them back.
        for (var i = 0; i < _blockerCount; i++)
        {
            var p = _points[_pid[_blockers[i]]];
            var cell = CellOf(p.Y, lo.Y, _gridInvCell.Y) * g + CellOf(p.X, lo.X, _gridInvCell.X);
            _cellItems[_cellStart[cell]++] = _blockers[i];
        }

        for (var c = cells; c > 0; c--)
        {
            _cellStart[c] = _cellStart[c - 1];
        }

        _cellStart[0] = 0;

        // Later blockers (rare) go to the plain list.
        _blockerCount = 0;
    }

    private void AddBlocker(int node)
    {
        if (_blockerCount == _blockers.Length)
        {
            Array.Resize(ref _blockers, _blockers.Length * 2);
        }

        _blockers[_blockerCount++] = node;
    }

    private bool LocallyInside(int v, Vector2 target)
    {
        var a = _points[_pid[_prev[v]]];
        var b = _points[_pid[v]];
        var c = _points[_pid[_next[v]]];
        if (Cross(a, b, c) >= 0f)
        {
            return Cross(b, c, target) > 0f && Cross(a, b, target) > 0f;
        }

        return Cross(b, c, target) > 0f || Cross(a, b, target) > 0f;
    }

    private bool CrossesRing(int start, Vector2 p, Vector2 q, int pidP, int pidQ)
    {
        var n = start;
        do
        {
            var nx = _next[n];
            var ia = _pid[n];
            var ib = _pid[nx];
            if (ia != pidP && ia != pidQ && ib != pidP && ib != pidQ && SegmentsCross(p, q, _points[ia], _points[ib]))
            {
                return true;
            }

            n = nx;
        }
        while (n != start);

        return false;
    }

    private bool CrossesAny(ReadOnlySpan<int> rings, Vector2 p, Vector2 q, int pidP, int pidQ)
    {
        foreach (var r in rings)
        {
            if (CrossesRing(r, p, q, pidP, pidQ))
            {
                return true;
            }
        }

        return false;
    }

    private static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = Cross(q1, q2, p1);
        var d2 = Cross(q1, q2, p2);
        var d3 = Cross(p1, p2, q1);
        var d4 = Cross(p1, p2, q2);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private void EnsureNodes(int count)
    {
        if (_pid.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _pid.Length * 2);
        Array.Resize(ref _pid, size);
        Array.Resize(ref _prev, size);
        Array.Resize(ref _next, size);
        Array.Resize(ref _removed, size);
        Array.Resize(ref _blocker, size);
    }

    private void EnsureTriangles(int count)
    {
        if (Triangles.Length < count)
        {
            Array.Resize(ref Triangles, Math.Max(count, Triangles.Length * 2));
        }
    }
}
