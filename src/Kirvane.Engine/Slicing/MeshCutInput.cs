using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// The arrays a <see cref="MeshCutter"/> reads. <see cref="Positions"/> decide which side each vertex is on (for a
/// skinned mesh: the baked pose); when <see cref="BindPositions"/> is set the cut writes those instead, so each
/// side stays bound to its bones. Arrays may be longer than the mesh (pooled buffers): <see cref="VertexCount"/>
/// and the sub-meshes' index counts say how much is used, and attribute arrays shorter than the vertex count are
/// treated as absent. The arrays are only read, so a worker may cut them while the main thread carries on — as long as
/// nobody writes them meanwhile.
/// </summary>
public sealed class MeshCutInput
{
    private int[][] _subMeshes = new int[4][];
    private int[] _indexCounts = new int[4];
    private Vector3[] _positions = [];
    private int _vertexCount;

    /// <summary>
    /// Positions that decide the sides (mesh space; for a skinned mesh the baked pose). Setting them makes every
    /// element a vertex; <see cref="SetVertexCount"/> narrows that afterwards.
    /// </summary>
    public Vector3[] Positions
    {
        get => _positions;
        set
        {
            _positions = value ?? [];
            _vertexCount = _positions.Length;
        }
    }

    /// <summary>Normals in the same space as <see cref="Positions"/> (used for the reported loops).</summary>
    public Vector3[] Normals = [];

    /// <summary>Bind-pose positions written to the output (skinned meshes); null: <see cref="Positions"/>.</summary>
    public Vector3[]? BindPositions;

    /// <summary>Bind-pose normals written to the output (skinned meshes); null: <see cref="Normals"/>.</summary>
    public Vector3[]? BindNormals;

    /// <summary>Texture coordinates, interpolated at crossings.</summary>
    public Vector2[] UV = [];

    /// <summary>Vertex colours, interpolated at crossings.</summary>
    public Color[] Colors = [];

    /// <summary>Bone weights, blended at crossings (the four strongest kept).</summary>
    public BoneWeight[] BoneWeights = [];

    /// <summary>Per bone: bind pose → posed mesh space; lets cap normals be re-expressed in bind space.</summary>
    public Matrix4x4[]? SkinMatrices;

    /// <summary>
    /// Sub-mesh that receives the cap triangles: an existing index (a piece cut again keeps one cut face
    /// sub-mesh), or -1 for a new sub-mesh after the last.
    /// </summary>
    public int CapSubMesh = -1;

    /// <summary>Number of triangle lists to cut.</summary>
    public int SubMeshCount { get; private set; }

    /// <summary>Vertices of the mesh being cut: the first this many elements of each per-vertex array.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Uses the first <paramref name="count"/> positions (and attributes) only.</summary>
    public void SetVertexCount(int count)
    {
        if ((uint)count > (uint)_positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"the position array holds {_positions.Length}");
        }

        _vertexCount = count;
    }

    /// <summary>Triangle indices of one sub-mesh (those in use).</summary>
    public ReadOnlySpan<int> GetSubMesh(int index) => _subMeshes[index].AsSpan(0, _indexCounts[index]);

    /// <summary>Points the input at a mesh's arrays (no copy).</summary>
    public void SetMesh(Mesh mesh)
    {
        Positions = mesh.Vertices;
        SetVertexCount(mesh.VertexCount);
        Normals = mesh.Normals;
        BindPositions = null;
        BindNormals = null;
        UV = mesh.UV;
        Colors = mesh.Colors;
        BoneWeights = mesh.BoneWeights;
        SkinMatrices = null;
        SetSubMeshCount(mesh.SubMeshCount);
        for (var i = 0; i < mesh.SubMeshCount; i++)
        {
            _subMeshes[i] = mesh.GetIndexBuffer(i, out _indexCounts[i]);
        }
    }

    /// <summary>Lets go of every array, so that an input kept for a later cut holds on to no mesh.</summary>
    public void Clear()
    {
        SetSubMeshCount(0);
        Array.Clear(_subMeshes);
        Positions = [];
        Normals = [];
        BindPositions = null;
        BindNormals = null;
        UV = [];
        Colors = [];
        BoneWeights = [];
        SkinMatrices = null;
        CapSubMesh = -1;
    }

    /// <summary>Sets how many sub-meshes the input has (new ones start empty).</summary>
    public void SetSubMeshCount(int count)
    {
        if (_subMeshes.Length < count)
        {
            Array.Resize(ref _subMeshes, count);
            Array.Resize(ref _indexCounts, count);
        }

        for (var i = SubMeshCount; i < count; i++)
        {
            _subMeshes[i] = [];
            _indexCounts[i] = 0;
        }

        SubMeshCount = count;
    }

    /// <summary>Sets one sub-mesh's triangle indices (not copied).</summary>
    public void SetSubMesh(int index, int[] triangles) => SetSubMesh(index, triangles, triangles.Length);

    /// <summary>Sets one sub-mesh's triangle indices to the first <paramref name="count"/> of the array (not copied).</summary>
    public void SetSubMesh(int index, int[] triangles, int count)
    {
        if ((uint)count > (uint)triangles.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"the index array holds {triangles.Length}");
        }

        _subMeshes[index] = triangles;
        _indexCounts[index] = count;
    }
}
