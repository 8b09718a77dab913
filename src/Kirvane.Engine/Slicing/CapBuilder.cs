using System.Numerics;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// Collects the boundary edges in the plane of both sides during a cut. Edge ends are welded by exact position
/// into cap points shared by the sides (split vertices of seam copies are bit-identical). An edge running through
/// a triangle's interior belongs to that triangle alone; an edge along an original edge in the plane may be met
/// in both directions, and then lies inside that side's surface and cancels out.
/// </summary>
internal sealed class CapBuilder
{
    private readonly EdgeKeyMap _pointMap = new();
    private readonly EdgeKeyMap[] _edgeMaps = [new EdgeKeyMap(), new EdgeKeyMap()];

    // Split vertices are met by both triangles of their edge: remember their point instead of hashing again.
    private int[] _splitPoint = new int[64];
    private int[] _splitStamp = new int[64];
    private int _generation;

    internal Vector3[] PointPos = new Vector3[64];
    internal Vector3[] PointNormal = new Vector3[64];
    internal int[] PointOutNeg = new int[64];
    internal int[] PointOutPos = new int[64];
    internal int PointCount;

    internal readonly EdgeList[] Edges = [new EdgeList(), new EdgeList()];

    /// <summary>True when some edge ran along the plane (only then can the two outlines differ).</summary>
    internal bool HasPlaneEdges;

    public void Begin()
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_splitStamp);
            _generation = 1;
        }

        PointCount = 0;
        HasPlaneEdges = false;
        _pointMap.Clear();
        Edges[0].Count = 0;
        Edges[1].Count = 0;
    }

    /// <summary>An edge through a triangle's interior, from cut point <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void AddCrossingEdge(MeshCutter cutter, bool positive, int a, int b)
    {
        var u = PointOf(cutter, a);
        var v = PointOf(cutter, b);
        if (u != v)
        {
            Edges[positive ? 1 : 0].Add(u, v);
        }
    }

    /// <summary>An original edge lying in the plane, as a boundary of one side.</summary>
    public void AddPlaneEdge(MeshCutter cutter, bool positive, int a, int b)
    {
        var u = PointOf(cutter, a);
        var v = PointOf(cutter, b);
        if (u == v)
        {
            return;
        }

        if (!HasPlaneEdges)
        {
            HasPlaneEdges = true;
            _edgeMaps[0].Clear();
            _edgeMaps[1].Clear();
        }

        var side = positive ? 1 : 0;
        var map = _edgeMaps[side];
        var list = Edges[side];
        if (map.TryGet(Key(v, u), out var back) && list.Alive[back])
        {
            list.Alive[back] = false;
            return;
        }

        map.Set(Key(u, v), list.Count);
        list.Add(u, v);
    }

    private static long Key(int u, int v) => ((long)u << 32) | (uint)v;

    private int PointOf(MeshCutter cutter, int point)
    {
        if (point < 0)
        {
            var k = ~point;
            if (k >= _splitStamp.Length)
            {
                var size = Math.Max(k + 1, _splitStamp.Length * 2);
                Array.Resize(ref _splitStamp, size);
                Array.Resize(ref _splitPoint, size);
            }

            if (_splitStamp[k] == _generation)
            {
                return _splitPoint[k];
            }

            var id = WeldedPoint(cutter, point);
            _splitStamp[k] = _generation;
            _splitPoint[k] = id;
            return id;
        }

        return WeldedPoint(cutter, point);
    }

    private int WeldedPoint(MeshCutter cutter, int point)
    {
        cutter.CutPointFrame(point, out var pos, out var normal);
        if (!float.IsFinite(pos.X + pos.Y + pos.Z))
        {
            // Broken input: never welded (and never probed forever for a NaN that equals nothing).
            return NewPoint(cutter, point, pos, normal);
        }

        var x = BitConverter.SingleToUInt32Bits(pos.X + 0f);
        var y = BitConverter.SingleToUInt32Bits(pos.Y + 0f);
        var z = BitConverter.SingleToUInt32Bits(pos.Z + 0f);
        var key = (long)(((ulong)x * 0x9E3779B97F4A7C15UL) ^ ((ulong)y * 0xC2B2AE3D27D4EB4FUL) ^ ((ulong)z * 0x165667B19E3779F9UL));
        while (true)
        {
            var found = _pointMap.GetOrAdd(key, PointCount, out var added);
            if (added)
            {
                return NewPoint(cutter, point, pos, normal);
            }

            if (PointPos[found] == pos)
            {
                return found;
            }

            // A hash collision between different points: probe on with a derived key.
            key = (key * 31) + 0x632BE59BD9B4E019L;
        }
    }

    private int NewPoint(MeshCutter cutter, int point, Vector3 pos, Vector3 normal)
    {
        var id = PointCount++;
        if (id == PointPos.Length)
        {
            Array.Resize(ref PointPos, id * 2);
            Array.Resize(ref PointNormal, id * 2);
            Array.Resize(ref PointOutNeg, id * 2);
            Array.Resize(ref PointOutPos, id * 2);
        }

        PointPos[id] = pos;
        PointNormal[id] = normal;
        PointOutNeg[id] = cutter.OutIndex(false, point);
        PointOutPos[id] = cutter.OutIndex(true, point);
        return id;
    }

    /// <summary>Directed edges between cap points.</summary>
    internal sealed class EdgeList
    {
        public int[] From = new int[64];
        public int[] To = new int[64];
        public bool[] Alive = new bool[64];
        public int Count;

        public void Add(int u, int v)
        {
            var e = Count++;
            if (e == From.Length)
            {
                Array.Resize(ref From, e * 2);
                Array.Resize(ref To, e * 2);
                Array.Resize(ref Alive, e * 2);
            }

            From[e] = u;
            To[e] = v;
            Alive[e] = true;
        }
    }
}
