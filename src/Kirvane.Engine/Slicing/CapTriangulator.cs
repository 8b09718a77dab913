namespace Kirvane.Engine.Slicing;

/// <summary>
/// Ear clipping of counter-clockwise outlines with clockwise holes over a shared table of double-precision points.
/// Holes are joined to the outline by a bridge to the nearest visible outline vertex; every point of every ring
/// ends up in a triangle (collinear and coincident ones included) and a ring of n corners always gives n - 2
/// triangles, so the triangles meet the loop's edges exactly whatever its shape: where no clean ear is left (a
/// sliver or a self-touching outline) the cleanest corner is clipped anyway. Only vertices that are not strictly
/// convex can spoil an ear, so only those are tested: a convex outline costs O(n). Buffers are reused.
/// </summary>
internal sealed class CapTriangulator
{
    // Corners flatter than this (sine of the turn) are not clipped first: on a straight run of outline points they
    // would only make slivers; they end up in triangles with a vertex off the run instead.
    private const double ConvexSine = 1e-3;

    private double[] _x = [];
    private double[] _y = [];
    private int[] _pid = new int[64];

    // Each ring node's coordinates, copied from the point table when the ring is added: the corner tests read
    // neighbours in ring order instead of chasing point ids.
    private double[] _vx = new double[64];
    private double[] _vy = new double[64];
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
    private double _gridMinX, _gridMinY;
    private double _gridInvX, _gridInvY;
    private int _nodeCount;
    private bool _bridged;
    private bool _convex;
    private double _epsArea;
    private double _epsDist;
    private bool _strictDiagonal = true;
    private double _diagonalCrossTolerance, _diagonalInvLength2, _diagonalEndMargin;

    // Where points of the outline repeat a place (the cut through a corner on the plane), a diagonal could join
    // the same two places twice, or join two places the cut surface already joins: an edge of four triangles.
    // Given the place of every point and the joins made so far, such ears wait (see Guard).
    private int[]? _place;
    private EdgeKeyMap? _joined;

    internal int[] Triangles = new int[192];
    internal int TriangleIndexCount;

    /// <summary>
    /// Set when a cap since the last <see cref="ClearDegenerate"/> needed a forced corner or closed with a flat
    /// triangle: the outline had points within rounding of each other, and repeated places may follow.
    /// </summary>
    internal bool Degenerate;

    public void ClearDegenerate() => Degenerate = false;

    /// <summary>
    /// Makes the next caps avoid diagonals between points at one place or between places already joined in
    /// <paramref name="joined"/> (keyed by <see cref="JoinKey"/> of <paramref name="place"/> ids); the diagonals
    /// made are added to it. Null turns the check off.
    /// </summary>
    public void Guard(int[]? place, EdgeKeyMap? joined)
    {
        _place = place;
        _joined = joined;
    }

    /// <summary>The key of the join between places <paramref name="a"/> and <paramref name="b"/> (either order).</summary>
    public static long JoinKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Starts a new cap over the points (<paramref name="x"/>, <paramref name="y"/>); <paramref name="extent"/> is the cap's size.</summary>
    public void Reset(double[] x, double[] y, double extent)
    {
        _x = x;
        _y = y;
        _nodeCount = 0;
        _bridged = false;
        TriangleIndexCount = 0;
        extent = Math.Max(extent, 1e-300);
        // Cut points carry single-precision rounding: these decide which corners count as flat, not whether the
        // cap closes.
        _epsArea = 1e-12 * extent * extent;
        _epsDist = 1e-6 * extent;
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
            _vx[n] = _x[ids[i]];
            _vy[n] = _y[ids[i]];
            _removed[n] = false;
            _prev[n] = i == 0 ? first + ids.Length - 1 : n - 1;
            _next[n] = i == ids.Length - 1 ? first : n + 1;
        }

        return first;
    }

    /// <summary>
    /// Joins the hole ring starting at <paramref name="hole"/> into the outline ring at <paramref name="outer"/>.
    /// Without a visible outline vertex the nearest one is taken: the bridge may then cross an edge, but the
    /// joined ring still closes. Returns whether the bridge was clean.
    /// </summary>
    public bool BridgeHole(int outer, int hole, ReadOnlySpan<int> otherHoles)
    {
        if (_place != null && SpliceAtSharedPoint(outer, hole))
        {
            return true;
        }

        // The hole's rightmost point: a bridge from it rarely crosses the hole itself.
        var m = hole;
        for (var n = _next[hole]; n != hole; n = _next[n])
        {
            var pn = _pid[n];
            var pm = _pid[m];
            if (_x[pn] > _x[pm] || (_x[pn] == _x[pm] && _y[pn] > _y[pm]))
            {
                m = n;
            }
        }

        var mp = _pid[m];
        var best = -1;
        var bestDist = double.MaxValue;
        var nearest = outer;
        var nearestDist = double.MaxValue;
        var v = outer;
        do
        {
            var vp = _pid[v];
            var dx = _x[vp] - _x[mp];
            var dy = _y[vp] - _y[mp];
            var dist = dx * dx + dy * dy;
            if (dist < nearestDist)
            {
                nearest = v;
                nearestDist = dist;
            }

            if (dist < bestDist && LocallyInside(v, mp) && DiagonalFree(v, m) && !CrossesRing(outer, vp, mp) && !CrossesRing(hole, vp, mp)
                && !CrossesAny(otherHoles, vp, mp))
            {
                best = v;
                bestDist = dist;
            }

            v = _next[v];
        }
        while (v != outer);

        var clean = best >= 0;
        if (!clean)
        {
            best = nearest;
        }

        _bridged = true;
        Join(best, m);
        EnsureNodes(_nodeCount + 2);
        var v2 = _nodeCount++;
        var m2 = _nodeCount++;
        _pid[v2] = _pid[best];
        _pid[m2] = _pid[m];
        _vx[v2] = _vx[best];
        _vy[v2] = _vy[best];
        _vx[m2] = _vx[m];
        _vy[m2] = _vy[m];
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
        return clean;
    }

    /// <summary>
    /// A hole that touches the outline (the cut through a corner on the plane) joins it at the shared point, with
    /// no bridge: the ring passes that point twice. A bridge there would have no length, and one anywhere else
    /// would meet the point's own diagonals.
    /// </summary>
    private bool SpliceAtSharedPoint(int outer, int hole)
    {
        var h = hole;
        do
        {
            var place = _place![_pid[h]];
            var v = outer;
            do
            {
                if (_place[_pid[v]] == place)
                {
                    var vn = _next[v];
                    var hn = _next[h];
                    _next[v] = hn;
                    _prev[hn] = v;
                    _next[h] = vn;
                    _prev[vn] = h;
                    _bridged = true;
                    return true;
                }

                v = _next[v];
            }
            while (v != outer);

            h = _next[h];
        }
        while (h != hole);

        return false;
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

        if (remaining < 3)
        {
            return;
        }

        // In a convex ring no corner can lie inside an ear: the usual section of a convex part skips the search.
        _convex = !_bridged && IsConvexRing(start);
        if (_convex)
        {
            _grid = 0;
            _blockerCount = 0;
        }
        else
        {
            BuildGrid();
        }

        EnsureTriangles(TriangleIndexCount + 3 * remaining);
        var stall = 0;
        node = start;
        if (_convex && _place == null)
        {
            node = ClipConvex(node, remaining);
            remaining = 3;
        }

        while (remaining > 3)
        {
            var p = _prev[node];
            var nx = _next[node];
            if (!_blocker[node] && !AnyBlockerInside(p, node, nx) && DiagonalFree(p, nx))
            {
                Join(p, nx);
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
                // No clean ear left (a sliver, a self-touching or badly degenerate outline): clip the cleanest
                // corner so the cap still closes.
                Degenerate = true;
                var forced = CleanestCorner(node);
                node = _next[forced];
                Join(_prev[forced], _next[forced]);
                Clip(forced);
                remaining--;
                stall = 0;
            }
        }

        // The last corner closes the cap, sliver or not.
        Degenerate |= Cross(_pid[_prev[node]], _pid[node], _pid[_next[node]]) <= _epsArea;
        Emit(_prev[node], node, _next[node]);
    }

    /// <summary>
    /// The clipping loop for a convex ring (room for every triangle made sure of): every corner that is not flat is
    /// an ear, and clipping one only sharpens its neighbours. Returns the node of the last triangle.
    /// </summary>
    private int ClipConvex(int node, int remaining)
    {
        var tris = Triangles;
        var w = TriangleIndexCount;
        var stall = 0;
        while (remaining > 3)
        {
            var nx = _next[node];
            if (!_blocker[node])
            {
                var p = _prev[node];
                tris[w] = _pid[p];
                tris[w + 1] = _pid[node];
                tris[w + 2] = _pid[nx];
                w += 3;
                _removed[node] = true;
                _next[p] = nx;
                _prev[nx] = p;
                if (_blocker[p])
                {
                    Reclassify(p);
                }

                if (_blocker[nx])
                {
                    Reclassify(nx);
                }

                remaining--;
                stall = 0;
                // Skipping one keeps the ears small and local instead of fanning from one corner.
                node = _next[nx];
                continue;
            }

            node = nx;
            if (++stall > remaining)
            {
                // Only flat corners left: the cleanest one closes the cap all the same.
                TriangleIndexCount = w;
                Degenerate = true;
                var forced = CleanestCorner(node);
                node = _next[forced];
                Clip(forced);
                tris = Triangles;
                w = TriangleIndexCount;
                remaining--;
                stall = 0;
            }
        }

        TriangleIndexCount = w;
        return node;
    }

    /// <summary>
    /// A ring with no corner turning right (beyond rounding) that winds once: the plane section of a convex part,
    /// flat runs of points included. Its edge directions change sign at most twice in each axis.
    /// </summary>
    private bool IsConvexRing(int start)
    {
        int signX = 0, signY = 0, firstX = 0, firstY = 0, changesX = 0, changesY = 0;
        var epsDist2 = _epsDist * _epsDist;
        var n = start;
        do
        {
            var a = _prev[n];
            var c = _next[n];
            double ax = _vx[a], ay = _vy[a], bx = _vx[n], by = _vy[n], cx = _vx[c], cy = _vy[c];
            var cross = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
            // A right turn no further off the line through its neighbours than the cut points' rounding is flat.
            if (cross < -_epsArea && cross * cross > epsDist2 * ((cx - ax) * (cx - ax) + (cy - ay) * (cy - ay)))
            {
                return false;
            }

            var sx = Math.Sign(cx - bx);
            var sy = Math.Sign(cy - by);
            if (sx != 0)
            {
                changesX += signX != 0 && sx != signX ? 1 : 0;
                firstX = firstX == 0 ? sx : firstX;
                signX = sx;
            }

            if (sy != 0)
            {
                changesY += signY != 0 && sy != signY ? 1 : 0;
                firstY = firstY == 0 ? sy : firstY;
                signY = sy;
            }

            n = c;
        }
        while (n != start);

        changesX += signX != firstX ? 1 : 0;
        changesY += signY != firstY ? 1 : 0;
        return changesX <= 2 && changesY <= 2;
    }

    private void Clip(int node)
    {
        var p = _prev[node];
        var nx = _next[node];
        Emit(p, node, nx);
        _removed[node] = true;
        _next[p] = nx;
        _prev[nx] = p;
        // Cutting an ear off a convex ring only sharpens its neighbours: only flat ones need looking at again.
        if (!_convex || _blocker[p])
        {
            Reclassify(p);
        }

        if (!_convex || _blocker[nx])
        {
            Reclassify(nx);
        }
    }

    private void Reclassify(int node)
    {
        var b = !IsConvex(node);
        if (b == _blocker[node])
        {
            return;
        }

        _blocker[node] = b;
        if (b && !_convex)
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
    /// (ignoring the grazing rule), preferring fat ears; failing that the most convex corner, and failing that
    /// (no corner turns the right way) the one it started from.
    /// </summary>
    private int CleanestCorner(int start)
    {
        var best = CleanestEar(start, _place != null);
        if (best < 0 && _place != null)
        {
            // A flat ear (a sliver) is better than a second edge between two places; so is one that only points
            // within rounding of its sides spoil.
            best = FlattestFreeEar(start, checkBlockers: true);
            if (best < 0)
            {
                best = FlattestFreeEar(start, checkBlockers: false);
            }
        }

        if (best < 0 && _place != null)
        {
            best = CleanestEar(start, false);
        }

        if (best >= 0)
        {
            return best;
        }

        var bestCross = 0.0;
        best = start;
        var n = start;
        do
        {
            var c = Cross(_pid[_prev[n]], _pid[n], _pid[_next[n]]);
            if (c > bestCross)
            {
                best = n;
                bestCross = c;
            }

            n = _next[n];
        }
        while (n != start);

        return best;
    }

    private int CleanestEar(int start, bool freeDiagonal)
    {
        var best = -1;
        var bestQuality = 0.0;
        var n = start;
        _strictDiagonal = false;
        do
        {
            var a = _pid[_prev[n]];
            var b = _pid[n];
            var c = _pid[_next[n]];
            var cross = Cross(a, b, c);
            if (cross > _epsArea && (!freeDiagonal || DiagonalFree(_prev[n], _next[n])))
            {
                var perimeter = Distance(a, b) + Distance(b, c) + Distance(c, a);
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
        return best;
    }

    private int FlattestFreeEar(int start, bool checkBlockers)
    {
        var best = -1;
        var bestCross = double.NegativeInfinity;
        var n = start;
        _strictDiagonal = false;
        do
        {
            var cross = Cross(_pid[_prev[n]], _pid[n], _pid[_next[n]]);
            if (cross >= -_epsArea && cross > bestCross && DiagonalFree(_prev[n], _next[n])
                && (!checkBlockers || !AnyBlockerInside(_prev[n], n, _next[n])))
            {
                best = n;
                bestCross = cross;
            }

            n = _next[n];
        }
        while (n != start);

        _strictDiagonal = true;
        return best;
    }

    private bool DiagonalFree(int p, int n)
    {
        if (_place == null)
        {
            return true;
        }

        var a = _place[_pid[p]];
        var b = _place[_pid[n]];
        return a != b && !_joined!.TryGet(JoinKey(a, b), out _);
    }

    private void Join(int p, int n)
    {
        if (_place != null)
        {
            _joined!.Set(JoinKey(_place[_pid[p]], _place[_pid[n]]), 1);
        }
    }

    private bool IsConvex(int node)
    {
        var a = _prev[node];
        var c = _next[node];
        double ax = _vx[a], ay = _vy[a], bx = _vx[node], by = _vy[node], cx = _vx[c], cy = _vy[c];
        double e1x = bx - ax, e1y = by - ay, e2x = cx - bx, e2y = cy - by;
        var cross = e1x * e2y - e1y * e2x;
        if (cross <= _epsArea || cross * cross <= ConvexSine * ConvexSine * (e1x * e1x + e1y * e1y) * (e2x * e2x + e2y * e2y))
        {
            return false;
        }

        // The corner must also stand off the line through its neighbours by more than rounding: points on a
        // straight run (where the cut crosses an earlier flat cap) wobble by that much either way.
        double dx = cx - ax, dy = cy - ay;
        return cross * cross > _epsDist * _epsDist * (dx * dx + dy * dy);
    }

    private bool AnyBlockerInside(int p, int i, int n)
    {
        if (_convex)
        {
            return false;
        }

        var pa = _pid[p];
        var pb = _pid[i];
        var pc = _pid[n];
        SetDiagonal(pa, pc);
        if (_grid > 0)
        {
            var loX = Math.Min(_x[pa], Math.Min(_x[pb], _x[pc])) - _epsDist;
            var hiX = Math.Max(_x[pa], Math.Max(_x[pb], _x[pc])) + _epsDist;
            var loY = Math.Min(_y[pa], Math.Min(_y[pb], _y[pc])) - _epsDist;
            var hiY = Math.Max(_y[pa], Math.Max(_y[pb], _y[pc])) + _epsDist;
            var x0 = CellOf(loX, _gridMinX, _gridInvX);
            var x1 = CellOf(hiX, _gridMinX, _gridInvX);
            var y0 = CellOf(loY, _gridMinY, _gridInvY);
            var y1 = CellOf(hiY, _gridMinY, _gridInvY);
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

                        if (Blocks(pa, pb, pc, _pid[node]))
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
            if (Blocks(pa, pb, pc, _pid[node]))
            {
                return true;
            }
        }

        return false;
    }

    // A point of the ear itself, or a copy at one of its corners (where an outline touches itself), does not
    // spoil it.
    private bool Blocks(int a, int b, int c, int q) =>
        q != a && q != b && q != c && !SamePoint(q, a) && !SamePoint(q, b) && !SamePoint(q, c) && InTriangle(a, b, c, q);

    private bool SamePoint(int p, int q) => _x[p] == _x[q] && _y[p] == _y[q];

    // Inside (or on) the ear, or within rounding distance of its new diagonal c → a away from the diagonal's
    // ends: an ear whose diagonal grazes a point of a straight run would leave a zero-width gap along that run.
    private bool InTriangle(int a, int b, int c, int q)
    {
        var ca = Cross(c, a, q);
        if (Cross(a, b, q) >= -_epsArea && Cross(b, c, q) >= -_epsArea && ca >= -_epsArea)
        {
            return true;
        }

        if (!_strictDiagonal || Math.Abs(ca) >= _diagonalCrossTolerance)
        {
            return false;
        }

        var t = ((_x[q] - _x[c]) * (_x[a] - _x[c]) + (_y[q] - _y[c]) * (_y[a] - _y[c])) * _diagonalInvLength2;
        return t > _diagonalEndMargin && t < 1 - _diagonalEndMargin;
    }

    private void SetDiagonal(int a, int c)
    {
        double dx = _x[a] - _x[c], dy = _y[a] - _y[c];
        var len2 = dx * dx + dy * dy;
        var len = Math.Sqrt(len2);
        _diagonalCrossTolerance = _epsDist * len;
        _diagonalInvLength2 = len2 > 0 ? 1 / len2 : 0;
        _diagonalEndMargin = len > 0 ? _epsDist / len : 1;
    }

    private int CellOf(double v, double min, double inv) => Math.Clamp((int)((v - min) * inv), 0, _grid - 1);

    private void BuildGrid()
    {
        _grid = 0;
        if (_blockerCount < 24)
        {
            return;
        }

        double loX = double.MaxValue, loY = double.MaxValue, hiX = double.MinValue, hiY = double.MinValue;
        for (var i = 0; i < _blockerCount; i++)
        {
            var p = _pid[_blockers[i]];
            loX = Math.Min(loX, _x[p]);
            hiX = Math.Max(hiX, _x[p]);
            loY = Math.Min(loY, _y[p]);
            hiY = Math.Max(hiY, _y[p]);
        }

        var g = Math.Clamp((int)Math.Sqrt(_blockerCount * 2.0), 1, 64);
        _grid = g;
        _gridMinX = loX;
        _gridMinY = loY;
        _gridInvX = g / Math.Max(hiX - loX, 1e-300) * 0.9999;
        _gridInvY = g / Math.Max(hiY - loY, 1e-300) * 0.9999;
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
            _cellStart[CellOfPoint(_pid[_blockers[i]]) + 1]++;
        }

        for (var c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        // Fill using the starts as cursors, then shift them back.
        for (var i = 0; i < _blockerCount; i++)
        {
            _cellItems[_cellStart[CellOfPoint(_pid[_blockers[i]])]++] = _blockers[i];
        }

        for (var c = cells; c > 0; c--)
        {
            _cellStart[c] = _cellStart[c - 1];
        }

        _cellStart[0] = 0;

        // Later blockers (rare) go to the plain list.
        _blockerCount = 0;
    }

    private int CellOfPoint(int p) => CellOf(_y[p], _gridMinY, _gridInvY) * _grid + CellOf(_x[p], _gridMinX, _gridInvX);

    private void AddBlocker(int node)
    {
        if (_blockerCount == _blockers.Length)
        {
            Array.Resize(ref _blockers, _blockers.Length * 2);
        }

        _blockers[_blockerCount++] = node;
    }

    private bool LocallyInside(int v, int target)
    {
        var a = _pid[_prev[v]];
        var b = _pid[v];
        var c = _pid[_next[v]];
        if (Cross(a, b, c) >= 0)
        {
            return Cross(b, c, target) > 0 && Cross(a, b, target) > 0;
        }

        return Cross(b, c, target) > 0 || Cross(a, b, target) > 0;
    }

    private bool CrossesRing(int start, int p, int q)
    {
        var n = start;
        do
        {
            var nx = _next[n];
            var ia = _pid[n];
            var ib = _pid[nx];
            if (ia != p && ia != q && ib != p && ib != q && SegmentsCross(p, q, ia, ib))
            {
                return true;
            }

            n = nx;
        }
        while (n != start);

        return false;
    }

    private bool CrossesAny(ReadOnlySpan<int> rings, int p, int q)
    {
        foreach (var r in rings)
        {
            if (CrossesRing(r, p, q))
            {
                return true;
            }
        }

        return false;
    }

    private bool SegmentsCross(int p1, int p2, int q1, int q2)
    {
        var d1 = Cross(q1, q2, p1);
        var d2 = Cross(q1, q2, p2);
        var d3 = Cross(p1, p2, q1);
        var d4 = Cross(p1, p2, q2);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private double Cross(int a, int b, int c) => (_x[b] - _x[a]) * (_y[c] - _y[a]) - (_y[b] - _y[a]) * (_x[c] - _x[a]);

    private double Distance(int a, int b)
    {
        double dx = _x[b] - _x[a], dy = _y[b] - _y[a];
        return Math.Sqrt(dx * dx + dy * dy);
    }

    private void EnsureNodes(int count)
    {
        if (_pid.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _pid.Length * 2);
        Array.Resize(ref _pid, size);
        Array.Resize(ref _vx, size);
        Array.Resize(ref _vy, size);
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
