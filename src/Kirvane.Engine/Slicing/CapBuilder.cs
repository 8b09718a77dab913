using System.Numerics;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// Collects one side's boundary edges in the plane during a cut. Edge ends are welded by exact position into cap
/// points (split vertices of seam copies are bit-identical); an edge met in both directions lies inside the side's
/// surface and cancels out. What remains is the outline of the cut face.
/// </summary>
internal sealed class CapBuilder
{
    private readonly EdgeKeyMap _pointMap = new();
    private readonly EdgeKeyMap _edgeMap = new();

    internal Vector3[] PointPos = new Vector3[64];
    internal Vector3[] PointNormal = new Vector3[64];
    internal int[] PointOut = new int[64];
    internal int PointCount;

    internal int[] EdgeFrom = new int[64];
    internal int[] EdgeTo = new int[64];
    internal bool[] EdgeAlive = new bool[64];
    internal int EdgeCount;

    public void Begin(MeshCutSide side)
    {
        PointCount = 0;
        EdgeCount = 0;
        _pointMap.Clear();
        _edgeMap.Clear();
    }

    /// <summary>Adds the boundary edge from cut point <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void AddEdge(MeshCutter cutter, bool positive, int a, int b)
    {
        var u = PointOf(cutter, positive, a);
        var v = PointOf(cutter, positive, b);
        if (u == v)
        {
            return;
        }

        if (_edgeMap.TryGet(Key(v, u), out var back) && EdgeAlive[back])
        {
            EdgeAlive[back] = false;
            return;
        }

        var e = EdgeCount++;
        if (e == EdgeFrom.Length)
        {
            Array.Resize(ref EdgeFrom, e * 2);
            Array.Resize(ref EdgeTo, e * 2);
            Array.Resize(ref EdgeAlive, e * 2);
        }

        EdgeFrom[e] = u;
        EdgeTo[e] = v;
        EdgeAlive[e] = true;
        _edgeMap.Set(Key(u, v), e);
    }

    private static long Key(int u, int v) => ((long)u << 32) | (uint)v;

    private int PointOf(MeshCutter cutter, bool positive, int point)
    {
        cutter.CutPointFrame(point, out var pos, out var normal);
        if (!float.IsFinite(pos.X + pos.Y + pos.Z))
        {
            // Broken input: never welded (and never looped forever on a NaN that equals nothing).
            return NewPoint(cutter, positive, point, pos, normal);
        }

        var x = BitConverter.SingleToUInt32Bits(pos.X + 0f);
        var y = BitConverter.SingleToUInt32Bits(pos.Y + 0f);
        var z = BitConverter.SingleToUInt32Bits(pos.Z + 0f);
        var key = (long)(((ulong)x * 0x9E3779B97F4A7C15UL) ^ ((ulong)y * 0xC2B2AE3D27D4EB4FUL) ^ ((ulong)z * 0x165667B19E3779F9UL));
        while (true)
        {
            if (!_pointMap.TryGet(key, out var found))
            {
                var id = NewPoint(cutter, positive, point, pos, normal);
                _pointMap.Set(key, id);
                return id;
            }

            if (PointPos[found] == pos)
            {
                return found;
            }

            // A hash collision between different points: probe on with a derived key.
            key = (key * 31) + 0x632BE59BD9B4E019L;
        }
    }

    private int NewPoint(MeshCutter cutter, bool positive, int point, Vector3 pos, Vector3 normal)
    {
        var id = PointCount++;
        if (id == PointPos.Length)
        {
            Array.Resize(ref PointPos, id * 2);
            Array.Resize(ref PointNormal, id * 2);
            Array.Resize(ref PointOut, id * 2);
        }

        PointPos[id] = pos;
        PointNormal[id] = normal;
        PointOut[id] = cutter.OutIndex(positive, point);
        return id;
    }
}
