using System.Numerics;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, UVs, vertex colours, bone weights and bind poses, and sub-meshes
/// (one triangle index list per material). A mesh is shared by reference between renderers and copies; call
/// <see cref="MarkChanged"/> after editing the arrays so the renderer re-uploads it.
/// </summary>
public sealed class Mesh
{
    private int[][] _subMeshes;
    private int[] _indexCounts;
    private Vector3[] _vertices = [];
    private int _vertexCount;

    public Mesh(string name = "Mesh")
        : this(name, 1)
    {
    }

    /// <summary>A mesh with <paramref name="subMeshCount"/> empty sub-meshes (sized at once, as a cut piece is).</summary>
    internal Mesh(string name, int subMeshCount)
    {
        Name = name;
        var count = Math.Max(1, subMeshCount);
        _subMeshes = new int[count][];
        Array.Fill(_subMeshes, []);
        _indexCounts = new int[count];
    }

    public string Name { get; set; }

    /// <summary>
    /// Vertex positions. Setting the array makes every element a vertex; <see cref="SetVertexCount"/> then may
    /// use fewer, so an array can be longer than the mesh (pooled arrays come in a few sizes). Readers go by
    /// <see cref="VertexCount"/>, never by the array's length.
    /// </summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            _vertexCount = _vertices.Length;
        }
    }

    /// <summary>Per-vertex normals; present when the array holds at least <see cref="VertexCount"/> elements.</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Per-vertex texture coordinates; present when the array holds at least <see cref="VertexCount"/> elements.</summary>
    public Vector2[] UV { get; set; } = [];

    /// <summary>Per-vertex colours; present when the array holds at least <see cref="VertexCount"/> elements.</summary>
    public Color[] Colors { get; set; } = [];

    /// <summary>Per-vertex bone weights; present when the array holds at least <see cref="VertexCount"/> elements.</summary>
    public BoneWeight[] BoneWeights { get; set; } = [];

    /// <summary>Per bone: mesh space → bone space at bind time.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    public Bounds Bounds { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; GPU copies compare it to re-upload only changed meshes.</summary>
    public int Version { get; private set; }

    /// <summary>Vertices of the mesh: the first this many elements of each per-vertex array.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Uses the first <paramref name="count"/> elements of <see cref="Vertices"/> (and of each attribute array).</summary>
    public void SetVertexCount(int count)
    {
        if ((uint)count > (uint)_vertices.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"the vertex array holds {_vertices.Length}");
        }

        _vertexCount = count;
    }

    public bool HasNormals => _vertexCount > 0 && Normals.Length >= _vertexCount;

    public bool HasUV => _vertexCount > 0 && UV.Length >= _vertexCount;

    public bool HasColors => _vertexCount > 0 && Colors.Length >= _vertexCount;

    public int SubMeshCount => _subMeshes.Length;

    public int TriangleCount
    {
        get
        {
            var n = 0;
            for (var s = 0; s < _indexCounts.Length; s++)
            {
                n += _indexCounts[s] / 3;
            }

            return n;
        }
    }

    public bool HasBoneWeights => _vertexCount > 0 && BoneWeights.Length >= _vertexCount && BindPoses.Length > 0;

    /// <summary>The vertex positions in use.</summary>
    public ReadOnlySpan<Vector3> GetVertices() => _vertices.AsSpan(0, _vertexCount);

    /// <summary>Indices in use in one sub-mesh (a multiple of three for well-formed meshes).</summary>
    public int GetIndexCount(int subMesh) => (uint)subMesh < (uint)_indexCounts.Length ? _indexCounts[subMesh] : 0;

    /// <summary>Triangle indices of one sub-mesh, without copying. The way to read them.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh) =>
        (uint)subMesh < (uint)_subMeshes.Length ? _subMeshes[subMesh].AsSpan(0, _indexCounts[subMesh]) : [];

    /// <summary>
    /// The array behind one sub-mesh and how many of its indices are in use: for code that shares the list with
    /// another mesh (<see cref="SetTriangles(int[], int, int)"/>) or tells lists apart by reference.
    /// </summary>
    public int[] GetIndexBuffer(int subMesh, out int count)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
        {
            count = 0;
            return [];
        }

        count = _indexCounts[subMesh];
        return _subMeshes[subMesh];
    }

    /// <summary>
    /// Triangle indices of one sub-mesh as an array of exactly their number: the stored array when it is that
    /// long, else a copy. Per-frame readers use <see cref="GetIndices"/> instead.
    /// </summary>
    public int[] GetTriangles(int subMesh)
    {
        var a = GetIndexBuffer(subMesh, out var count);
        return a.Length == count ? a : a.AsSpan(0, count).ToArray();
    }

    /// <summary>Every element of <paramref name="triangles"/> becomes an index of the sub-mesh.</summary>
    public void SetTriangles(int[] triangles, int subMesh) => SetTriangles(triangles, triangles.Length, subMesh);

    /// <summary>The first <paramref name="count"/> elements of <paramref name="triangles"/> become the sub-mesh's indices (not copied).</summary>
    public void SetTriangles(int[] triangles, int count, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if ((uint)count > (uint)triangles.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"the index array holds {triangles.Length}");
        }

        if (subMesh >= _subMeshes.Length)
        {
            SubMeshCountSet = subMesh + 1;
        }

        _subMeshes[subMesh] = triangles;
        _indexCounts[subMesh] = count;
    }

    public int SubMeshCountSet
    {
        set
        {
            var count = Math.Max(1, value);
            if (count == _subMeshes.Length)
            {
                return;
            }

            var arr = new int[count][];
            var counts = new int[count];
            for (var i = 0; i < arr.Length; i++)
            {
                arr[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
                counts[i] = i < _indexCounts.Length ? _indexCounts[i] : 0;
            }

            _subMeshes = arr;
            _indexCounts = counts;
        }
    }

    /// <summary>All triangles of every sub-mesh (a new array unless one sub-mesh fills its array exactly).</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Length == 1 && _subMeshes[0].Length == _indexCounts[0])
            {
                return _subMeshes[0];
            }

            var all = new int[TriangleCount * 3];
            var o = 0;
            for (var s = 0; s < _subMeshes.Length; s++)
            {
                var n = _indexCounts[s] - _indexCounts[s] % 3;
                Array.Copy(_subMeshes[s], 0, all, o, n);
                o += n;
            }

            return all;
        }
        set
        {
            _subMeshes = [value];
            _indexCounts = [value.Length];
        }
    }

    public void MarkChanged() => Version++;

    /// <summary>The arrays came from <see cref="MeshArrayPool"/> and go back there when the mesh is released.</summary>
    public bool IsPooled { get; internal set; }

    /// <summary>The one component whose end (or whose taking another mesh) releases this pooled mesh; copies that merely share it never do.</summary>
    internal object? PoolOwner { get; set; }

    /// <summary>Runs of vertices bound to one bone, for skinning (made by the first renderer that skins this mesh).</summary>
    internal RigidRunTable? RigidRuns { get; set; }

    /// <summary>Pooled data that goes back with this mesh's arrays (the loops of the cut that made this piece).</summary>
    internal IMeshAttachment? Attachment { get; set; }

    /// <summary>Cuts in flight reading these arrays (main thread only); the release waits for them.</summary>
    internal int CutReaders;

    private bool _releaseWaiting;

    /// <summary>
    /// Gives the arrays of a pooled mesh back to <see cref="MeshArrayPool"/> and leaves this mesh empty, so a
    /// holder that still points here draws nothing rather than another piece's geometry. Waits while a cut reads
    /// the mesh. No effect on meshes not built from the pool. Main thread.
    /// </summary>
    public void ReleaseToPool()
    {
        if (!IsPooled)
        {
            return;
        }

        if (CutReaders > 0)
        {
            _releaseWaiting = true;
            return;
        }

        IsPooled = false;
        PoolOwner = null;
        _releaseWaiting = false;
        MeshArrayPool.CountRelease();
        MeshArrayPool.Vectors3.Return(_vertices);
        MeshArrayPool.Vectors3.Return(Normals);
        MeshArrayPool.Vectors2.Return(UV);
        MeshArrayPool.Colors.Return(Colors);
        MeshArrayPool.Weights.Return(BoneWeights);
        foreach (var s in _subMeshes)
        {
            MeshArrayPool.Indices.Return(s);
        }

        var attachment = Attachment;
        Attachment = null;
        attachment?.Release();
        var runs = RigidRuns;
        RigidRuns = null;
        runs?.Release();

        // Bind poses are shared with the mesh that was cut (they never change), so they stay out of the pool.
        Vertices = [];
        Normals = [];
        UV = [];
        Colors = [];
        BoneWeights = [];
        BindPoses = [];
        // The sub-mesh lists stay, emptied, so that a release allocates nothing.
        for (var i = 0; i < _subMeshes.Length; i++)
        {
            _subMeshes[i] = [];
            _indexCounts[i] = 0;
        }

        Bounds = default;
        MarkChanged();
    }

    /// <summary>Leaves the arrays to the collector from now on: for code that hands them on to other meshes.</summary>
    public void KeepArrays()
    {
        IsPooled = false;
        PoolOwner = null;
        _releaseWaiting = false;
        // Whatever rode on the arrays is left to the collector with them (its readers stay valid).
        Attachment = null;
    }

    internal void BeginCutRead()
    {
        if (IsPooled)
        {
            CutReaders++;
        }
    }

    internal void EndCutRead()
    {
        if (CutReaders > 0 && --CutReaders == 0 && _releaseWaiting)
        {
            ReleaseToPool();
        }
    }

    public void RecalculateBounds()
    {
        var v = GetVertices();
        if (v.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = v[0];
        var max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted); vertices shared between faces are smoothed.</summary>
    public void RecalculateNormals()
    {
        var count = _vertexCount;
        // A pooled mesh owns its arrays and writes in place; any other may share its normals with another mesh.
        var n = IsPooled && Normals.Length >= count && count > 0 ? Normals : new Vector3[count];
        Array.Clear(n, 0, count);
        var v = _vertices;
        for (var s = 0; s < _subMeshes.Length; s++)
        {
            var tris = GetIndices(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = tris[i];
                var b = tris[i + 1];
                var c = tris[i + 2];
                if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                {
                    continue;
                }

                // Left-handed, clockwise front faces: (b - a) × (c - a) points outward.
                var fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                n[a] += fn;
                n[b] += fn;
                n[c] += fn;
            }
        }

        for (var i = 0; i < count; i++)
        {
            n[i] = MathEx.NormalizeSafe(n[i], MathEx.Up);
        }

        Normals = n;
    }

    /// <summary>A deep copy of what is in use (arrays exactly as long as the counts; bind poses shared as values).</summary>
    public Mesh Clone(string? name = null)
    {
        var count = _vertexCount;
        var m = new Mesh(name ?? Name)
        {
            Vertices = _vertices.AsSpan(0, count).ToArray(),
            Normals = CopyAttribute(Normals, count),
            UV = CopyAttribute(UV, count),
            Colors = CopyAttribute(Colors, count),
            BoneWeights = CopyAttribute(BoneWeights, count),
            BindPoses = (Matrix4x4[])BindPoses.Clone(),
            Bounds = Bounds,
        };
        var subs = new int[_subMeshes.Length][];
        var counts = new int[_subMeshes.Length];
        for (var i = 0; i < subs.Length; i++)
        {
            subs[i] = GetIndices(i).ToArray();
            counts[i] = subs[i].Length;
        }

        m._subMeshes = subs;
        m._indexCounts = counts;
        return m;
    }

    // An attribute shorter than the vertices is absent and stays as it is.
    private static T[] CopyAttribute<T>(T[] a, int count) => a.Length >= count ? a.AsSpan(0, count).ToArray() : (T[])a.Clone();
}
