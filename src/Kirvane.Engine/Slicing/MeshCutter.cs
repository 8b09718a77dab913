using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    // Reads as "on the plane" (so it never takes the fast path) and is the only negative entry.
    private const int PaddingEntry = int.MinValue;
    private const byte KindPositive = 0, KindNegative = 1, KindPositiveTouch = 2, KindNegativeTouch = 3, KindCoplanar = 4, KindCrossing = 5;

    private static readonly byte[] Kinds = BuildKinds();

    // Per vertex: side code in the low two bits, index on that side above them; a vertex on the plane holds a
    // slot into _planePos/_planeNeg instead, as it has an index on each side.
    private int[] _packed = new int[256];
    private int[] _planePos = new int[256];
    private int[] _planeNeg = new int[256];
    private Plane _plane;
    private int _nn, _pn;
    private int _indexMask;
    private int[] _special = new int[64];
    private bool _fused;
    private readonly Vector3[] _scratchN = new Vector3[1];
    private readonly Vector2[] _scratchUV = new Vector2[1];

    private readonly EdgeKeyMap _splitMap = new();
    private int[] _splitPos = new int[64];
    private int[] _splitNeg = new int[64];
    private Vector3[] _splitCls = new Vector3[64];
    private Vector3[] _splitClsNormal = new Vector3[64];
    private int _splitCount;

    private readonly CapBuilder _cap = new();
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
        _plane = plane;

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
        _cap.Begin();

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
        BuildCaps(result, capSub, ref open);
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

    /// <summary>
    /// Signed distances, side codes and per-side vertex indices, copying every attribute to its side in the same
    /// pass (a vertex on the plane goes to both).
    /// </summary>
    private void ClassifyVertices(Plane plane)
    {
        var positions = _in.Positions;
        var n = positions.Length;
        // The packed map is padded to a power of two, so the triangle loop checks its indices with one mask
        // test: an index past the end either fails the mask or reads a padding entry, caught on the slow path.
        var span = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, 1));
        _indexMask = span - 1;
        if (_packed.Length < span)
        {
            var size = Math.Max(span, _packed.Length * 2);
            _packed = new int[size];
            _planePos = new int[size];
            _planeNeg = new int[size];
        }

        var neg = _out.Negative;
        var pos = _out.Positive;
        ref var src = ref MemoryMarshal.GetArrayDataReference(positions);
        ref var outSrc = ref MemoryMarshal.GetArrayDataReference(_outPos);
        ref var packed = ref MemoryMarshal.GetArrayDataReference(_packed);
        ref var posP = ref MemoryMarshal.GetArrayDataReference(pos.Positions);
        ref var negP = ref MemoryMarshal.GetArrayDataReference(neg.Positions);

        // Normals and UVs (nearly every mesh has them) travel in the same pass; with none, the loop reads and
        // writes a scratch array instead of branching per vertex.
        var fuse = _hasN && _hasUV;
        ref var srcN = ref MemoryMarshal.GetArrayDataReference(fuse ? _outNormals : _scratchN);
        ref var srcUV = ref MemoryMarshal.GetArrayDataReference(fuse ? _in.UV : _scratchUV);
        ref var posN = ref MemoryMarshal.GetArrayDataReference(fuse ? pos.Normals : _scratchN);
        ref var negN = ref MemoryMarshal.GetArrayDataReference(fuse ? neg.Normals : _scratchN);
        ref var posUV = ref MemoryMarshal.GetArrayDataReference(fuse ? pos.UV : _scratchUV);
        ref var negUV = ref MemoryMarshal.GetArrayDataReference(fuse ? neg.UV : _scratchUV);
        var step = fuse ? 1 : 0;
        _fused = fuse;
        var normal = plane.Normal;
        var d0 = plane.D;
        var pc = 0;
        var nc = 0;
        var slots = 0;
        for (var i = 0; i < n; i++)
        {
            var d = Vector3.Dot(Unsafe.Add(ref src, i), normal) + d0;
            var p = Unsafe.Add(ref outSrc, i);
            var vn = Unsafe.Add(ref srcN, i * step);
            var uv = Unsafe.Add(ref srcUV, i * step);
            if (d > PlaneEpsilon)
            {
                Unsafe.Add(ref packed, i) = (pc << 2) | PositiveCode;
                Unsafe.Add(ref posN, pc * step) = vn;
                Unsafe.Add(ref posUV, pc * step) = uv;
                Unsafe.Add(ref posP, pc++) = p;
            }
            else if (d < -PlaneEpsilon)
            {
                Unsafe.Add(ref packed, i) = (nc << 2) | NegativeCode;
                Unsafe.Add(ref negN, nc * step) = vn;
                Unsafe.Add(ref negUV, nc * step) = uv;
                Unsafe.Add(ref negP, nc++) = p;
            }
            else
            {
                _planePos[slots] = pc;
                _planeNeg[slots] = nc;
                Unsafe.Add(ref packed, i) = slots++ << 2;
                Unsafe.Add(ref posN, pc * step) = vn;
                Unsafe.Add(ref posUV, pc * step) = uv;
                Unsafe.Add(ref negN, nc * step) = vn;
                Unsafe.Add(ref negUV, nc * step) = uv;
                Unsafe.Add(ref posP, pc++) = p;
                Unsafe.Add(ref negP, nc++) = p;
            }
        }

        pos.VertexCount = pc;
        neg.VertexCount = nc;
        Array.Fill(_packed, PaddingEntry, n, span - n);
    }

    private void CopyVertexAttributes(MeshCutSide neg, MeshCutSide pos)
    {
        var n = _in.VertexCount;
        if (_hasN && !_fused)
        {
            Scatter(_outNormals, neg.Normals, pos.Normals, n);
        }

        if (_hasUV && !_fused)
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

    // Every side buffer holds at least the source's vertex count (PrepareSide), and the maps hold indices
    // below it, so the unchecked accesses stay inside the arrays.
    private void Scatter<T>(T[] src, T[] neg, T[] pos, int n)
        where T : struct
    {
        ref var s = ref MemoryMarshal.GetArrayDataReference(src);
        ref var np = ref MemoryMarshal.GetArrayDataReference(neg);
        ref var pp = ref MemoryMarshal.GetArrayDataReference(pos);
        ref var packed = ref MemoryMarshal.GetArrayDataReference(_packed);
        for (var i = 0; i < n; i++)
        {
            var m = Unsafe.Add(ref packed, i);
            var k = m >> 2;
            var c = m & 3;
            if (c == PositiveCode)
            {
                Unsafe.Add(ref pp, k) = Unsafe.Add(ref s, i);
            }
            else if (c == NegativeCode)
            {
                Unsafe.Add(ref np, k) = Unsafe.Add(ref s, i);
            }
            else
            {
                pos[_planePos[k]] = Unsafe.Add(ref s, i);
                neg[_planeNeg[k]] = Unsafe.Add(ref s, i);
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
        var mask = ~_indexMask;
        ref var packed = ref MemoryMarshal.GetArrayDataReference(_packed);
        ref var tri = ref MemoryMarshal.GetArrayDataReference(tris);
        ref var pOut = ref MemoryMarshal.GetArrayDataReference(po);
        ref var nOut = ref MemoryMarshal.GetArrayDataReference(no);

        // Triangles that touch or cross the plane are only noted here and handled after the loop: a call in the
        // loop would cost the common case its registers.
        if (_special.Length < count / 3 + 1)
        {
            _special = new int[Math.Max(count / 3 + 1, _special.Length * 2)];
        }

        ref var special = ref MemoryMarshal.GetArrayDataReference(_special);
        var specials = 0;
        for (var t = 0; t < count; t += 3)
        {
            var a = Unsafe.Add(ref tri, t);
            var b = Unsafe.Add(ref tri, t + 1);
            var c = Unsafe.Add(ref tri, t + 2);
            if (((a | b | c) & mask) != 0)
            {
                throw BadIndex(t, s);
            }

            var ma = Unsafe.Add(ref packed, a);
            var mb = Unsafe.Add(ref packed, b);
            var mc = Unsafe.Add(ref packed, c);
            // Codes are 1 (positive), 2 (negative) or 0 (on the plane): the AND keeps a bit only when all agree.
            var all = ma & mb & mc & 3;
            if (all == PositiveCode)
            {
                Unsafe.Add(ref pOut, pn) = ma >> 2;
                Unsafe.Add(ref pOut, pn + 1) = mb >> 2;
                Unsafe.Add(ref pOut, pn + 2) = mc >> 2;
                pn += 3;
            }
            else if (all == NegativeCode)
            {
                Unsafe.Add(ref nOut, nn) = ma >> 2;
                Unsafe.Add(ref nOut, nn + 1) = mb >> 2;
                Unsafe.Add(ref nOut, nn + 2) = mc >> 2;
                nn += 3;
            }
            else
            {
                Unsafe.Add(ref special, specials++) = t;
            }
        }

        _nn = nn;
        _pn = pn;
        for (var i = 0; i < specials; i++)
        {
            var t = _special[i];
            var a = tris[t];
            var b = tris[t + 1];
            var c = tris[t + 2];
            if ((_packed[a] | _packed[b] | _packed[c]) < 0)
            {
                throw BadIndex(t, s);
            }

            SpecialTriangle(Kinds[(_packed[a] & 3) | ((_packed[b] & 3) << 2) | ((_packed[c] & 3) << 4)], a, b, c, no, po);
        }

        nn = _nn;
        pn = _pn;

        neg.IndexCounts[s] = nn;
        pos.IndexCounts[s] = pn;
    }

    private void SpecialTriangle(byte kind, int a, int b, int c, int[] no, int[] po)
    {
        ref var nn = ref _nn;
        ref var pn = ref _pn;
        switch (kind)
        {
            case KindPositiveTouch:
                EmitSplit(po, ref pn, true, a, b, c);
                RecordZeroEdges(true, a, b, c);
                return;
            case KindNegativeTouch:
                EmitSplit(no, ref nn, false, a, b, c);
                RecordZeroEdges(false, a, b, c);
                return;
            case KindCoplanar:
            {
                // A face lying in the plane bounds the side it faces away from.
                var p = _in.Positions;
                var fn = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                if (Vector3.Dot(fn, _n) >= 0f)
                {
                    EmitSplit(no, ref nn, false, a, b, c);
                    RecordZeroEdges(false, a, b, c);
                }
                else
                {
                    EmitSplit(po, ref pn, true, a, b, c);
                    RecordZeroEdges(true, a, b, c);
                }

                return;
            }
        }

        // Crossing: rotate so the canonical corner comes first (keeps the winding).
        var code = new CodeView(_packed);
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
                _cap.AddCrossingEdge(this, true, ~m, a);
                _cap.AddCrossingEdge(this, false, a, ~m);
            }
            else
            {
                EmitSplit(no, ref nn, false, a, b, ~m);
                EmitSplit(po, ref pn, true, a, ~m, c);
                _cap.AddCrossingEdge(this, false, ~m, a);
                _cap.AddCrossingEdge(this, true, a, ~m);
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
            _cap.AddCrossingEdge(this, true, ~mab, ~mca);
            _cap.AddCrossingEdge(this, false, ~mca, ~mab);
        }
        else
        {
            EmitSplit(no, ref nn, false, a, ~mab, ~mca);
            EmitSplit(po, ref pn, true, ~mab, b, c);
            EmitSplit(po, ref pn, true, ~mab, c, ~mca);
            _cap.AddCrossingEdge(this, false, ~mab, ~mca);
            _cap.AddCrossingEdge(this, true, ~mca, ~mab);
        }
    }

    private void RecordZeroEdges(bool positive, int a, int b, int c)
    {
        var code = new CodeView(_packed);
        var cap = _cap;
        if (code[a] == OnPlane && code[b] == OnPlane)
        {
            cap.AddPlaneEdge(this, positive, a, b);
        }

        if (code[b] == OnPlane && code[c] == OnPlane)
        {
            cap.AddPlaneEdge(this, positive, b, c);
        }

        if (code[c] == OnPlane && code[a] == OnPlane)
        {
            cap.AddPlaneEdge(this, positive, c, a);
        }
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
        point >= 0 ? SideIndex(positive, point) : (positive ? _splitPos[~point] : _splitNeg[~point]);

    private int SideIndex(bool positive, int vertex)
    {
        var m = _packed[vertex];
        return (m & 3) != OnPlane ? m >> 2 : positive ? _planePos[m >> 2] : _planeNeg[m >> 2];
    }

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
        if ((_packed[i] & 3) != PositiveCode)
        {
            (i, j) = (j, i);
        }

        var key = ((long)i << 32) | (uint)j;
        var k = _splitMap.GetOrAdd(key, _splitCount, out var added);
        if (!added)
        {
            return k;
        }

        var p = _in.Positions;
        var di = Vector3.Dot(p[i], _plane.Normal) + _plane.D;
        var dj = Vector3.Dot(p[j], _plane.Normal) + _plane.D;
        var t = di / (di - dj);
        _splitCount++;
        if (k == _splitPos.Length)
        {
            var size = k * 2;
            Array.Resize(ref _splitPos, size);
            Array.Resize(ref _splitNeg, size);
            Array.Resize(ref _splitCls, size);
            Array.Resize(ref _splitClsNormal, size);
        }

        var cls = p[i] + (p[j] - p[i]) * t;
        var w = _hasW ? BoneWeight.Lerp(_in.BoneWeights[i], _in.BoneWeights[j], t) : default;
        var outP = _skinned ? _outPos[i] + (_outPos[j] - _outPos[i]) * t : cls;
        var outN = default(Vector3);
        var clsN = _n;
        if (_hasN)
        {
            outN = MathEx.NormalizeSafe(Vector3.Lerp(_outNormals[i], _outNormals[j], t), _n);
            clsN = _skinned ? MathEx.NormalizeSafe(Vector3.Lerp(_in.Normals[i], _in.Normals[j], t), _n) : outN;
        }

        // Between vertices on different bones, a point blended in bind space does not skin back to the point on
        // the cut: pulled apart by the pose it lands off the plane, a spike once the pieces move. Such a point is
        // the posed crossing taken back through its own blended weights.
        if (_skinned && _hasW && _in.SkinMatrices is { Length: > 0 } skin && !SameBones(_in.BoneWeights[i], _in.BoneWeights[j])
            && Matrix4x4.Invert(Blend(skin, w), out var toBind))
        {
            outP = Vector3.Transform(cls, toBind);
            if (_hasN)
            {
                outN = MathEx.NormalizeSafe(Vector3.TransformNormal(clsN, toBind), outN);
            }
        }

        _splitCls[k] = cls;
        _splitClsNormal[k] = clsN;
        var uv = _hasUV ? Vector2.Lerp(_in.UV[i], _in.UV[j], t) : default;
        var col = _hasC ? Color.Lerp(_in.Colors[i], _in.Colors[j], t) : default;
        _splitNeg[k] = AppendVertex(_out.Negative, outP, outN, uv, col, w);
        _splitPos[k] = AppendVertex(_out.Positive, outP, outN, uv, col, w);
        return k;
    }

    private int AppendVertex(MeshCutSide side, Vector3 p, Vector3 n, Vector2 uv, Color c, in BoneWeight w)
    {
        var i = side.VertexCount;
        if (i >= side.Positions.Length)
        {
            side.EnsureVertices(i + 1);
        }

        side.Positions[i] = p;
        if (_hasN)
        {
            side.Normals[i] = n;
        }

        if (_hasUV)
        {
            side.UV[i] = uv;
        }

        if (_hasC)
        {
            side.Colors[i] = c;
        }

        if (_hasW)
        {
            side.Weights[i] = w;
        }

        side.VertexCount = i + 1;
        return i;
    }

    private static IndexOutOfRangeException BadIndex(int t, int subMesh) =>
        new($"triangle {t / 3} of sub-mesh {subMesh} names a vertex outside the mesh");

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

            // Only triangles wholly off the plane take the fast path: one on it needs the plane-vertex slots.
            kinds[i] = pos > 0 && neg > 0 ? KindCrossing
                : pos > 0 ? (zero > 0 ? KindPositiveTouch : KindPositive)
                : neg > 0 ? (zero > 0 ? KindNegativeTouch : KindNegative)
                : KindCoplanar;
        }

        return kinds;
    }

    /// <summary>Side codes read from the packed vertex map.</summary>
    private readonly struct CodeView(int[] packed)
    {
        public int this[int vertex] => packed[vertex] & 3;
    }
}
