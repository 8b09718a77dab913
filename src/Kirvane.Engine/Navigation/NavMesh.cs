using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Navigation;

/// <summary>
/// A walkable surface made of triangles (x/z footprint with a height per vertex) with their neighbours across
/// shared edges. Path queries run A* over the triangles and pull the corridor tight with the funnel algorithm;
/// they reuse the mesh's own scratch buffers, so they allocate nothing beyond the caller's corner list (main
/// thread only). Triangles may belong to removable obstacles' regions (see <see cref="NavMeshBuilder"/>): such a
/// region is walkable only while none of its obstacles stands, so an obstacle going away is a flag, not a rebuild.
/// </summary>
public sealed class NavMesh
{
    private const float CellSize = 2f;

    private readonly Vector3[] _vertices;
    private readonly int[] _triangles;
    private readonly int[] _neighbours;
    private readonly Vector3[] _centres;
    private readonly float _minX;
    private readonly float _minZ;
    private readonly int _cellsX;
    private readonly int _cellsZ;
    private readonly int[] _cellStart;
    private readonly int[] _cellItems;

    // A* scratch, sized to the triangle count.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly Vector3[] _entry;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private readonly int[] _corridor;
    private readonly Vector3[] _portalLeft;
    private readonly Vector3[] _portalRight;
    private int _query;

    // Removable obstacles: the cell of each triangle (-1 for open floor), whether each cell is blocked, the
    // obstacles covering each cell (CSR) and per obstacle the mesh was built for, 0 or an Obstacle* constant. The
    // last cell is always blocked: covered ground no obstacle's outline could be told for goes there.
    private readonly int[]? _regionOf;
    private readonly bool[] _regionBlocked;
    private readonly int[] _regionStart;
    private readonly int[] _regionObstacles;
    private readonly int[] _obstacleState;

    /// <summary>An obstacle left out of the regions: the mesh cannot show it standing.</summary>
    internal const int ObstacleExcluded = -1;

    /// <summary>An obstacle with no footprint: it never blocks anything.</summary>
    internal const int ObstacleEmpty = -2;

    /// <summary>An obstacle cut out of the mesh for good: the mesh cannot show it gone.</summary>
    internal const int ObstacleBaked = -3;

    // The edge table only lives while a mesh is made; a rebuild after every cut crate made a new one each time.
    [ThreadStatic]
    private static Dictionary<long, int>? t_edges;

    internal NavMesh(Vector3[] vertices, int[] triangles)
        : this(vertices, triangles, null, [0], [], [])
    {
    }

    /// <param name="regionOf">Per triangle, its cell (-1 open floor, the cell count for always blocked).</param>
    /// <param name="cellStart">Where each cell's obstacles start in <paramref name="cellObstacles"/> (one more than cells).</param>
    /// <param name="obstacleState">Per obstacle the mesh was built for, 0 or an Obstacle* constant.</param>
    internal NavMesh(Vector3[] vertices, int[] triangles, int[]? regionOf, int[] cellStart, int[] cellObstacles, int[] obstacleState)
    {
        _vertices = vertices;
        _regionOf = regionOf;
        _regionStart = cellStart;
        _regionObstacles = cellObstacles;
        _obstacleState = obstacleState;
        _regionBlocked = new bool[cellStart.Length];
        Array.Fill(_regionBlocked, true);

        _triangles = triangles;
        var n = triangles.Length / 3;
        _neighbours = new int[n * 3];
        _centres = new Vector3[n];
        Array.Fill(_neighbours, -1);
        var edges = t_edges ??= new Dictionary<long, int>();
        edges.Clear();
        edges.EnsureCapacity(n * 3);
        for (var t = 0; t < n; t++)
        {
            _centres[t] = (vertices[triangles[t * 3]] + vertices[triangles[t * 3 + 1]] + vertices[triangles[t * 3 + 2]]) / 3f;
            for (var e = 0; e < 3; e++)
            {
                var a = triangles[t * 3 + e];
                var b = triangles[t * 3 + (e + 1) % 3];
                var key = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
                if (edges.TryGetValue(key, out var other))
                {
                    _neighbours[t * 3 + e] = other / 3;
                    _neighbours[other] = t;
                }
                else
                {
                    edges[key] = t * 3 + e;
                }
            }
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Z));
            max = Vector2.Max(max, new Vector2(v.X, v.Z));
        }

        if (vertices.Length == 0)
        {
            min = max = Vector2.Zero;
        }

        _minX = min.X;
        _minZ = min.Y;
        _cellsX = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize) + 1);
        _cellsZ = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize) + 1);
        var counts = new int[_cellsX * _cellsZ + 1];
        ForEachCell(n, (cell, _) => counts[cell + 1]++);
        for (var i = 1; i < counts.Length; i++)
        {
            counts[i] += counts[i - 1];
        }

        _cellStart = counts;
        _cellItems = new int[counts[^1]];
        var fill = (int[])counts.Clone();
        ForEachCell(n, (cell, t) => _cellItems[fill[cell]++] = t);

        _g = new float[n];
        _parent = new int[n];
        _entry = new Vector3[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[Math.Max(n * 3, 1)];
        _heapKey = new float[Math.Max(n * 3, 1)];
        _corridor = new int[n];
        _portalLeft = new Vector3[n + 1];
        _portalRight = new Vector3[n + 1];
    }

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The triangle across edge <paramref name="edge"/> (0–2) of <paramref name="triangle"/>, or -1.</summary>
    internal int Neighbour(int triangle, int edge) => _neighbours[triangle * 3 + edge];

    /// <summary>The same triangles, all open, built for other obstacles.</summary>
    internal NavMesh WithObstacles(int[] obstacleState) => new(_vertices, _triangles, null, [0], [], obstacleState);

    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles => _triangles;

    /// <summary>Obstacles the mesh was built for (the length <see cref="TryApplyObstacles"/> expects).</summary>
    public int ObstacleCount => _obstacleState.Length;

    /// <summary>False for a triangle under an obstacle that stands: no query finds it and no path crosses it.</summary>
    public bool IsWalkable(int triangle)
    {
        if (_regionOf == null)
        {
            return true;
        }

        var g = _regionOf[triangle];
        return g < 0 || !_regionBlocked[g];
    }

    /// <summary>
    /// Shows which of the obstacles the mesh was built for stand (<paramref name="standing"/>, in their build order):
    /// the ground under an obstacle opens once no standing obstacle covers it. False, with nothing changed, when the
    /// mesh cannot show that: an obstacle left out of the build stands, or one cut out for good is gone. The caller
    /// then builds again.
    /// </summary>
    public bool TryApplyObstacles(ReadOnlySpan<bool> standing)
    {
        if (standing.Length != _obstacleState.Length)
        {
            return false;
        }

        for (var i = 0; i < standing.Length; i++)
        {
            var s = _obstacleState[i];
            if ((s == ObstacleExcluded && standing[i]) || (s == ObstacleBaked && !standing[i]))
            {
                return false;
            }
        }

        for (var c = 0; c + 1 < _regionStart.Length; c++)
        {
            var blocked = false;
            for (var k = _regionStart[c]; k < _regionStart[c + 1] && !blocked; k++)
            {
                blocked = standing[_regionObstacles[k]];
            }

            _regionBlocked[c] = blocked;
        }

        return true;
    }

    /// <summary>A path query and the points between its corners are this close to the surface in height.</summary>
    public float HeightTolerance { get; set; } = 1.5f;

    /// <summary>The triangle under <paramref name="p"/> (x/z inside, height within the tolerance), or -1.</summary>
    public int FindTriangle(Vector3 p)
    {
        if (!MathEx.IsFinite(p) || TriangleCount == 0)
        {
            return -1;
        }

        var cx = (int)((p.X - _minX) / CellSize);
        var cz = (int)((p.Z - _minZ) / CellSize);
        if (cx < 0 || cz < 0 || cx >= _cellsX || cz >= _cellsZ)
        {
            return -1;
        }

        var cell = cz * _cellsX + cx;
        var best = -1;
        var bestDy = float.MaxValue;
        for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
        {
            var t = _cellItems[i];
            if (!IsWalkable(t) || !Barycentric(t, p.X, p.Z, out var h))
            {
                continue;
            }

            var dy = MathF.Abs(h - p.Y);
            if (dy <= HeightTolerance && dy < bestDy)
            {
                bestDy = dy;
                best = t;
            }
        }

        return best;
    }

    /// <summary>True when <paramref name="p"/> stands on the mesh.</summary>
    public bool IsOnMesh(Vector3 p) => FindTriangle(p) >= 0;

    /// <summary>The nearest point of the mesh to <paramref name="p"/> and its triangle (-1 for an empty mesh).</summary>
    public Vector3 ClosestPoint(Vector3 p, out int triangle)
    {
        triangle = FindTriangle(p);
        if (triangle >= 0)
        {
            Barycentric(triangle, p.X, p.Z, out var h);
            return new Vector3(p.X, h, p.Z);
        }

        var best = p;
        var bestD = float.MaxValue;
        for (var t = 0; t < TriangleCount; t++)
        {
            if (!IsWalkable(t))
            {
                continue;
            }

            var q = ClosestOnTriangle(t, p);
            var d = Vector3.DistanceSquared(q, p);
            if (d < bestD)
            {
                bestD = d;
                best = q;
                triangle = t;
            }
        }

        return best;
    }

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/> of <paramref name="p"/>.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        hit = p;
        if (!MathEx.IsFinite(p) || TriangleCount == 0)
        {
            return false;
        }

        var q = ClosestPoint(p, out var t);
        if (t < 0 || Vector3.Distance(q, p) > maxDistance)
        {
            return false;
        }

        hit = q;
        return true;
    }

    /// <summary>
    /// Finds the corners of a path from <paramref name="start"/> to <paramref name="end"/> (both ends included).
    /// An end off the mesh or out of reach gives the path to the nearest reachable point.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        if (TriangleCount == 0 || !MathEx.IsFinite(start) || !MathEx.IsFinite(end))
        {
            return NavPathStatus.Invalid;
        }

        var from = ClosestPoint(start, out var startTri);
        if (startTri < 0)
        {
            return NavPathStatus.Invalid;
        }

        var goal = ClosestPoint(end, out var goalTri);
        var status = Horizontal(goal - end) < 0.05f && MathF.Abs(goal.Y - end.Y) <= HeightTolerance
            ? NavPathStatus.Complete
            : NavPathStatus.Partial;

        var reached = Search(startTri, goalTri, from, goal, out var last);
        if (reached != goalTri)
        {
            status = NavPathStatus.Partial;
            goal = ClosestOnTriangle(last, end);
            goalTri = last;
        }

        var count = 0;
        for (var t = goalTri; t >= 0; t = _parent[t])
        {
            _corridor[count++] = t;
            if (t == startTri)
            {
                break;
            }
        }

        Array.Reverse(_corridor, 0, count);
        StringPull(from, goal, count, corners);
        return status;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>A* over triangles; returns the goal, or (in <paramref name="closest"/>) the reached triangle nearest to it.</summary>
    private int Search(int startTri, int goalTri, Vector3 from, Vector3 goal, out int closest)
    {
        _query++;
        if (_query == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _query = 1;
        }

        var q = _query;
        var heapCount = 0;
        _g[startTri] = 0f;
        _parent[startTri] = -1;
        _entry[startTri] = from;
        _seen[startTri] = q;
        Push(ref heapCount, startTri, Vector3.Distance(from, goal));
        closest = startTri;
        var closestH = float.MaxValue;
        while (heapCount > 0)
        {
            var t = Pop(ref heapCount);
            if (_closed[t] == q)
            {
                continue;
            }

            _closed[t] = q;
            if (t == goalTri)
            {
                closest = t;
                return t;
            }

            var toGoal = Vector3.DistanceSquared(_centres[t], goal);
            if (toGoal < closestH)
            {
                closestH = toGoal;
                closest = t;
            }

            for (var e = 0; e < 3; e++)
            {
                var nb = _neighbours[t * 3 + e];
                if (nb < 0 || _closed[nb] == q || !IsWalkable(nb))
                {
                    continue;
                }

                var mid = (_vertices[_triangles[t * 3 + e]] + _vertices[_triangles[t * 3 + (e + 1) % 3]]) * 0.5f;
                var g = _g[t] + Vector3.Distance(_entry[t], mid);
                if (_seen[nb] == q && g >= _g[nb])
                {
                    continue;
                }

                _seen[nb] = q;
                _g[nb] = g;
                _parent[nb] = t;
                _entry[nb] = mid;
                if (heapCount < _heap.Length)
                {
                    Push(ref heapCount, nb, g + Vector3.Distance(mid, goal));
                }
            }
        }

        return -1;
    }

    private void Push(ref int count, int node, float key)
    {
        var i = count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }

        _heap[i] = node;
        _heapKey[i] = key;
    }

    private int Pop(ref int count)
    {
        var top = _heap[0];
        count--;
        if (count == 0)
        {
            return top;
        }

        var node = _heap[count];
        var key = _heapKey[count];
        var i = 0;
        while (true)
        {
            var child = i * 2 + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= key)
            {
                break;
            }

            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }

        _heap[i] = node;
        _heapKey[i] = key;
        return top;
    }

    /// <summary>The funnel algorithm over the corridor's shared edges.</summary>
    private void StringPull(Vector3 from, Vector3 to, int count, List<Vector3> corners)
    {
        var n = 0;
        _portalLeft[n] = from;
        _portalRight[n] = from;
        n++;
        for (var i = 0; i + 1 < count; i++)
        {
            var t = _corridor[i];
            var next = _corridor[i + 1];
            for (var e = 0; e < 3; e++)
            {
                if (_neighbours[t * 3 + e] != next)
                {
                    continue;
                }

                var a = _vertices[_triangles[t * 3 + e]];
                var b = _vertices[_triangles[t * 3 + (e + 1) % 3]];
                var c = _centres[t];
                if (TriArea2(c, a, b) < 0f)
                {
                    _portalRight[n] = a;
                    _portalLeft[n] = b;
                }
                else
                {
                    _portalRight[n] = b;
                    _portalLeft[n] = a;
                }

                n++;
                break;
            }
        }

        _portalLeft[n] = to;
        _portalRight[n] = to;
        n++;

        var apex = from;
        var left = from;
        var right = from;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(from);
        for (var i = 1; i < n; i++)
        {
            var l = _portalLeft[i];
            var r = _portalRight[i];
            if (TriArea2(apex, right, r) <= 0f)
            {
                if (SameXZ(apex, right) || TriArea2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (TriArea2(apex, left, l) >= 0f)
            {
                if (SameXZ(apex, left) || TriArea2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        AddCorner(corners, to);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || !SameXZ(corners[^1], p))
        {
            corners.Add(p);
        }
    }

    private static bool SameXZ(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c) =>
        (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    /// <summary>Whether (x, z) lies inside triangle t, with the interpolated height.</summary>
    private bool Barycentric(int t, float x, float z, out float height)
    {
        var a = _vertices[_triangles[t * 3]];
        var b = _vertices[_triangles[t * 3 + 1]];
        var c = _vertices[_triangles[t * 3 + 2]];
        var det = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        height = 0f;
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / det;
        var l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / det;
        var l3 = 1f - l1 - l2;
        const float eps = -1e-4f;
        if (l1 < eps || l2 < eps || l3 < eps)
        {
            return false;
        }

        height = l1 * a.Y + l2 * b.Y + l3 * c.Y;
        return true;
    }

    /// <summary>The point of triangle t nearest to p in x/z, at the triangle's height there.</summary>
    internal Vector3 ClosestOnTriangle(int t, Vector3 p)
    {
        if (Barycentric(t, p.X, p.Z, out var h))
        {
            return new Vector3(p.X, h, p.Z);
        }

        var best = Vector3.Zero;
        var bestD = float.MaxValue;
        for (var e = 0; e < 3; e++)
        {
            var a = _vertices[_triangles[t * 3 + e]];
            var b = _vertices[_triangles[t * 3 + (e + 1) % 3]];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            var len = ab.LengthSquared();
            var s = len > 1e-12f ? MathEx.Clamp01(Vector2.Dot(ap, ab) / len) : 0f;
            var q = Vector3.Lerp(a, b, s);
            var d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
            if (d < bestD)
            {
                bestD = d;
                best = q;
            }
        }

        return best;
    }

    private void ForEachCell(int triangleCount, Action<int, int> visit)
    {
        for (var t = 0; t < triangleCount; t++)
        {
            var a = _vertices[_triangles[t * 3]];
            var b = _vertices[_triangles[t * 3 + 1]];
            var c = _vertices[_triangles[t * 3 + 2]];
            var x0 = (int)((MathF.Min(a.X, MathF.Min(b.X, c.X)) - _minX) / CellSize);
            var x1 = (int)((MathF.Max(a.X, MathF.Max(b.X, c.X)) - _minX) / CellSize);
            var z0 = (int)((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - _minZ) / CellSize);
            var z1 = (int)((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - _minZ) / CellSize);
            for (var z = Math.Max(z0, 0); z <= Math.Min(z1, _cellsZ - 1); z++)
            {
                for (var x = Math.Max(x0, 0); x <= Math.Min(x1, _cellsX - 1); x++)
                {
                    visit(z * _cellsX + x, t);
                }
            }
        }
    }
}
