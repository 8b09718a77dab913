using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// Divides a mesh by a plane into two closed sides. Every vertex goes to exactly one side by the sign of its
/// distance (a vertex exactly on the plane counts as negative, or as positive when faces lying in the plane belong to
/// a body on the positive side), so there is no "on the plane" state for edges and faces to disagree about: a triangle is either wholly on one side or crosses, and a crossing triangle has exactly
/// two cut edges. Each cut edge gets one new vertex per side (seam copies of an edge share its position); the
/// segment a crossing triangle leaves in the plane joins the cut edges as nodes, and since a closed surface meets
/// each edge from exactly two triangles, every node has one segment in and one out: the loops chain without any
/// search. Loops are capped in double-precision plane coordinates (<see cref="CapTriangulator"/>). Pure and
/// self-contained: one cutter per thread, all buffers reused, so a warm cutter does not allocate.
/// </summary>
public sealed partial class MeshCutter
{
    private const int PositiveCode = 1, NegativeCode = 2;

    // Reads as "mixed" (so it never takes the fast path) and is the only negative entry.
    private const int PaddingEntry = int.MinValue;

    // Per vertex: side code in the low two bits, index on that side above them.
    private int[] _packed = new int[256];

    // Starts of the runs of consecutive vertices on one side (the last entry is the vertex count): each run is
    // copied to its side as a block.
    private int[] _runs = new int[64];
    private int _runCount;
    private Plane _plane;
    private int _nn, _pn;
    private int _indexMask;
    private int[] _special = new int[64];

    // Cut edges. A node is an edge of the welded surface (its ends by exact position); a split is one index edge of
    // it with its own vertex on each side (seam copies of an edge are separate splits of one node).
    private readonly EdgeKeyMap _nodeMap = new();
    private readonly EdgeKeyMap _snapMap = new();
    private int[] _splitI = new int[64];
    private int[] _splitJ = new int[64];
    private int[] _splitNextOfNode = new int[64];
    private int[] _splitPos = new int[64];
    private int[] _splitNeg = new int[64];
    private int[] _splitNode = new int[64];
    private int _splitCount;

    // What the last new split found: its point in the cut pose, the normal there, and whether a corner on the
    // plane gave it.
    private Vector3 _splitClsScratch, _splitClsNormalScratch;
    private bool _splitSnapped;
    private int[] _nodeSplit = new int[64];
    private int[] _nodeNext = new int[64];
    private Vector3[] _nodePos = new Vector3[64];
    private Vector3[] _nodeNormal = new Vector3[64];
    private bool[] _nodeSnapped = new bool[64];
    private int _snappedNodes;
    private int _nodeCount;
    private bool _nonManifold;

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
    /// <c>dot(n, p) + d &gt; 0</c>, a vertex exactly on the plane counts as negative). Returns false and leaves
    /// <paramref name="result"/> unsliced for a plane whose normal is zero or not finite, or whose distance is not
    /// finite; a plane that misses the mesh gives <see cref="MeshCutResult.Sliced"/> false. Throws
    /// <see cref="IndexOutOfRangeException"/> for triangles that name missing vertices.
    /// </summary>
    public bool Cut(MeshCutInput input, Plane plane, MeshCutResult result)
    {
        result.Sliced = false;
        result.HadOpenEdges = false;
        if (!TryNormalise(plane, out plane))
        {
            result.Negative.Reset(0, 0);
            result.Positive.Reset(0, 0);
            return false;
        }

        result.Plane = plane;
        _in = input;
        _out = result;
        _n = plane.Normal;
        _plane = plane;

        var n = input.VertexCount;
        _outPos = input.BindPositions is { } bp && bp.Length >= n ? bp : input.Positions;
        _skinned = !ReferenceEquals(_outPos, input.Positions);
        var bn = input.BindNormals;
        _outNormals = bn != null && bn.Length >= n ? bn : input.Normals;
        _hasN = _outNormals.Length >= n && input.Normals.Length >= n && n > 0;
        _hasUV = input.UV.Length >= n && n > 0;
        _hasC = input.Colors.Length >= n && n > 0;
        _hasW = input.BoneWeights.Length >= n && n > 0;

        var subCount = input.SubMeshCount;
        var capSub = input.CapSubMesh >= 0 && input.CapSubMesh < subCount ? input.CapSubMesh : subCount;
        var outSubs = Math.Max(subCount, capSub + 1);
        PrepareSide(result.Negative, n, outSubs, capSub);
        PrepareSide(result.Positive, n, outSubs, capSub);

        ClassifyVertices(plane);
        CopyVertices(result.Negative, result.Positive);

        _nodeMap.Clear();
        _snapMap.Clear();
        _splitCount = 0;
        _nodeCount = 0;
        _snappedNodes = 0;
        _nonManifold = false;

        for (var s = 0; s < subCount; s++)
        {
            CutSubMesh(s, capSub);
        }

        var negSurface = 0;
        var posSurface = 0;
        for (var s = 0; s < outSubs; s++)
        {
            negSurface += result.Negative.IndexCounts[s];
            posSurface += result.Positive.IndexCounts[s];
        }

        result.Sliced = negSurface > 0 && posSurface > 0;
        var open = false;
        BuildCaps(capSub, ref open);
        result.HadOpenEdges = open;
        if (result.Sliced && _guarded)
        {
            // Pieces that cancelled out against their cap may have emptied a side.
            result.Sliced = result.Negative.TriangleCount > 0 && result.Positive.TriangleCount > 0;
        }

        _in = null!;
        _out = null!;
        _outPos = [];
        _outNormals = [];
        return true;
    }

    /// <summary>
    /// Unit normal and distance, computed in double: a finite normal of any length is usable (its squared length
    /// may overflow single precision), only a zero or non-finite one is not.
    /// </summary>
    private static bool TryNormalise(Plane plane, out Plane unit)
    {
        unit = default;
        double x = plane.Normal.X, y = plane.Normal.Y, z = plane.Normal.Z;
        if (!double.IsFinite(x) || !double.IsFinite(y) || !double.IsFinite(z) || !float.IsFinite(plane.D))
        {
            return false;
        }

        // Scaled by the largest component first, so subnormal normals keep their direction too.
        var m = Math.Max(Math.Abs(x), Math.Max(Math.Abs(y), Math.Abs(z)));
        if (m == 0)
        {
            return false;
        }

        x /= m;
        y /= m;
        z /= m;
        var len = Math.Sqrt(x * x + y * y + z * z);
        var d = plane.D / m / len;
        unit = new Plane((float)(x / len), (float)(y / len), (float)(z / len), (float)Math.Clamp(d, -float.MaxValue, float.MaxValue));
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

    /// <summary>Side codes, per-side vertex indices and the runs of vertices on one side.</summary>
    private void ClassifyVertices(Plane plane)
    {
        var positions = _in.Positions;
        var n = _in.VertexCount;
        // The packed map is padded to a power of two, so the triangle loop checks its indices with one mask
        // test: an index past the end either fails the mask or reads a padding entry, caught on the slow path.
        var span = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(n, 1));
        _indexMask = span - 1;
        if (_packed.Length < span)
        {
            _packed = new int[Math.Max(span, _packed.Length * 2)];
        }

        if (_runs.Length < n + 2)
        {
            _runs = new int[Math.Max(n + 2, _runs.Length * 2)];
        }

        var counts = Classify(
            ref MemoryMarshal.GetArrayDataReference(positions),
            n,
            plane,
            false,
            ref MemoryMarshal.GetArrayDataReference(_packed),
            ref MemoryMarshal.GetArrayDataReference(_runs),
            out var runCount,
            out var zeros);
        // A vertex exactly on the plane counts as negative, unless faces lying in the plane say their body is on
        // the positive side.
        if (zeros >= 3 && PlaneFacesFaceAway())
        {
            counts = Classify(
                ref MemoryMarshal.GetArrayDataReference(positions),
                n,
                plane,
                true,
                ref MemoryMarshal.GetArrayDataReference(_packed),
                ref MemoryMarshal.GetArrayDataReference(_runs),
                out runCount,
                out _);
        }

        var pc = (int)(counts & 0xFFFFFFFF);
        var nc = (int)(counts >> 32);
        _runs[runCount] = n;
        _runCount = runCount;
        _out.Positive.VertexCount = pc;
        _out.Negative.VertexCount = nc;
        Array.Fill(_packed, PaddingEntry, n, span - n);
    }

    // Kept apart from its caller so every loop variable stays in a register. Returns the positive count in the
    // low half, the negative one in the high half.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long Classify(ref Vector3 src, int n, Plane plane, bool zeroPositive, ref int packed, ref int runs, out int runCount, out int zeros)
    {
        var pc = 0;
        var nc = 0;
        var rc = 0;
        var prev = 0;
        var z = 0;
        var i = 0;
        var end = n;
        while (i < n)
        {
            if (Avx2.IsSupported)
            {
                // Blocks while they lie wholly on one side; the block that stopped them goes through the loop below.
                i = ClassifyBlocks(ref src, i, n, plane, zeroPositive, ref packed, ref runs, ref pc, ref nc, ref rc, ref prev);
                end = Math.Min(n, i + 8);
            }

            for (; i < end; i++)
            {
                var d = Distance(Unsafe.Add(ref src, i), plane);
                z += d == 0f ? 1 : 0;
                int code;
                // NaN compares false: a broken vertex goes negative.
                if (d > 0f || (zeroPositive && d == 0f))
                {
                    code = (pc++ << 2) | PositiveCode;
                }
                else
                {
                    code = (nc++ << 2) | NegativeCode;
                }

                Unsafe.Add(ref packed, i) = code;
                if ((code & 3) != prev)
                {
                    Unsafe.Add(ref runs, rc++) = i;
                    prev = code & 3;
                }
            }
        }

        runCount = rc;
        zeros = z;
        return ((long)nc << 32) | (uint)pc;
    }

    /// <summary>
    /// Eight vertices at a time while all of them lie strictly on one side (no zero, no NaN, which the scalar loop
    /// decides): their coordinates are loaded and sorted out, the distances computed as <see cref="Distance"/> does (the same
    /// multiplications and additions in the same order, no fused ones) and their codes written as a block.
    /// </summary>
    // Compiled fully optimised at once (as is SortBlocks): cuts are rare, and first-tier vector code is slower than
    // the scalar loop it stands in for.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe int ClassifyBlocks(ref Vector3 src, int i, int n, Plane plane, bool zeroPositive, ref int packed, ref int runs, ref int pc, ref int nc, ref int rc, ref int prev)
    {
        var nx = Vector256.Create(plane.Normal.X);
        var ny = Vector256.Create(plane.Normal.Y);
        var nz = Vector256.Create(plane.Normal.Z);
        var d0 = Vector256.Create(plane.D);
        var lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        // Eight points are three loads, x y z interleaved; two blends and a permute take out each coordinate.
        var xOrder = Vector256.Create(0, 3, 6, 1, 4, 7, 2, 5);
        var yOrder = Vector256.Create(1, 4, 7, 2, 5, 0, 3, 6);
        var zOrder = Vector256.Create(2, 5, 0, 3, 6, 1, 4, 7);
        fixed (Vector3* basePtr = &src)
        {
            var f = (float*)basePtr;
            while (i + 8 <= n)
            {
                var at = f + 3 * (nint)i;
                var v0 = Avx.LoadVector256(at);
                var v1 = Avx.LoadVector256(at + 8);
                var v2 = Avx.LoadVector256(at + 16);
                var x = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(v0, v1, 0x92), v2, 0x24), xOrder);
                var y = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(v0, v1, 0x24), v2, 0x49), yOrder);
                var z = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(v0, v1, 0x49), v2, 0x92), zOrder);
                var d = x * nx + y * ny + z * nz + d0;
                var positive = Vector256.GreaterThan(d, Vector256<float>.Zero).ExtractMostSignificantBits();
                var negative = Vector256.LessThan(d, Vector256<float>.Zero).ExtractMostSignificantBits();
                int code;
                if (positive == 0xFF)
                {
                    (Vector256.ShiftLeft(lanes + Vector256.Create(pc), 2) | Vector256.Create(PositiveCode)).StoreUnsafe(ref packed, (nuint)i);
                    pc += 8;
                    code = PositiveCode;
                }
                else if (negative == 0xFF)
                {
                    (Vector256.ShiftLeft(lanes + Vector256.Create(nc), 2) | Vector256.Create(NegativeCode)).StoreUnsafe(ref packed, (nuint)i);
                    nc += 8;
                    code = NegativeCode;
                }
                else
                {
                    break;
                }

                if (code != prev)
                {
                    Unsafe.Add(ref runs, rc++) = i;
                    prev = code;
                }

                i += 8;
            }
        }

        return i;
    }

    /// <summary>Signed distance, written once so that every pass computes bit-identical values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Distance(Vector3 p, Plane plane) => p.X * plane.Normal.X + p.Y * plane.Normal.Y + p.Z * plane.Normal.Z + plane.D;

    /// <summary>
    /// Faces lying exactly in the plane: whether they mostly face against n, i.e. belong to a body on the positive
    /// side. Vertices exactly on the plane then go with that body; otherwise a face in the plane would stay behind
    /// as a flat flap under the other side's cap.
    /// </summary>
    private bool PlaneFacesFaceAway()
    {
        var p = _in.Positions;
        var n = _in.VertexCount;
        double vote = 0;
        for (var s = 0; s < _in.SubMeshCount; s++)
        {
            var tris = _in.GetSubMesh(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = tris[t];
                var b = tris[t + 1];
                var c = tris[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                {
                    continue; // reported by the triangle pass
                }

                if (Distance(p[a], _plane) == 0f && Distance(p[b], _plane) == 0f && Distance(p[c], _plane) == 0f)
                {
                    vote += Vector3.Dot(Vector3.Cross(p[b] - p[a], p[c] - p[a]), _plane.Normal);
                }
            }
        }

        return vote < 0;
    }

    private void CopyVertices(MeshCutSide neg, MeshCutSide pos)
    {
        CopyRuns(_outPos, neg.Positions, pos.Positions);
        if (_hasN)
        {
            CopyRuns(_outNormals, neg.Normals, pos.Normals);
        }

        if (_hasUV)
        {
            CopyRuns(_in.UV, neg.UV, pos.UV);
        }

        if (_hasC)
        {
            CopyRuns(_in.Colors, neg.Colors, pos.Colors);
        }

        if (_hasW)
        {
            CopyRuns(_in.BoneWeights, neg.Weights, pos.Weights);
        }
    }

    // Every side buffer holds at least the source's vertex count (PrepareSide), and a run's first vertex names
    // where the run starts on its side.
    private void CopyRuns<T>(T[] src, T[] neg, T[] pos)
        where T : struct
    {
        ref var s = ref MemoryMarshal.GetArrayDataReference(src);
        ref var runs = ref MemoryMarshal.GetArrayDataReference(_runs);
        ref var packed = ref MemoryMarshal.GetArrayDataReference(_packed);
        for (var r = 0; r < _runCount; r++)
        {
            var start = Unsafe.Add(ref runs, r);
            var len = Unsafe.Add(ref runs, r + 1) - start;
            var m = Unsafe.Add(ref packed, start);
            var dst = (m & 3) == PositiveCode ? pos : neg;
            var at = m >> 2;
            if (len <= 4)
            {
                ref var d = ref MemoryMarshal.GetArrayDataReference(dst);
                for (var k = 0; k < len; k++)
                {
                    Unsafe.Add(ref d, at + k) = Unsafe.Add(ref s, start + k);
                }
            }
            else
            {
                MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref s, start), len).CopyTo(dst.AsSpan(at, len));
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
        // Triangles that cross the plane are only noted here and split after the loop.
        if (_special.Length < count / 3 + 1)
        {
            _special = new int[Math.Max(count / 3 + 1, _special.Length * 2)];
        }

        var specials = SortTriangles(
            ref MemoryMarshal.GetReference(tris),
            count,
            ~_indexMask,
            ref MemoryMarshal.GetArrayDataReference(_packed),
            ref MemoryMarshal.GetArrayDataReference(po),
            ref MemoryMarshal.GetArrayDataReference(no),
            ref MemoryMarshal.GetArrayDataReference(_special),
            ref MemoryMarshal.GetArrayDataReference(_runs),
            _runCount,
            out var pn,
            out var nn);
        if (specials < 0)
        {
            throw BadIndex(~specials, s);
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

            CrossTriangle(a, b, c, no, po);
        }

        neg.IndexCounts[s] = _nn;
        pos.IndexCounts[s] = _pn;
    }

    /// <summary>
    /// Copies the triangles wholly on one side to it (indices remapped) and lists the others; returns how many it
    /// listed, or the complement of the first bad triangle's offset. Kept apart from its caller so every loop
    /// variable stays in a register.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int SortTriangles(ref int tri, int count, int mask, ref int packed, ref int pOut, ref int nOut, ref int special, ref int runs, int runCount, out int pn, out int nn)
    {
        var p = 0;
        var q = 0;
        var specials = 0;
        var t = 0;
        var end = count;
        while (t < count)
        {
            if (Avx2.IsSupported)
            {
                // Blocks while they lie on one side; the block that stopped them goes through the loop below.
                t = SortBlocks(ref tri, t, count, mask, ref packed, ref runs, runCount, ref pOut, ref nOut, ref p, ref q);
                end = Math.Min(count, t + 24);
            }

            for (; t < end; t += 3)
            {
                var a = Unsafe.Add(ref tri, t);
                var b = Unsafe.Add(ref tri, t + 1);
                var c = Unsafe.Add(ref tri, t + 2);
                if (((a | b | c) & mask) != 0)
                {
                    pn = p;
                    nn = q;
                    return ~t;
                }

                var ma = Unsafe.Add(ref packed, a);
                var mb = Unsafe.Add(ref packed, b);
                var mc = Unsafe.Add(ref packed, c);
                // Codes are 1 (positive) or 2 (negative): the AND keeps a bit only when all three agree.
                var all = ma & mb & mc & 3;
                if (all == PositiveCode)
                {
                    Unsafe.Add(ref pOut, p) = ma >> 2;
                    Unsafe.Add(ref pOut, p + 1) = mb >> 2;
                    Unsafe.Add(ref pOut, p + 2) = mc >> 2;
                    p += 3;
                }
                else if (all == NegativeCode)
                {
                    Unsafe.Add(ref nOut, q) = ma >> 2;
                    Unsafe.Add(ref nOut, q + 1) = mb >> 2;
                    Unsafe.Add(ref nOut, q + 2) = mc >> 2;
                    q += 3;
                }
                else
                {
                    Unsafe.Add(ref special, specials++) = t;
                }
            }
        }

        pn = p;
        nn = q;
        return specials;
    }

    /// <summary>
    /// Eight triangles at a time while all their corners lie on one side (away from the cut, nearly all of them),
    /// copied on as a block. Where all 24 corners fall in one run of vertices on one side, the new indices are the
    /// old ones shifted by the run's offset; otherwise their side codes are gathered. Stops at the first block that
    /// crosses or names a vertex outside the map, which the scalar loop then takes from there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe int SortBlocks(ref int tri, int t, int count, int mask, ref int packed, ref int runs, int runCount, ref int pOut, ref int nOut, ref int p, ref int q)
    {
        var maskV = Vector256.Create(mask);
        var three = Vector256.Create(3);
        var posV = Vector256.Create(PositiveCode);
        var negV = Vector256.Create(NegativeCode);

        if (runCount == 0)
        {
            return t; // no vertices: every triangle is bad, which the scalar loop reports
        }

        // The run last found: vertices [runStart, runEnd) on side runCode, the first at runOffset there.
        int runStart = 0, runEnd = 0, runOffset = 0, runCode = 0;
        fixed (int* map = &packed)
        {
            while (t + 24 <= count)
            {
                var i0 = Vector256.LoadUnsafe(ref tri, (nuint)t);
                var i1 = Vector256.LoadUnsafe(ref tri, (nuint)(t + 8));
                var i2 = Vector256.LoadUnsafe(ref tri, (nuint)(t + 16));
                if (!Vector256.EqualsAll((i0 | i1 | i2) & maskV, Vector256<int>.Zero))
                {
                    break;
                }

                var lo = MinLane(Vector256.Min(Vector256.Min(i0, i1), i2));
                var hi = MaxLane(Vector256.Max(Vector256.Max(i0, i1), i2));
                if (lo < runStart || lo >= runEnd)
                {
                    var r = FindRun(ref runs, runCount, lo);
                    runStart = Unsafe.Add(ref runs, r);
                    runEnd = Unsafe.Add(ref runs, r + 1);
                    var m = Unsafe.Add(ref packed, runStart);
                    runOffset = m >> 2;
                    runCode = m & 3;
                }

                if (hi < runEnd)
                {
                    var shift = Vector256.Create(runOffset - runStart);
                    if (runCode == PositiveCode)
                    {
                        (i0 + shift).StoreUnsafe(ref pOut, (nuint)p);
                        (i1 + shift).StoreUnsafe(ref pOut, (nuint)(p + 8));
                        (i2 + shift).StoreUnsafe(ref pOut, (nuint)(p + 16));
                        p += 24;
                    }
                    else
                    {
                        (i0 + shift).StoreUnsafe(ref nOut, (nuint)q);
                        (i1 + shift).StoreUnsafe(ref nOut, (nuint)(q + 8));
                        (i2 + shift).StoreUnsafe(ref nOut, (nuint)(q + 16));
                        q += 24;
                    }

                    t += 24;
                    continue;
                }

                var g0 = Avx2.GatherVector256(map, i0, 4);
                var g1 = Avx2.GatherVector256(map, i1, 4);
                var g2 = Avx2.GatherVector256(map, i2, 4);
                var all = g0 & g1 & g2 & three;
                if (Vector256.EqualsAll(all, posV))
                {
                    Vector256.ShiftRightArithmetic(g0, 2).StoreUnsafe(ref pOut, (nuint)p);
                    Vector256.ShiftRightArithmetic(g1, 2).StoreUnsafe(ref pOut, (nuint)(p + 8));
                    Vector256.ShiftRightArithmetic(g2, 2).StoreUnsafe(ref pOut, (nuint)(p + 16));
                    p += 24;
                }
                else if (Vector256.EqualsAll(all, negV))
                {
                    Vector256.ShiftRightArithmetic(g0, 2).StoreUnsafe(ref nOut, (nuint)q);
                    Vector256.ShiftRightArithmetic(g1, 2).StoreUnsafe(ref nOut, (nuint)(q + 8));
                    Vector256.ShiftRightArithmetic(g2, 2).StoreUnsafe(ref nOut, (nuint)(q + 16));
                    q += 24;
                }
                else
                {
                    break;
                }

                t += 24;
            }
        }

        return t;
    }

    /// <summary>The run holding <paramref name="vertex"/> (the last one for a vertex past the end).</summary>
    private static int FindRun(ref int runs, int runCount, int vertex)
    {
        var lo = 0;
        var hi = runCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (Unsafe.Add(ref runs, mid) <= vertex)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static int MinLane(Vector256<int> v)
    {
        var m = Vector128.Min(v.GetLower(), v.GetUpper());
        m = Vector128.Min(m, Vector128.Shuffle(m, Vector128.Create(2, 3, 0, 1)));
        m = Vector128.Min(m, Vector128.Shuffle(m, Vector128.Create(1, 0, 3, 2)));
        return m.ToScalar();
    }

    private static int MaxLane(Vector256<int> v)
    {
        var m = Vector128.Max(v.GetLower(), v.GetUpper());
        m = Vector128.Max(m, Vector128.Shuffle(m, Vector128.Create(2, 3, 0, 1)));
        m = Vector128.Max(m, Vector128.Shuffle(m, Vector128.Create(1, 0, 3, 2)));
        return m.ToScalar();
    }

    /// <summary>A triangle with corners on both sides: one corner is alone on its side.</summary>
    private void CrossTriangle(int a, int b, int c, int[] no, int[] po)
    {
        var cb = _packed[b] & 3;
        if (cb != (_packed[c] & 3))
        {
            // Rotate (keeps the winding) so the lone corner comes first.
            if ((_packed[a] & 3) == cb)
            {
                (a, b, c) = (c, a, b);
            }
            else
            {
                (a, b, c) = (b, c, a);
            }
        }

        var sab = Split(a, b);
        var sca = Split(c, a);
        ref var nn = ref _nn;
        ref var pn = ref _pn;
        var np = _out.Negative.Positions;
        var pp = _out.Positive.Positions;
        if ((_packed[a] & 3) == PositiveCode)
        {
            Emit(po, ref pn, pp, _packed[a] >> 2, _splitPos[sab], _splitPos[sca]);
            Emit(no, ref nn, np, _splitNeg[sab], _packed[b] >> 2, _packed[c] >> 2);
            Emit(no, ref nn, np, _splitNeg[sab], _packed[c] >> 2, _splitNeg[sca]);
            // The negative side's new boundary edge runs from the c–a crossing to the a–b crossing.
            Link(_splitNode[sca], _splitNode[sab]);
        }
        else
        {
            Emit(no, ref nn, np, _packed[a] >> 2, _splitNeg[sab], _splitNeg[sca]);
            Emit(po, ref pn, pp, _splitPos[sab], _packed[b] >> 2, _packed[c] >> 2);
            Emit(po, ref pn, pp, _splitPos[sab], _packed[c] >> 2, _splitPos[sca]);
            Link(_splitNode[sab], _splitNode[sca]);
        }
    }

    private static void Emit(int[] o, ref int count, Vector3[] at, int a, int b, int c)
    {
        // A corner on the plane is its own crossing (one vertex per side), so the pieces of a triangle beside it
        // may collapse onto an edge or a point: such a triangle covers nothing and its edges pair among themselves.
        if (a == b || b == c || c == a || at[a] == at[b] || at[b] == at[c] || at[c] == at[a])
        {
            return;
        }

        o[count] = a;
        o[count + 1] = b;
        o[count + 2] = c;
        count += 3;
    }

    /// <summary>One segment of the negative side's boundary along the cut.</summary>
    private void Link(int from, int to)
    {
        if (from == to)
        {
            // A triangle whose two cut edges weld into one (a degenerate input triangle) leaves no segment.
            return;
        }

        if (_nodeNext[from] >= 0)
        {
            // A third triangle on an edge: not a 2-manifold here. The first segment stays; the loop through this
            // node may not close.
            _nonManifold = true;
            return;
        }

        _nodeNext[from] = to;
    }

    /// <summary>The split of index edge i–j: created (with its vertex on each side) the first time it is met.</summary>
    private int Split(int i, int j)
    {
        // Oriented from the positive end, so both triangles of an edge (and seam copies of it) compute the same
        // key and bit-identical points.
        if ((_packed[i] & 3) != PositiveCode)
        {
            (i, j) = (j, i);
        }

        var p = _in.Positions;
        var pi = p[i];
        var pj = p[j];
        var welded = float.IsFinite(pi.X + pi.Y + pi.Z + pj.X + pj.Y + pj.Z);
        var key = welded ? PositionKey(pi, pj) : ~(((long)i << 32) | (uint)j);
        int node;
        while (true)
        {
            node = _nodeMap.GetOrAdd(key, _nodeCount, out var added);
            if (added)
            {
                node = NewNode();
                var s = NewSplit(i, j, node);
                _nodeSplit[node] = s;
                if (_splitSnapped)
                {
                    _nodeSnapped[node] = true;
                    _snappedNodes++;
                }

                _nodePos[node] = _splitClsScratch;
                _nodeNormal[node] = _splitClsNormalScratch;
                return s;
            }

            var first = _nodeSplit[node];
            var fi = _splitI[first];
            var fj = _splitJ[first];
            if ((fi == i && fj == j) || (welded && p[fi] == pi && p[fj] == pj))
            {
                break;
            }

            // A different edge hashed to the same key: probe on with a derived one.
            key = (key * 31) + 0x632BE59BD9B4E019L;
        }

        var last = -1;
        for (var s = _nodeSplit[node]; s >= 0; s = _splitNextOfNode[s])
        {
            if (_splitI[s] == i && _splitJ[s] == j)
            {
                return s;
            }

            last = s;
        }

        // A seam copy of an edge met before: its own vertices, the same point.
        var added2 = NewSplit(i, j, node);
        _splitNextOfNode[last] = added2;
        return added2;
    }

    private static long PositionKey(Vector3 a, Vector3 b)
    {
        // + 0f folds -0 into +0, which compare equal.
        var h = (ulong)BitConverter.SingleToUInt32Bits(a.X + 0f) * 0x9E3779B97F4A7C15UL;
        h ^= (ulong)BitConverter.SingleToUInt32Bits(a.Y + 0f) * 0xC2B2AE3D27D4EB4FUL;
        h ^= (ulong)BitConverter.SingleToUInt32Bits(a.Z + 0f) * 0x165667B19E3779F9UL;
        h = BitOperations.RotateLeft(h, 31);
        h ^= (ulong)BitConverter.SingleToUInt32Bits(b.X + 0f) * 0xD6E8FEB86659FD93UL;
        h ^= (ulong)BitConverter.SingleToUInt32Bits(b.Y + 0f) * 0xFF51AFD7ED558CCDUL;
        h ^= (ulong)BitConverter.SingleToUInt32Bits(b.Z + 0f) * 0xC4CEB9FE1A85EC53UL;
        return (long)h;
    }

    private int NewNode()
    {
        var k = _nodeCount++;
        if (k == _nodeSplit.Length)
        {
            var size = k * 2;
            Array.Resize(ref _nodeSplit, size);
            Array.Resize(ref _nodeNext, size);
            Array.Resize(ref _nodePos, size);
            Array.Resize(ref _nodeNormal, size);
            Array.Resize(ref _nodeSnapped, size);
        }

        _nodeNext[k] = -1;
        _nodeSnapped[k] = false;
        return k;
    }

    private int NewSplit(int i, int j, int node)
    {
        var k = _splitCount++;
        if (k == _splitPos.Length)
        {
            var size = k * 2;
            Array.Resize(ref _splitPos, size);
            Array.Resize(ref _splitNeg, size);
            Array.Resize(ref _splitI, size);
            Array.Resize(ref _splitJ, size);
            Array.Resize(ref _splitNextOfNode, size);
            Array.Resize(ref _splitNode, size);
        }

        _splitI[k] = i;
        _splitJ[k] = j;
        _splitNextOfNode[k] = -1;
        _splitNode[k] = node;

        var p = _in.Positions;
        var di = Distance(p[i], _plane);
        var dj = Distance(p[j], _plane);
        // i is positive and j is not, so t lies in [0, 1]; the clamp only guards broken input.
        var t = di / (di - dj);
        if (!(t >= 0f))
        {
            t = 0f;
        }
        else if (t > 1f)
        {
            t = 1f;
        }

        // A corner exactly on the plane is the crossing itself: take it as it is, so every edge to it gives the
        // same point (and the cap outline no near-duplicates). So is a crossing that the interpolation puts on a
        // corner or an ulp beside it: as a point of its own it would only make slivers with two corners in one
        // place, or a cap and pieces meeting across an edge an ulp long.
        var cls = p[i] + (p[j] - p[i]) * t;
        var atJ = dj == 0f || WithinAnUlp(cls, p[j]);
        var atI = !atJ && (di == 0f || WithinAnUlp(cls, p[i]));
        if (atJ)
        {
            t = 1f;
            cls = p[j];
        }
        else if (atI)
        {
            t = 0f;
            cls = p[i];
        }

        _splitSnapped = atJ || atI;
        var w = _hasW ? BoneWeight.Lerp(_in.BoneWeights[i], _in.BoneWeights[j], t) : default;
        var outP = _skinned ? (atJ ? _outPos[j] : atI ? _outPos[i] : _outPos[i] + (_outPos[j] - _outPos[i]) * t) : cls;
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
        if (!_splitSnapped && _skinned && _hasW && _in.SkinMatrices is { Length: > 0 } skin && !SameBones(_in.BoneWeights[i], _in.BoneWeights[j])
            && Matrix4x4.Invert(Blend(skin, w), out var toBind))
        {
            outP = Vector3.Transform(cls, toBind);
            if (_hasN)
            {
                outN = MathEx.NormalizeSafe(Vector3.TransformNormal(clsN, toBind), outN);
            }
        }

        _splitClsScratch = cls;
        _splitClsNormalScratch = clsN;
        var uv = _hasUV ? Vector2.Lerp(_in.UV[i], _in.UV[j], t) : default;
        var col = _hasC ? Color.Lerp(_in.Colors[i], _in.Colors[j], t) : default;
        if (atJ)
        {
            // The crossing is corner j itself: the negative side has it already, and every edge from the positive
            // side to it shares one copy of it there.
            _splitNeg[k] = _packed[j] >> 2;
            var copy = _snapMap.GetOrAdd(j, _out.Positive.VertexCount, out var fresh);
            _splitPos[k] = fresh ? AppendVertex(_out.Positive, outP, outN, uv, col, w) : copy;
            return k;
        }

        if (atI)
        {
            // Likewise for corner i.
            _splitPos[k] = _packed[i] >> 2;
            var copy = _snapMap.GetOrAdd(i, _out.Negative.VertexCount, out var fresh);
            _splitNeg[k] = fresh ? AppendVertex(_out.Negative, outP, outN, uv, col, w) : copy;
            return k;
        }

        _splitNeg[k] = AppendVertex(_out.Negative, outP, outN, uv, col, w);
        _splitPos[k] = AppendVertex(_out.Positive, outP, outN, uv, col, w);
        return k;
    }

    private static bool WithinAnUlp(Vector3 a, Vector3 b) => WithinAnUlp(a.X, b.X) && WithinAnUlp(a.Y, b.Y) && WithinAnUlp(a.Z, b.Z);

    // Neighbouring floats of one sign have neighbouring bit patterns; ±0 compare equal.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool WithinAnUlp(float a, float b) =>
        (uint)(BitConverter.SingleToInt32Bits(a) - BitConverter.SingleToInt32Bits(b) + 1) <= 2u || a == b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
}
