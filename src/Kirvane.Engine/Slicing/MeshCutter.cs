using System.Numerics;
using System.Runtime.CompilerServices;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// Divides a mesh by a plane into two closed sides. One pass classifies every vertex by its signed distance and
/// copies it to its side (vertices on the plane go to both); one pass over the triangles copies those that lie on
/// one side and splits only those that cross, interpolating every attribute at the crossing (shared edges get one
/// welded vertex). The new edges in the plane are welded by position, chained into loops and capped with
/// triangles in a cut-face sub-mesh, with planar UVs and the plane's normal. Pure and self-contained: one cutter
/// per thread, all buffers reused, so a warm cutter does not allocate.
/// </summary>
public sealed partial class MeshCutter
{
    /// <summary>Vertices closer to the plane than this (mesh units) count as lying on it.</summary>
    public const float PlaneEpsilon = 1e-5f;

    private const byte OnPlane = 0, PositiveCode = 1, NegativeCode = 2;
    private const byte KindPositive = 0, KindNegative = 1, KindPositiveEdge = 2, KindNegativeEdge = 3, KindCoplanar = 4, KindCrossing = 5;

    private static readonly byte[] Kinds = BuildKinds();

    private float[] _dist = new float[256];
    private byte[] _code = new byte[256];
    private int[] _mapPos = new int[256];
    private int[] _mapNeg = new int[256];

    private readonly EdgeKeyMap _splitMap = new();
    private int[] _splitPos = new int[64];
    private int[] _splitNeg = new int[64];
    private Vector3[] _splitCls = new Vector3[64];
    private Vector3[] _splitClsNormal = new Vector3[64];
    private int _splitCount;

    private readonly CapBuilder _negCap = new();
    private readonly CapBuilder _posCap = new();
    private readonly CapTriangulator _triangulator = new();

    // Per-cut state, so the hot loops take few arguments.
    private MeshCutInput _in = null!;
    private MeshCutResult _out = null!;
    private Vector3[] _outPos = [];
    private Vector3[] _outNormals = [];
    private bool _hasN, _hasUV, _hasC, _hasW, _skinned;
    private Vector3 _n;

    /// <summary>
    /// Cuts <paramref name="input"/> by <paramref name="plane"/> (mesh space; positive side where
    /// <c>dot(n, p) + d &gt; 0</c>). Returns false and leaves <paramref name="result"/> unsliced for a plane whose
    /// normal is zero or not finite; a plane that misses the mesh gives <see cref="MeshCutResult.Sliced"/> false.
    /// Throws <see cref="IndexOutOfRangeException"/> for triangles that name missing vertices.
    /// </summary>
    public bool Cut(MeshCutInput input, Plane plane, MeshCutResult result)
    {
        result.Sliced = false;
        result.HadOpenEdges = false;
        var len = plane.Normal.Length();
        if (!float.IsFinite(len) || len < 1e-12f || !float.IsFinite(plane.D))
        {
            result.Negative.Reset(0, 0);
            result.Positive.Reset(0, 0);
            return false;
        }

        plane = new Plane(plane.Normal / len, plane.D / len);
        result.Plane = plane;
        _in = input;
        _out = result;
        _n = plane.Normal;

        var n = input.VertexCount;
        _outPos = input.BindPositions is { } bp && bp.Length == n ? bp : input.Positions;
        _skinned = !ReferenceEquals(_outPos, input.Positions);
        var bn = input.BindNormals;
        _outNormals = bn != null && bn.Length == n ? bn : input.Normals;
        _hasN = _outNormals.Length == n && input.Normals.Length == n && n > 0;
        _hasUV = input.UV.Length == n && n > 0;
        _hasC = input.Colors.Length == n && n > 0;
        _hasW = input.BoneWeights.Length == n && n > 0;

        var subCount = input.SubMeshCount;
        var capSub = input.CapSubMesh >= 0 && input.CapSubMesh < subCount ? input.CapSubMesh : subCount;
        var outSubs = Math.Max(subCount, capSub + 1);
        PrepareSide(result.Negative, n, outSubs, capSub);
        PrepareSide(result.Positive, n, outSubs, capSub);

        ClassifyVertices(plane);
        CopyVertexAttributes(result.Negative, result.Positive);

        _splitMap.Clear();
        _splitCount = 0;
        _negCap.Begin(result.Negative);
        _posCap.Begin(result.Positive);

        var negSurface = 0;
        var posSurface = 0;
        for (var s = 0; s < subCount; s++)
        {
            CutSubMesh(s, capSub);
        }

        for (var s = 0; s < outSubs; s++)
        {
            negSurface += result.Negative.IndexCounts[s];
            posSurface += result.Positive.IndexCounts[s];
        }

        result.Sliced = negSurface > 0 && posSurface > 0;
        var open = false;
        BuildCap(_negCap, result.Negative, capSub, positive: false, ref open);
        BuildCap(_posCap, result.Positive, capSub, positive: true, ref open);
        result.HadOpenEdges = open;
        _in = null!;
        _out = null!;
        _outPos = [];
        _outNormals = [];
        return true;
    }

    private void PrepareSide(MeshCutSide side, int vertexCount, int subCount, int capSub)
    {
        side.Reset(vertexCount + 64, subCount);
        side.CapSubMesh = capSub;
        side.HasNormals = _hasN;
        side.HasUV = _hasUV;
        side.HasColors = _hasC;
        side.HasWeights = _hasW;
    }

    private void ClassifyVertices(Plane plane)
    {
        var positions = _in.Positions;
        var n = positions.Length;
        if (_dist.Length < n)
        {
            var size = Math.Max(n, _dist.Length * 2);
            _dist = new float[size];
            _code = new byte[size];
            _mapPos = new int[size];
            _mapNeg = new int[size];
        }

        var dist = _dist;
        var code = _code;
        var mapPos = _mapPos;
        var mapNeg = _mapNeg;
        var normal = plane.Normal;
        var d0 = plane.D;
        var pc = 0;
        var nc = 0;
        for (var i = 0; i < n; i++)
        {
            var d = Vector3.Dot(positions[i], normal) + d0;
            if (d > PlaneEpsilon)
            {
                code[i] = PositiveCode;
                mapPos[i] = pc++;
                mapNeg[i] = -1;
            }
            else if (d < -PlaneEpsilon)
            {
                code[i] = NegativeCode;
                mapNeg[i] = nc++;
                mapPos[i] = -1;
            }
            else
            {
                d = 0f;
                code[i] = OnPlane;
                mapPos[i] = pc++;
                mapNeg[i] = nc++;
            }

            dist[i] = d;
        }

        _out.Positive.VertexCount = pc;
        _out.Negative.VertexCount = nc;
    }

    private void CopyVertexAttributes(MeshCutSide neg, MeshCutSide pos)
    {
        var n = _in.VertexCount;
        Scatter(_outPos, neg.Positions, pos.Positions, n);
        if (_hasN)
        {
            Scatter(_outNormals, neg.Normals, pos.Normals, n);
        }

        if (_hasUV)
        {
            Scatter(_in.UV, neg.UV, pos.UV, n);
        }

        if (_hasC)
        {
            Scatter(_in.Colors, neg.Colors, pos.Colors, n);
        }

        if (_hasW)
        {
            Scatter(_in.BoneWeights, neg.Weights, pos.Weights, n);
        }
    }

    private void Scatter<T>(T[] src, T[] neg, T[] pos, int n)
        where T : struct
    {
        var mapPos = _mapPos;
        var mapNeg = _mapNeg;
        for (var i = 0; i < n; i++)
        {
            var p = mapPos[i];
            var q = mapNeg[i];
            if (p >= 0)
            {
                pos[p] = src[i];
            }

            if (q >= 0)
            {
                neg[q] = src[i];
            }
        }
    }

    private void CutSubMesh(int s, int capSub)
    {
        var tris = _in.GetSubMesh(s);
        var count = tris.Length - tris.Length % 3;
        var neg = _out.Negative;
        var pos = _out.Positive;
        // A crossing triangle yields at most two per side, so this bounds every write below.
        neg.EnsureIndices(s, 2 * count);
        pos.EnsureIndices(s, 2 * count);
        if (s == capSub)
        {
            // Re-cutting a piece: its old cap sub-mesh is cut like any other and the new cap joins it.
            neg.EnsureIndices(s, 2 * count + 64);
            pos.EnsureIndices(s, 2 * count + 64);
        }

        var no = neg.Indices[s];
        var po = pos.Indices[s];
        var nn = 0;
        var pn = 0;
        var code = _code;
        var mapPos = _mapPos;
        var mapNeg = _mapNeg;
        var kinds = Kinds;
        for (var t = 0; t < count; t += 3)
        {
            var a = tris[t];
            var b = tris[t + 1];
            var c = tris[t + 2];
            var k = kinds[code[a] | (code[b] << 2) | (code[c] << 4)];
            if (k == KindPositive)
            {
                po[pn] = mapPos[a];
                po[pn + 1] = mapPos[b];
                po[pn + 2] = mapPos[c];
                pn += 3;
            }
            else if (k == KindNegative)
            {
                no[nn] = mapNeg[a];
                no[nn + 1] = mapNeg[b];
                no[nn + 2] = mapNeg[c];
                nn += 3;
            }
            else
            {
                SpecialTriangle(k, a, b, c, no, ref nn, po, ref pn);
            }
        }

        neg.IndexCounts[s] = nn;
        pos.IndexCounts[s] = pn;
    }

    private void SpecialTriangle(byte kind, int a, int b, int c, int[] no, ref int nn, int[] po, ref int pn)
    {
        var code = _code;
        switch (kind)
        {
            case KindPositiveEdge:
                Emit(po, ref pn, _mapPos, a, b, c);
                RecordZeroEdges(_posCap, _mapPos, a, b, c);
                return;
            case KindNegativeEdge:
                Emit(no, ref nn, _mapNeg, a, b, c);
                RecordZeroEdges(_negCap, _mapNeg, a, b, c);
                return;
            case KindCoplanar:
            {
                // A face lying in the plane bounds the side it faces away from.
                var p = _in.Positions;
                var fn = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                if (Vector3.Dot(fn, _n) >= 0f)
                {
                    Emit(no, ref nn, _mapNeg, a, b, c);
                    RecordZeroEdges(_negCap, _mapNeg, a, b, c);
                }
                else
                {
                    Emit(po, ref pn, _mapPos, a, b, c);
                    RecordZeroEdges(_posCap, _mapPos, a, b, c);
                }

                return;
            }
        }

        // Crossing: rotate so the canonical corner comes first (keeps the winding).
        var zeros = (code[a] == OnPlane ? 1 : 0) + (code[b] == OnPlane ? 1 : 0) + (code[c] == OnPlane ? 1 : 0);
        if (zeros == 1)
        {
            while (code[a] != OnPlane)
            {
                (a, b, c) = (b, c, a);
            }

            // b and c lie on opposite sides; the new point m is on b–c.
            var m = Split(b, c);
            var bPositive = code[b] == PositiveCode;
            if (bPositive)
            {
                EmitSplit(po, ref pn, true, a, b, ~m);
                EmitSplit(no, ref nn, false, a, ~m, c);
                _posCap.AddEdge(this, true, ~m, a);
                _negCap.AddEdge(this, false, a, ~m);
            }
            else
            {
                EmitSplit(no, ref nn, false, a, b, ~m);
                EmitSplit(po, ref pn, true, a, ~m, c);
                _negCap.AddEdge(this, false, ~m, a);
                _posCap.AddEdge(this, true, a, ~m);
            }

            return;
        }

        // No vertex on the plane: one corner is alone on its side.
        while (code[b] != code[c])
        {
            (a, b, c) = (b, c, a);
        }

        var mab = Split(a, b);
        var mca = Split(c, a);
        var aPositive = code[a] == PositiveCode;
        if (aPositive)
        {
            EmitSplit(po, ref pn, true, a, ~mab, ~mca);
            EmitSplit(no, ref nn, false, ~mab, b, c);
            EmitSplit(no, ref nn, false, ~mab, c, ~mca);
            _posCap.AddEdge(this, true, ~mab, ~mca);
            _negCap.AddEdge(this, false, ~mca, ~mab);
        }
        else
        {
            EmitSplit(no, ref nn, false, a, ~mab, ~mca);
            EmitSplit(po, ref pn, true, ~mab, b, c);
            EmitSplit(po, ref pn, true, ~mab, c, ~mca);
            _negCap.AddEdge(this, false, ~mab, ~mca);
            _posCap.AddEdge(this, true, ~mca, ~mab);
        }
    }

    private void RecordZeroEdges(CapBuilder cap, int[] map, int a, int b, int c)
    {
        var code = _code;
        var positive = ReferenceEquals(cap, _posCap);
        if (code[a] == OnPlane && code[b] == OnPlane)
        {
            cap.AddEdge(this, positive, a, b);
        }

        if (code[b] == OnPlane && code[c] == OnPlane)
        {
            cap.AddEdge(this, positive, b, c);
        }

        if (code[c] == OnPlane && code[a] == OnPlane)
        {
            cap.AddEdge(this, positive, c, a);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Emit(int[] o, ref int count, int[] map, int a, int b, int c)
    {
        o[count] = map[a];
        o[count + 1] = map[b];
        o[count + 2] = map[c];
        count += 3;
    }

    /// <summary>Emits a triangle whose corners are original vertices (≥ 0) or splits (~index).</summary>
    private void EmitSplit(int[] o, ref int count, bool positive, int a, int b, int c)
    {
        o[count] = OutIndex(positive, a);
        o[count + 1] = OutIndex(positive, b);
        o[count + 2] = OutIndex(positive, c);
        count += 3;
    }

    /// <summary>The side's vertex index of a cut point: an original vertex (≥ 0) or a split (~index).</summary>
    internal int OutIndex(bool positive, int point) =>
        point >= 0 ? (positive ? _mapPos[point] : _mapNeg[point]) : (positive ? _splitPos[~point] : _splitNeg[~point]);

    /// <summary>Position and normal of a cut point in the classifying space (the pose that was cut).</summary>
    internal void CutPointFrame(int point, out Vector3 position, out Vector3 normal)
    {
        if (point >= 0)
        {
            position = _in.Positions[point];
            normal = _hasN ? _in.Normals[point] : _n;
        }
        else
        {
            position = _splitCls[~point];
            normal = _splitClsNormal[~point];
        }
    }

    /// <summary>The welded vertex where edge i–j crosses the plane, added to both sides once.</summary>
    private int Split(int i, int j)
    {
        // Interpolate from the positive end so both triangles of an edge (and seam copies of it) get
        // bit-identical points.
        if (_code[i] != PositiveCode)
        {
            (i, j) = (j, i);
        }

        var key = ((long)i << 32) | (uint)j;
        if (_splitMap.TryGet(key, out var existing))
        {
            return existing;
        }

        var di = _dist[i];
        var t = di / (di - _dist[j]);
        var k = _splitCount++;
        if (k == _splitPos.Length)
        {
            var size = k * 2;
            Array.Resize(ref _splitPos, size);
            Array.Resize(ref _splitNeg, size);
            Array.Resize(ref _splitCls, size);
            Array.Resize(ref _splitClsNormal, size);
        }

        _splitMap.Set(key, k);
        var p = _in.Positions;
        var cls = p[i] + (p[j] - p[i]) * t;
        var outP = _skinned ? _outPos[i] + (_outPos[j] - _outPos[i]) * t : cls;
        var outN = default(Vector3);
        var clsN = _n;
        if (_hasN)
        {
            outN = MathEx.NormalizeSafe(Vector3.Lerp(_outNormals[i], _outNormals[j], t), _n);
            clsN = _skinned ? MathEx.NormalizeSafe(Vector3.Lerp(_in.Normals[i], _in.Normals[j], t), _n) : outN;
        }

        _splitCls[k] = cls;
        _splitClsNormal[k] = clsN;
        var uv = _hasUV ? Vector2.Lerp(_in.UV[i], _in.UV[j], t) : default;
        var col = _hasC ? Color.Lerp(_in.Colors[i], _in.Colors[j], t) : default;
        var w = _hasW ? BoneWeight.Lerp(_in.BoneWeights[i], _in.BoneWeights[j], t) : default;
        _splitNeg[k] = AppendVertex(_out.Negative, outP, outN, uv, col, w);
        _splitPos[k] = AppendVertex(_out.Positive, outP, outN, uv, col, w);
        return k;
    }

    private static int AppendVertex(MeshCutSide side, Vector3 p, Vector3 n, Vector2 uv, Color c, BoneWeight w)
    {
        var i = side.VertexCount;
        side.EnsureVertices(i + 1);
        side.Positions[i] = p;
        side.Normals[i] = n;
        side.UV[i] = uv;
        side.Colors[i] = c;
        side.Weights[i] = w;
        side.VertexCount = i + 1;
        return i;
    }

    private static byte[] BuildKinds()
    {
        var kinds = new byte[64];
        for (var i = 0; i < 64; i++)
        {
            int pos = 0, neg = 0, zero = 0;
            for (var v = 0; v < 3; v++)
            {
                var c = (i >> (2 * v)) & 3;
                if (c == PositiveCode)
                {
                    pos++;
                }
                else if (c == NegativeCode)
                {
                    neg++;
                }
                else if (c == OnPlane)
                {
                    zero++;
                }
            }

            kinds[i] = pos > 0 && neg > 0 ? KindCrossing
                : pos > 0 ? (zero >= 2 ? KindPositiveEdge : KindPositive)
                : neg > 0 ? (zero >= 2 ? KindNegativeEdge : KindNegative)
                : KindCoplanar;
        }

        return kinds;
    }
}
