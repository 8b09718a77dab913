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
    private int[][] _subMeshes = [[]];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] UV { get; set; } = [];

    public Color[] Colors { get; set; } = [];

    public BoneWeight[] BoneWeights { get; set; } = [];

    /// <summary>Per bone: mesh space → bone space at bind time.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];

    public Bounds Bounds { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; GPU copies compare it to re-upload only changed meshes.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;

    public int SubMeshCount => _subMeshes.Length;

    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _subMeshes)
            {
                n += s.Length / 3;
            }

            return n;
        }
    }

    public bool HasBoneWeights => BoneWeights.Length == Vertices.Length && Vertices.Length > 0 && BindPoses.Length > 0;

    /// <summary>Triangle indices of one sub-mesh.</summary>
    public int[] GetTriangles(int subMesh) => (uint)subMesh < (uint)_subMeshes.Length ? _subMeshes[subMesh] : [];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh >= _subMeshes.Length)
        {
            var grown = new int[subMesh + 1][];
            Array.Copy(_subMeshes, grown, _subMeshes.Length);
            for (var i = _subMeshes.Length; i < grown.Length; i++)
            {
                grown[i] = [];
            }

            _subMeshes = grown;
        }

        _subMeshes[subMesh] = triangles;
    }

    public int SubMeshCountSet
    {
        set
        {
            var arr = new int[Math.Max(1, value)][];
            for (var i = 0; i < arr.Length; i++)
            {
                arr[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            }

            _subMeshes = arr;
        }
    }

    /// <summary>All triangles of every sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Length == 1)
            {
                return _subMeshes[0];
            }

            var all = new int[TriangleCount * 3];
            var o = 0;
            foreach (var s in _subMeshes)
            {
                Array.Copy(s, 0, all, o, s.Length);
                o += s.Length;
            }

            return all;
        }
        set => _subMeshes = [value];
    }

    public void MarkChanged() => Version++;

    /// <summary>The arrays came from <see cref="MeshArrayPool"/> and go back there when the mesh is released.</summary>
    public bool IsPooled { get; internal set; }

    /// <summary>The one component whose end (or whose taking another mesh) releases this pooled mesh; copies that merely share it never do.</summary>
    internal object? PoolOwner { get; set; }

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
        MeshArrayPool.Vectors3.Return(Vertices);
        MeshArrayPool.Vectors3.Return(Normals);
        MeshArrayPool.Vectors2.Return(UV);
        MeshArrayPool.Colors.Return(Colors);
        MeshArrayPool.Weights.Return(BoneWeights);
        MeshArrayPool.Matrices.Return(BindPoses);
        foreach (var s in _subMeshes)
        {
            MeshArrayPool.Indices.Return(s);
        }

        Vertices = [];
        Normals = [];
        UV = [];
        Colors = [];
        BoneWeights = [];
        BindPoses = [];
        _subMeshes = [[]];
        Bounds = default;
        MarkChanged();
    }

    /// <summary>Leaves the arrays to the collector from now on: for code that hands them on to other meshes.</summary>
    public void KeepArrays()
    {
        IsPooled = false;
        PoolOwner = null;
        _releaseWaiting = false;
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
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted); vertices shared between faces are smoothed.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = tris[i];
                var b = tris[i + 1];
                var c = tris[i + 2];
                // Left-handed, clockwise front faces: (b - a) × (c - a) points outward.
                var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
                n[a] += fn;
                n[b] += fn;
                n[c] += fn;
            }
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = MathEx.NormalizeSafe(n[i], MathEx.Up);
        }

        Normals = n;
    }

    /// <summary>A deep copy of the arrays (bind poses shared as values).</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            Vertices = (Vector3[])Vertices.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            UV = (Vector2[])UV.Clone(),
            Colors = (Color[])Colors.Clone(),
            BoneWeights = (BoneWeight[])BoneWeights.Clone(),
            BindPoses = (Matrix4x4[])BindPoses.Clone(),
            Bounds = Bounds,
        };
        var subs = new int[_subMeshes.Length][];
        for (var i = 0; i < subs.Length; i++)
        {
            subs[i] = (int[])_subMeshes[i].Clone();
        }

        m._subMeshes = subs;
        return m;
    }
}
