using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

public sealed partial class MeshCutter
{
    private bool[] _visited = new bool[64];
    private int[] _capVertex = new int[64];
    private double[] _px = new double[64];
    private double[] _py = new double[64];
    private Vector2[] _capUV = new Vector2[64];
    private int[] _loopPoints = new int[64];
    private int[] _loopStart = new int[17];
    private double[] _loopArea = new double[16];
    private double[] _loopExtent = new double[16];
    private int[] _loopOwner = new int[16];
    private int[] _holeNodes = new int[16];
    private int _loopPointCount;
    private int _loopCount;
    private int[] _walk = new int[64];
    private int _walkCount;
    private readonly EdgeKeyMap _pinchMap = new();
    private readonly EdgeKeyMap _segmentMap = new();

    private int[] _capTris = new int[192];
    private int _capTriCount;

    // Places of loop points (points at one position share one) and the pairs of places already joined by an edge,
    // kept only for cuts through corners on the plane, where places repeat.
    private readonly EdgeKeyMap _placeMap = new();
    private readonly EdgeKeyMap _joined = new();
    private readonly EdgeKeyMap _triangleMap = new();
    private int[] _place = new int[64];
    private bool[] _onCut = new bool[256];
    private bool _guarded;
    private bool _cancelSegments;

    // Where the negative side's cap vertices start, and how far the positive side's copies sit from them.
    private int _capFirst;
    private int _capOffset;

    private void BuildCaps(int capSub, ref bool open)
    {
        if (_nodeCount == 0)
        {
            return;
        }

        open |= _nonManifold;
        EnsureCapScratch(_nodeCount);
        ChainLoops(ref open);
        ProjectPoints();
        OrientLoops();
        // Places repeat only where the cut meets corners on the plane, or where cut points fall within rounding of
        // each other; the second shows only in the caps, which are then made again with the check on.
        _guarded = _snappedNodes > 0 && _loopCount > 0;
        if (_guarded)
        {
            PreparePlaces();
            _triangulator.Guard(_place, _joined);
        }
        else
        {
            _triangulator.Guard(null, null);
        }

        _triangulator.ClearDegenerate();
        TriangulateLoops();
        if (!_guarded && _triangulator.Degenerate)
        {
            // Chained again so that segments run there and back between such points cancel too.
            _cancelSegments = true;
            ChainLoops(ref open);
            ProjectPoints();
            OrientLoops();
            _cancelSegments = false;
            _guarded = _loopCount > 0;
            if (_guarded)
            {
                PreparePlaces();
                _triangulator.Guard(_place, _joined);
                TriangulateLoops();
            }
            else
            {
                _capTriCount = 0;
            }
        }

        EmitCap(_out.Negative, capSub, positive: false);
        EmitCap(_out.Positive, capSub, positive: true);
        if (_guarded)
        {
            CancelOpposedTriangles(_out.Negative);
            CancelOpposedTriangles(_out.Positive);
        }
    }

    /// <summary>
    /// Follows every node's one successor. A walk that comes back to its start is a loop; one that runs out is an
    /// open edge of the surface (not capped). Consecutive points at the same position (edges that meet the plane
    /// in the same corner) are kept once, and where a walk comes back to a point it passed (the plane through a
    /// saddle, where the section touches itself) the part in between becomes a loop of its own, so every loop is
    /// a simple outline.
    /// </summary>
    private void ChainLoops(ref bool open)
    {
        Array.Clear(_visited, 0, _nodeCount);
        if (_snappedNodes > 0 || _cancelSegments)
        {
            CancelOpposedSegments();
        }

        _loopPointCount = 0;
        _loopCount = 0;
        _loopStart[0] = 0;
        for (var s = 0; s < _nodeCount; s++)
        {
            if (_visited[s])
            {
                continue;
            }

            _walkCount = 0;
            if (_snappedNodes > 0)
            {
                _pinchMap.Clear();
            }

            var cur = s;
            var closed = false;
            while (true)
            {
                _visited[cur] = true;
                WalkTo(cur);
                var next = _nodeNext[cur];
                if (next == s)
                {
                    closed = true;
                    break;
                }

                if (next < 0 || _visited[next])
                {
                    break;
                }

                cur = next;
            }

            if (!closed)
            {
                open = true;
                continue;
            }

            if (_walkCount > 1 && _nodePos[_walk[_walkCount - 1]] == _nodePos[_walk[0]])
            {
                _walkCount--;
            }

            AddLoop(0, _walkCount);
        }
    }

    /// <summary>
    /// Where the section runs along a line and straight back (two parts touching along a line of corners on the
    /// plane, or a face within rounding of it), a segment between two corners is met once each way. Capped as it
    /// stands, that line would be an edge of four triangles; the two segments cancel instead, so the walks on
    /// either side join into one outline and the cap spans the line. Only cuts through corners on the plane, or
    /// whose cut points fall within rounding of each other, can meet so; only those look.
    /// </summary>
    private void CancelOpposedSegments()
    {
        _segmentMap.Clear();
        for (var a = 0; a < _nodeCount; a++)
        {
            var b = _nodeNext[a];
            if (b >= 0 && _nodePos[a] != _nodePos[b])
            {
                _segmentMap.Set(SegmentKey(_nodePos[a], _nodePos[b]), a);
            }
        }

        for (var a = 0; a < _nodeCount; a++)
        {
            var b = _nodeNext[a];
            if (_visited[a] || b < 0 || _visited[b] || _nodePos[a] == _nodePos[b]
                || !_segmentMap.TryGet(SegmentKey(_nodePos[b], _nodePos[a]), out var c))
            {
                continue;
            }

            var d = _nodeNext[c];
            if (c == a || d < 0 || _visited[c] || _visited[d] || _nodePos[c] != _nodePos[b] || _nodePos[d] != _nodePos[a])
            {
                continue;
            }

            // a → b and c → d go; a (at d's place) carries on where d went, c (at b's place) where b went. What
            // closes on itself (a two-point loop) leaves nothing to cap.
            var nb = _nodeNext[b];
            var nd = _nodeNext[d];
            _visited[b] = true;
            _visited[d] = true;
            if (a != d)
            {
                _nodeNext[a] = nd;
                _visited[a] = nd == a;
            }

            if (c != b)
            {
                _nodeNext[c] = nb;
                _visited[c] = nb == c;
            }
        }
    }

    private static long SegmentKey(Vector3 from, Vector3 to) => (PointKey(from) * 31) ^ (long)BitOperations.RotateLeft((ulong)PointKey(to), 17);

    private void WalkTo(int node)
    {
        var p = _nodePos[node];
        if (_walkCount > 0 && _nodePos[_walk[_walkCount - 1]] == p)
        {
            return;
        }

        // On a closed surface only a corner exactly on the plane (a saddle) can be met twice by one walk: only
        // those are looked up.
        if (!_nodeSnapped[node])
        {
            Push(node);
            return;
        }

        var key = PointKey(p);
        while (true)
        {
            var at = _pinchMap.GetOrAdd(key, _walkCount, out var added);
            if (added)
            {
                break;
            }

            if (at < _walkCount && _nodePos[_walk[at]] == p)
            {
                // Back at a point of this walk: what was walked since is a loop of its own.
                AddLoop(at, _walkCount);
                _walkCount = at + 1;
                return;
            }

            if (at >= _walkCount || _nodePos[_walk[at]] != p)
            {
                // A stale entry (its point was cut off into a loop) or another point with the same key.
                key = (key * 31) + 0x632BE59BD9B4E019L;
            }
        }

        Push(node);
    }

    private void Push(int node)
    {
        if (_walkCount == _walk.Length)
        {
            Array.Resize(ref _walk, _walkCount * 2);
        }

        _walk[_walkCount++] = node;
    }

    private static long PointKey(Vector3 p)
    {
        var h = (ulong)BitConverter.SingleToUInt32Bits(p.X + 0f) * 0x9E3779B97F4A7C15UL;
        h ^= (ulong)BitConverter.SingleToUInt32Bits(p.Y + 0f) * 0xC2B2AE3D27D4EB4FUL;
        h ^= (ulong)BitConverter.SingleToUInt32Bits(p.Z + 0f) * 0x165667B19E3779F9UL;
        return (long)h;
    }

    /// <summary>Walk points [from, to) as a loop; two points or fewer enclose nothing (their segments pair up on the surface).</summary>
    private void AddLoop(int from, int to)
    {
        if (to - from < 3)
        {
            return;
        }

        for (var i = from; i < to; i++)
        {
            PushLoopPoint(_walk[i]);
        }

        _loopCount++;
        if (_loopCount + 1 >= _loopStart.Length)
        {
            var size = _loopStart.Length * 2;
            Array.Resize(ref _loopStart, size);
            Array.Resize(ref _loopArea, size);
            Array.Resize(ref _loopExtent, size);
            Array.Resize(ref _loopOwner, size);
        }

        _loopStart[_loopCount] = _loopPointCount;
    }

    /// <summary>
    /// Plane coordinates with U × V = n, so the negative side's cap (facing +n) runs counter-clockwise. The
    /// triangulator gets them in double, relative to a point of the cut: far from the origin a small section's
    /// area does not fit single precision. Cap UVs are the plain plane coordinates.
    /// </summary>
    private void ProjectPoints()
    {
        double nx = _n.X, ny = _n.Y, nz = _n.Z;
        // helper × n, with helper the x axis unless n is close to it.
        double ux, uy, uz;
        if (Math.Abs(nx) < 0.9)
        {
            ux = 0;
            uy = -nz;
            uz = ny;
        }
        else
        {
            ux = nz;
            uy = 0;
            uz = -nx;
        }

        var ul = Math.Sqrt(ux * ux + uy * uy + uz * uz);
        ux /= ul;
        uy /= ul;
        uz /= ul;
        var vx = ny * uz - nz * uy;
        var vy = nz * ux - nx * uz;
        var vz = nx * uy - ny * ux;
        var o = _nodePos[_loopCount > 0 ? _loopPoints[0] : 0];
        for (var i = 0; i < _loopPointCount; i++)
        {
            var id = _loopPoints[i];
            var p = _nodePos[id];
            double dx = p.X - (double)o.X, dy = p.Y - (double)o.Y, dz = p.Z - (double)o.Z;
            _px[id] = dx * ux + dy * uy + dz * uz;
            _py[id] = dx * vx + dy * vy + dz * vz;
            _capUV[id] = new Vector2((float)(p.X * ux + p.Y * uy + p.Z * uz), (float)(p.X * vx + p.Y * vy + p.Z * vz));
        }
    }

    /// <summary>
    /// Chained along the negative surface's boundary, loops run against the cap that closes it: reversed, outlines
    /// run counter-clockwise and holes clockwise. The positive cap is the same triangles flipped.
    /// </summary>
    private void OrientLoops()
    {
        for (var l = 0; l < _loopCount; l++)
        {
            var s = _loopStart[l];
            var e = _loopStart[l + 1];
            Array.Reverse(_loopPoints, s, e - s);
            double a = 0;
            var prev = _loopPoints[e - 1];
            double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
            for (var i = s; i < e; i++)
            {
                var p = _loopPoints[i];
                a += _px[prev] * _py[p] - _px[p] * _py[prev];
                prev = p;
                minX = Math.Min(minX, _px[p]);
                maxX = Math.Max(maxX, _px[p]);
                minY = Math.Min(minY, _py[p]);
                maxY = Math.Max(maxY, _py[p]);
            }

            _loopArea[l] = 0.5 * a;
            _loopExtent[l] = Math.Max(maxX - minX, maxY - minY);
            _loopOwner[l] = -1;
        }
    }

    /// <summary>
    /// Every loop is triangulated, whatever its shape: an outline with the holes it holds bridged in, a hole no
    /// outline holds on its own (turned round, so its triangles still close its edges). Each loop edge ends up in
    /// exactly one cap triangle and every other cap edge in two, so the cap closes the side even where the section
    /// is a sliver.
    /// </summary>
    private void TriangulateLoops()
    {
        _capTriCount = 0;

        // Each hole belongs to the smallest outline around it.
        for (var h = 0; h < _loopCount; h++)
        {
            if (_loopArea[h] > 0)
            {
                continue;
            }

            var probe = _loopPoints[_loopStart[h]];
            var best = -1;
            for (var o = 0; o < _loopCount; o++)
            {
                if (_loopArea[o] > 0 && (best < 0 || _loopArea[o] < _loopArea[best]) && _loopArea[o] >= -_loopArea[h] && Contains(o, _px[probe], _py[probe]))
                {
                    best = o;
                }
            }

            _loopOwner[h] = best;
        }

        for (var o = 0; o < _loopCount; o++)
        {
            if (_loopArea[o] <= 0)
            {
                if (_loopOwner[o] < 0)
                {
                    // Traced the other way round it is an outline; its triangles are turned back when copied.
                    var s = _loopStart[o];
                    var e = _loopStart[o + 1];
                    Array.Reverse(_loopPoints, s, e - s);
                    _triangulator.Reset(_px, _py, _loopExtent[o]);
                    _triangulator.Triangulate(_triangulator.AddRing(_loopPoints.AsSpan(s, e - s)));
                    Array.Reverse(_loopPoints, s, e - s);
                    CopyCapTriangles(reversed: true);
                }

                continue;
            }

            _triangulator.Reset(_px, _py, _loopExtent[o]);
            var outer = _triangulator.AddRing(_loopPoints.AsSpan(_loopStart[o], _loopStart[o + 1] - _loopStart[o]));
            var holeCount = 0;
            for (var h = 0; h < _loopCount; h++)
            {
                if (_loopOwner[h] == o)
                {
                    if (holeCount == _holeNodes.Length)
                    {
                        Array.Resize(ref _holeNodes, holeCount * 2);
                    }

                    _holeNodes[holeCount++] = _triangulator.AddRing(_loopPoints.AsSpan(_loopStart[h], _loopStart[h + 1] - _loopStart[h]));
                }
            }

            for (var h = 0; h < holeCount; h++)
            {
                _triangulator.BridgeHole(outer, _holeNodes[h], _holeNodes.AsSpan(h + 1, holeCount - h - 1));
            }

            _triangulator.Triangulate(outer);
            CopyCapTriangles(reversed: false);
        }
    }

    private void CopyCapTriangles(bool reversed)
    {
        var count = _triangulator.TriangleIndexCount;
        if (_capTris.Length < _capTriCount + count)
        {
            Array.Resize(ref _capTris, Math.Max(_capTriCount + count, _capTris.Length * 2));
        }

        var src = _triangulator.Triangles;
        for (var t = 0; t < count; t += 3)
        {
            _capTris[_capTriCount + t] = src[t];
            _capTris[_capTriCount + t + 1] = reversed ? src[t + 2] : src[t + 1];
            _capTris[_capTriCount + t + 2] = reversed ? src[t + 1] : src[t + 2];
        }

        _capTriCount += count;
    }

    private void EmitCap(MeshCutSide side, int capSub, bool positive)
    {
        WriteLoops(side, positive);
        WriteCapVertices(side, positive);
        var count = _capTriCount;
        side.EnsureIndices(capSub, side.IndexCounts[capSub] + count);
        var dst = side.Indices[capSub];
        var di = side.IndexCounts[capSub];
        var tris = _capTris;
        var cap = _capVertex;
        var offset = _capOffset;
        var first = di;
        for (var t = 0; t < count; t += 3)
        {
            var a = tris[t];
            var b = tris[positive ? t + 2 : t + 1];
            var c = tris[positive ? t + 1 : t + 2];
            if (_guarded && (_place[a] == _place[b] || _place[b] == _place[c] || _place[c] == _place[a]))
            {
                // Two corners in one place: it covers nothing, and its edges would pair with each other.
                continue;
            }

            dst[di] = cap[a] + offset;
            dst[di + 1] = cap[b] + offset;
            dst[di + 2] = cap[c] + offset;
            di += 3;
        }

        side.IndexCounts[capSub] = di;
        side.CapTriangleCount = (di - first) / 3;
    }

    /// <summary>
    /// One cap vertex per loop point: the surface vertex's position (and bones), so cap and surface meet exactly,
    /// with the cap's normal (in bind space for a skinned mesh) and planar UVs.
    /// </summary>
    private void WriteCapVertices(MeshCutSide side, bool positive)
    {
        var first = side.VertexCount;
        side.EnsureVertices(first + _loopPointCount);
        if (positive)
        {
            // The negative side's cap vertices (written first) with the normals turned round: the same points,
            // bones and plane coordinates, copied as blocks.
            CopyCapVertices(_out.Negative, side, first);
            return;
        }

        _capFirst = first;
        _capOffset = 0;
        var capNormal = _n;
        var skin = _skinned && _hasW && _in.SkinMatrices is { Length: > 0 } m ? m : null;
        var positions = side.Positions;
        var normals = side.Normals;
        var uv = side.UV;
        var colors = side.Colors;
        var weights = side.Weights;
        var outs = _splitNeg;
        for (var k = 0; k < _loopPointCount; k++)
        {
            var id = _loopPoints[k];
            var src = outs[_nodeSplit[id]];
            var v = first + k;
            positions[v] = positions[src];
            if (_hasW)
            {
                weights[v] = weights[src];
            }

            if (_hasN)
            {
                normals[v] = skin != null ? BindNormal(skin, weights[src], capNormal) : capNormal;
            }

            if (_hasUV)
            {
                uv[v] = _capUV[id];
            }

            if (_hasC)
            {
                colors[v] = Color.White;
            }

            // A point shared by two loops (where the section touches itself) keeps the copy written last.
            _capVertex[id] = v;
        }

        side.VertexCount = first + _loopPointCount;
    }

    /// <summary>
    /// A place per distinct position of the loop points (as written to the sides), and the joins the cap must not
    /// make again: every loop edge, and every edge of either side's surface between two places on the cut (where
    /// a face lies within rounding of the plane, the surface already holds the diagonal the cap would pick).
    /// </summary>
    private void PreparePlaces()
    {
        _placeMap.Clear();
        _joined.Clear();
        if (_place.Length < _nodeCount)
        {
            _place = new int[Math.Max(_nodeCount, _place.Length * 2)];
        }

        // Every cut point has a place, also those no loop kept (a spike that cancelled): pieces left along them
        // still count as lying on the cut.
        var negPositions = _out.Negative.Positions;
        var places = 0;
        for (var id = 0; id < _nodeCount; id++)
        {
            var key = PointKey(negPositions[_splitNeg[_nodeSplit[id]]]);
            var place = _placeMap.GetOrAdd(key, places, out var added);
            places += added ? 1 : 0;
            _place[id] = place;
        }

        for (var l = 0; l < _loopCount; l++)
        {
            var s = _loopStart[l];
            var e = _loopStart[l + 1];
            var prev = _loopPoints[e - 1];
            for (var i = s; i < e; i++)
            {
                var p = _loopPoints[i];
                _joined.Set(CapTriangulator.JoinKey(_place[prev], _place[p]), 1);
                prev = p;
            }
        }

        JoinSurfaceEdges(_out.Negative);
        JoinSurfaceEdges(_out.Positive);
    }

    /// <summary>Which of the side's vertices lie at a place of the cut (seam copies of a corner included).</summary>
    private void MarkPlaces(MeshCutSide side)
    {
        var n = side.VertexCount;
        if (_onCut.Length < n)
        {
            _onCut = new bool[Math.Max(n, _onCut.Length * 2)];
        }

        var positions = side.Positions;
        for (var v = 0; v < n; v++)
        {
            _onCut[v] = _placeMap.TryGet(PointKey(positions[v]), out _);
        }
    }

    private void JoinSurfaceEdges(MeshCutSide side)
    {
        MarkPlaces(side);

        var positions = side.Positions;
        for (var s = 0; s < side.SubMeshCount; s++)
        {
            var tris = side.Indices[s];
            var count = side.IndexCounts[s];
            for (var t = 0; t + 2 < count; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var ca = _onCut[a];
                var cb = _onCut[b];
                var cc = _onCut[c];
                if ((ca ? 1 : 0) + (cb ? 1 : 0) + (cc ? 1 : 0) < 2)
                {
                    continue;
                }

                if (ca && cb)
                {
                    JoinPlaces(positions[a], positions[b]);
                }

                if (cb && cc)
                {
                    JoinPlaces(positions[b], positions[c]);
                }

                if (cc && ca)
                {
                    JoinPlaces(positions[c], positions[a]);
                }
            }
        }
    }

    /// <summary>
    /// Triangles touching the cut that are the same three points wound both ways (a cap triangle over a
    /// zero-area piece of a face within rounding of the plane, two slivers of pieces folded onto each other, a flap
    /// left by earlier cuts) enclose nothing and would make their edges four-sided: each such pair is removed.
    /// </summary>
    private void CancelOpposedTriangles(MeshCutSide side)
    {
        MarkPlaces(side);

        _triangleMap.Clear();
        var positions = side.Positions;
        var removed = 0;
        for (var s = 0; s < side.SubMeshCount; s++)
        {
            var tris = side.Indices[s];
            var count = side.IndexCounts[s];
            for (var t = 0; t + 2 < count; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if (!_onCut[a] && !_onCut[b] && !_onCut[c])
                {
                    continue;
                }

                Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
                if (_triangleMap.TryGet(TriangleKey(pa, pc, pb), out var other) && other >= 0)
                {
                    var os = other >> 26;
                    var ot = other & ((1 << 26) - 1);
                    var o = side.Indices[os];
                    if (SameTriangle(positions[o[ot]], positions[o[ot + 1]], positions[o[ot + 2]], pa, pc, pb))
                    {
                        o[ot] = -1;
                        tris[t] = -1;
                        removed += 2;
                        _triangleMap.Set(TriangleKey(pa, pc, pb), -1);
                        continue;
                    }
                }

                if (s < 32 && t < 1 << 26)
                {
                    _triangleMap.Set(TriangleKey(pa, pb, pc), (s << 26) | t);
                }
            }
        }

        if (removed == 0)
        {
            return;
        }

        for (var s = 0; s < side.SubMeshCount; s++)
        {
            var tris = side.Indices[s];
            var count = side.IndexCounts[s];
            var w = 0;
            var capFrom = s == side.CapSubMesh ? count - 3 * side.CapTriangleCount : int.MaxValue;
            var capRemoved = 0;
            for (var t = 0; t < count; t += 3)
            {
                if (tris[t] < 0)
                {
                    capRemoved += t >= capFrom ? 1 : 0;
                    continue;
                }

                tris[w] = tris[t];
                tris[w + 1] = tris[t + 1];
                tris[w + 2] = tris[t + 2];
                w += 3;
            }

            side.IndexCounts[s] = w;
            if (s == side.CapSubMesh)
            {
                side.CapTriangleCount -= capRemoved;
            }
        }
    }

    // The same key for every rotation of a triangle's corners (not for its mirror).
    private static long TriangleKey(Vector3 a, Vector3 b, Vector3 c)
    {
        var ka = PointKey(a);
        var kb = PointKey(b);
        var kc = PointKey(c);
        // Rotate so the smallest key leads.
        if (kb < ka && kb <= kc)
        {
            (ka, kb, kc) = (kb, kc, ka);
        }
        else if (kc < ka && kc < kb)
        {
            (ka, kb, kc) = (kc, ka, kb);
        }

        return ka ^ (long)BitOperations.RotateLeft((ulong)kb, 21) ^ (long)BitOperations.RotateLeft((ulong)kc, 42);
    }

    private static bool SameTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 x, Vector3 y, Vector3 z) =>
        (a == x && b == y && c == z) || (a == y && b == z && c == x) || (a == z && b == x && c == y);

    private void JoinPlaces(Vector3 a, Vector3 b)
    {
        if (_placeMap.TryGet(PointKey(a), out var pa) && _placeMap.TryGet(PointKey(b), out var pb) && pa != pb)
        {
            _joined.Set(CapTriangulator.JoinKey(pa, pb), 1);
        }
    }

    private void CopyCapVertices(MeshCutSide from, MeshCutSide to, int first)
    {
        var count = _loopPointCount;
        from.Positions.AsSpan(_capFirst, count).CopyTo(to.Positions.AsSpan(first));
        if (_hasW)
        {
            from.Weights.AsSpan(_capFirst, count).CopyTo(to.Weights.AsSpan(first));
        }

        if (_hasUV)
        {
            from.UV.AsSpan(_capFirst, count).CopyTo(to.UV.AsSpan(first));
        }

        if (_hasC)
        {
            from.Colors.AsSpan(_capFirst, count).CopyTo(to.Colors.AsSpan(first));
        }

        if (_hasN)
        {
            var src = from.Normals;
            var dst = to.Normals;
            for (var k = 0; k < count; k++)
            {
                dst[first + k] = -src[_capFirst + k];
            }
        }

        _capOffset = first - _capFirst;
        to.VertexCount = first + count;
    }

    private void PushLoopPoint(int id)
    {
        if (_loopPointCount == _loopPoints.Length)
        {
            Array.Resize(ref _loopPoints, _loopPointCount * 2);
        }

        _loopPoints[_loopPointCount++] = id;
    }

    private void WriteLoops(MeshCutSide side, bool positive)
    {
        side.EnsureLoops(_loopCount);
        side.EnsureLoopPoints(_loopPointCount);
        for (var l = 0; l <= _loopCount; l++)
        {
            side.LoopStarts[l] = _loopStart[l];
        }

        if (positive)
        {
            // The same points, normals and weights as the negative side's (written first): copied as blocks.
            var neg = _out.Negative;
            neg.LoopPositions.AsSpan(0, _loopPointCount).CopyTo(side.LoopPositions);
            neg.LoopNormals.AsSpan(0, _loopPointCount).CopyTo(side.LoopNormals);
            neg.LoopWeights.AsSpan(0, _loopPointCount).CopyTo(side.LoopWeights);
        }
        else
        {
            for (var i = 0; i < _loopPointCount; i++)
            {
                var id = _loopPoints[i];
                side.LoopPositions[i] = _nodePos[id];
                side.LoopNormals[i] = _nodeNormal[id];
                side.LoopWeights[i] = _hasW ? side.Weights[SideVertexOfNode(id, positive)] : default;
            }
        }

        side.LoopCount = _loopCount;
        side.LoopPointCount = _loopPointCount;
    }

    private int SideVertexOfNode(int node, bool positive) =>
        positive ? _splitPos[_nodeSplit[node]] : _splitNeg[_nodeSplit[node]];

    private static Vector3 BindNormal(Matrix4x4[] skin, in BoneWeight w, Vector3 normal) =>
        Matrix4x4.Invert(Blend(skin, w), out var inv) ? MathEx.NormalizeSafe(Vector3.TransformNormal(normal, inv), normal) : normal;

    /// <summary>The skinning matrix of <paramref name="w"/>: bind-pose mesh space → posed mesh space.</summary>
    internal static Matrix4x4 Blend(Matrix4x4[] skin, in BoneWeight w)
    {
        var m = Pick(skin, w.Bone0) * w.Weight0;
        if (w.Weight1 > 0f)
        {
            m += Pick(skin, w.Bone1) * w.Weight1;
        }

        if (w.Weight2 > 0f)
        {
            m += Pick(skin, w.Bone2) * w.Weight2;
        }

        if (w.Weight3 > 0f)
        {
            m += Pick(skin, w.Bone3) * w.Weight3;
        }

        return m;
    }

    /// <summary>True when both vertices carry the same influences (a rigid part): blending them in bind space is exact.</summary>
    private static bool SameBones(in BoneWeight a, in BoneWeight b) => a.Equals(b);

    private static Matrix4x4 Pick(Matrix4x4[] skin, int bone) => (uint)bone < (uint)skin.Length ? skin[bone] : skin[0];

    private bool Contains(int loop, double qx, double qy)
    {
        var s = _loopStart[loop];
        var e = _loopStart[loop + 1];
        var inside = false;
        var prev = _loopPoints[e - 1];
        for (var i = s; i < e; i++)
        {
            var p = _loopPoints[i];
            double px = _px[p], py = _py[p], rx = _px[prev], ry = _py[prev];
            if ((py > qy) != (ry > qy) && qx < (rx - px) * (qy - py) / (ry - py) + px)
            {
                inside = !inside;
            }

            prev = p;
        }

        return inside;
    }

    private void EnsureCapScratch(int nodes)
    {
        if (_visited.Length < nodes)
        {
            var size = Math.Max(nodes, _visited.Length * 2);
            _visited = new bool[size];
            _capVertex = new int[size];
            _px = new double[size];
            _py = new double[size];
            _capUV = new Vector2[size];
        }
    }
}
