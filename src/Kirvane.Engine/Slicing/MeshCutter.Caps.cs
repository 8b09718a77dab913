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

    private int[] _capTris = new int[192];
    private int _capTriCount;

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
        TriangulateLoops();
        EmitCap(_out.Negative, capSub, positive: false);
        EmitCap(_out.Positive, capSub, positive: true);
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
        for (var t = 0; t < count; t += 3)
        {
            dst[di] = cap[tris[t]];
            dst[di + 1] = cap[tris[positive ? t + 2 : t + 1]];
            dst[di + 2] = cap[tris[positive ? t + 1 : t + 2]];
            di += 3;
        }

        side.IndexCounts[capSub] = di;
        side.CapTriangleCount = count / 3;
    }

    /// <summary>
    /// One cap vertex per loop point: the surface vertex's position (and bones), so cap and surface meet exactly,
    /// with the cap's normal (in bind space for a skinned mesh) and planar UVs.
    /// </summary>
    private void WriteCapVertices(MeshCutSide side, bool positive)
    {
        var capNormal = positive ? -_n : _n;
        var skin = _skinned && _hasW && _in.SkinMatrices is { Length: > 0 } m ? m : null;
        var first = side.VertexCount;
        side.EnsureVertices(first + _loopPointCount);
        var positions = side.Positions;
        var normals = side.Normals;
        var uv = side.UV;
        var colors = side.Colors;
        var weights = side.Weights;
        var outs = positive ? _splitPos : _splitNeg;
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

        for (var i = 0; i < _loopPointCount; i++)
        {
            var id = _loopPoints[i];
            side.LoopPositions[i] = _nodePos[id];
            side.LoopNormals[i] = _nodeNormal[id];
            side.LoopWeights[i] = _hasW ? side.Weights[SideVertexOfNode(id, positive)] : default;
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
