using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

public sealed partial class MeshCutter
{
    private int[] _head = new int[64];
    private int[] _nextOut = new int[64];
    private bool[] _used = new bool[64];
    private int[] _capVertex = new int[64];
    private Vector2[] _points2 = new Vector2[64];
    private int[] _loopPoints = new int[64];
    private int[] _loopStart = new int[17];
    private float[] _loopArea = new float[16];
    private int[] _loopOwner = new int[16];
    private int[] _holeNodes = new int[16];
    private int _loopPointCount;
    private int _loopCount;

    private int[] _capTris = new int[192];
    private int _capTriCount;
    private float _capExtent;

    private void BuildCaps(MeshCutResult result, int capSub, ref bool open)
    {
        var cap = _cap;
        var neg = cap.Edges[0];
        var pos = cap.Edges[1];
        if (neg.Count == 0 && pos.Count == 0)
        {
            return;
        }

        EnsureCapScratch(cap.PointCount, Math.Max(neg.Count, pos.Count));
        ProjectPoints(cap);
        if (!cap.HasPlaneEdges)
        {
            // Every edge came from a crossing triangle, which gives each side the same edge reversed: one
            // outline serves both caps.
            ChainLoops(neg, ref open);
            OrientLoops(positive: false);
            TriangulateLoops(ref open);
            EmitCap(result.Negative, capSub, positive: false);
            EmitCap(result.Positive, capSub, positive: true);
            return;
        }

        ChainLoops(neg, ref open);
        OrientLoops(positive: false);
        TriangulateLoops(ref open);
        EmitCap(result.Negative, capSub, positive: false);
        ChainLoops(pos, ref open);
        OrientLoops(positive: true);
        TriangulateLoops(ref open);
        EmitCap(result.Positive, capSub, positive: true);
    }

    /// <summary>Plane coordinates with U × V = n, so the negative side's cap (facing +n) runs counter-clockwise.</summary>
    private void ProjectPoints(CapBuilder cap)
    {
        var n = _n;
        var helper = MathF.Abs(n.X) < 0.9f ? MathEx.Right : MathEx.Up;
        var u = Vector3.Normalize(Vector3.Cross(helper, n));
        var v = Vector3.Cross(n, u);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < cap.PointCount; i++)
        {
            var p = cap.PointPos[i];
            var q = new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v));
            _points2[i] = q;
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }

        _capExtent = MathF.Max(max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Cap outlines run against the surface's boundary edges; the positive side's cap faces -n, so its outlines
    /// are reversed once more (and its triangles flipped when emitted). Afterwards outlines are counter-clockwise
    /// and holes clockwise.
    /// </summary>
    private void OrientLoops(bool positive)
    {
        for (var l = 0; l < _loopCount; l++)
        {
            var s = _loopStart[l];
            var e = _loopStart[l + 1];
            if (!positive)
            {
                Array.Reverse(_loopPoints, s, e - s);
            }

            _loopArea[l] = SignedArea(s, e);
            _loopOwner[l] = -1;
        }
    }

    private void TriangulateLoops(ref bool open)
    {
        _capTriCount = 0;
        var epsArea = 1e-12f * MathF.Max(_capExtent * _capExtent, 1e-12f);

        // Each hole belongs to the smallest outline around it.
        for (var h = 0; h < _loopCount; h++)
        {
            if (_loopArea[h] >= -epsArea)
            {
                continue;
            }

            var probe = _points2[_loopPoints[_loopStart[h]]];
            var best = -1;
            for (var o = 0; o < _loopCount; o++)
            {
                if (_loopArea[o] > epsArea && (best < 0 || _loopArea[o] < _loopArea[best]) && Contains(o, probe))
                {
                    best = o;
                }
            }

            _loopOwner[h] = best;
            if (best < 0)
            {
                open = true;
            }
        }

        for (var o = 0; o < _loopCount; o++)
        {
            if (_loopArea[o] <= epsArea)
            {
                continue;
            }

            _triangulator.Reset(_points2, _capExtent);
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
                if (!_triangulator.BridgeHole(outer, _holeNodes[h], _holeNodes.AsSpan(h + 1, holeCount - h - 1)))
                {
                    open = true;
                }
            }

            _triangulator.Triangulate(outer);
            var count = _triangulator.TriangleIndexCount;
            if (_capTris.Length < _capTriCount + count)
            {
                Array.Resize(ref _capTris, Math.Max(_capTriCount + count, _capTris.Length * 2));
            }

            Array.Copy(_triangulator.Triangles, 0, _capTris, _capTriCount, count);
            _capTriCount += count;
        }
    }

    private void EmitCap(MeshCutSide side, int capSub, bool positive)
    {
        var cap = _cap;
        WriteLoops(cap, side, positive);
        Array.Fill(_capVertex, -1, 0, cap.PointCount);
        var capNormal = positive ? -_n : _n;
        var count = _capTriCount;
        side.EnsureIndices(capSub, side.IndexCounts[capSub] + count);
        var dst = side.Indices[capSub];
        var di = side.IndexCounts[capSub];
        var outs = positive ? cap.PointOutPos : cap.PointOutNeg;
        for (var t = 0; t < count; t += 3)
        {
            var a = CapVertex(side, outs, _capTris[t], capNormal);
            var b = CapVertex(side, outs, _capTris[t + 1], capNormal);
            var c = CapVertex(side, outs, _capTris[t + 2], capNormal);
            dst[di] = a;
            dst[di + 1] = positive ? c : b;
            dst[di + 2] = positive ? b : c;
            di += 3;
        }

        side.IndexCounts[capSub] = di;
        side.CapTriangleCount = count / 3;
    }

    private void ChainLoops(CapBuilder.EdgeList edges, ref bool open)
    {
        Array.Fill(_head, -1, 0, _cap.PointCount);
        for (var e = 0; e < edges.Count; e++)
        {
            _used[e] = false;
            if (edges.Alive[e])
            {
                _nextOut[e] = _head[edges.From[e]];
                _head[edges.From[e]] = e;
            }
        }

        _loopPointCount = 0;
        _loopCount = 0;
        _loopStart[0] = 0;
        for (var e = 0; e < edges.Count; e++)
        {
            if (!edges.Alive[e] || _used[e])
            {
                continue;
            }

            var start = edges.From[e];
            var begin = _loopPointCount;
            PushLoopPoint(start);
            _used[e] = true;
            var cur = edges.To[e];
            var closed = false;
            for (var guard = edges.Count; guard > 0; guard--)
            {
                if (cur == start)
                {
                    closed = true;
                    break;
                }

                PushLoopPoint(cur);
                var f = -1;
                for (var x = _head[cur]; x >= 0; x = _nextOut[x])
                {
                    if (!_used[x])
                    {
                        f = x;
                        break;
                    }
                }

                if (f < 0)
                {
                    break;
                }

                _used[f] = true;
                cur = edges.To[f];
            }

            if (!closed || _loopPointCount - begin < 3)
            {
                open |= !closed;
                _loopPointCount = begin;
                continue;
            }

            _loopCount++;
            if (_loopCount + 1 >= _loopStart.Length)
            {
                Array.Resize(ref _loopStart, _loopStart.Length * 2);
                Array.Resize(ref _loopArea, _loopStart.Length);
                Array.Resize(ref _loopOwner, _loopStart.Length);
            }

            _loopStart[_loopCount] = _loopPointCount;
        }
    }

    private void PushLoopPoint(int id)
    {
        if (_loopPointCount == _loopPoints.Length)
        {
            Array.Resize(ref _loopPoints, _loopPointCount * 2);
        }

        _loopPoints[_loopPointCount++] = id;
    }

    private void WriteLoops(CapBuilder cap, MeshCutSide side, bool positive)
    {
        var outs = positive ? cap.PointOutPos : cap.PointOutNeg;
        side.EnsureLoops(_loopCount);
        side.EnsureLoopPoints(_loopPointCount);
        for (var l = 0; l <= _loopCount; l++)
        {
            side.LoopStarts[l] = _loopStart[l];
        }

        for (var i = 0; i < _loopPointCount; i++)
        {
            var id = _loopPoints[i];
            side.LoopPositions[i] = cap.PointPos[id];
            side.LoopNormals[i] = cap.PointNormal[id];
            side.LoopWeights[i] = _hasW ? side.Weights[outs[id]] : default;
        }

        side.LoopCount = _loopCount;
        side.LoopPointCount = _loopPointCount;
    }

    private int CapVertex(MeshCutSide side, int[] outs, int id, Vector3 capNormal)
    {
        var existing = _capVertex[id];
        if (existing >= 0)
        {
            return existing;
        }

        var src = outs[id];
        var w = _hasW ? side.Weights[src] : default;
        var normal = capNormal;
        if (_skinned && _hasW && _in.SkinMatrices is { Length: > 0 } skin)
        {
            normal = BindNormal(skin, w, capNormal);
        }

        // The cap vertex copies the surface vertex's position (and bones), so cap and surface meet exactly.
        var idx = AppendVertex(side, side.Positions[src], normal, _points2[id], Color.White, w);
        _capVertex[id] = idx;
        return idx;
    }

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

    private float SignedArea(int start, int end)
    {
        var a = 0f;
        var prev = _points2[_loopPoints[end - 1]];
        for (var i = start; i < end; i++)
        {
            var p = _points2[_loopPoints[i]];
            a += prev.X * p.Y - p.X * prev.Y;
            prev = p;
        }

        return 0.5f * a;
    }

    private bool Contains(int loop, Vector2 q)
    {
        var s = _loopStart[loop];
        var e = _loopStart[loop + 1];
        var inside = false;
        var prev = _points2[_loopPoints[e - 1]];
        for (var i = s; i < e; i++)
        {
            var p = _points2[_loopPoints[i]];
            if ((p.Y > q.Y) != (prev.Y > q.Y) && q.X < (prev.X - p.X) * (q.Y - p.Y) / (prev.Y - p.Y) + p.X)
            {
                inside = !inside;
            }

            prev = p;
        }

        return inside;
    }

    private void EnsureCapScratch(int points, int edges)
    {
        if (_head.Length < points)
        {
            var size = Math.Max(points, _head.Length * 2);
            _head = new int[size];
            _capVertex = new int[size];
            _points2 = new Vector2[size];
        }

        if (_nextOut.Length < edges)
        {
            var size = Math.Max(edges, _nextOut.Length * 2);
            _nextOut = new int[size];
            _used = new bool[size];
        }
    }
}
