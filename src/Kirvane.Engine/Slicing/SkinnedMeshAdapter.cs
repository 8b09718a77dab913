using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// A skinned mesh: the current pose is baked when the cut is requested and decides the sides, while the cut
/// writes bind-pose vertices with their bone weights, so each side stays bound to its bones.
/// </summary>
public sealed class SkinnedMeshAdapter : SliceMeshAdapter
{
    // Bakes by size class (their arrays' length, a power of two), handed back when their cut completes: cutting
    // figures again and again bakes into the arrays of an earlier cut instead of new ones, whatever the pieces'
    // sizes (a bake may be longer than the mesh it holds).
    private const int BakesKeptPerSize = 4;
    private static readonly Dictionary<int, Stack<Mesh>> BakePool = new();

    // The per-bone matrices a cut reads on the worker, by bone count, back at completion like the bakes.
    private static readonly ArrayShelf<Matrix4x4> MatrixPool = new(BakesKeptPerSize * 2);

    private readonly SkinnedMeshRenderer _renderer;
    private Matrix4x4 _meshToWorld;
    private Mesh? _baked;
    private Matrix4x4[]? _skin;

    public SkinnedMeshAdapter(SkinnedMeshRenderer renderer)
    {
        _renderer = renderer;
        _meshToWorld = renderer.Transform.LocalToWorldMatrix;
    }

    public override Matrix4x4 MeshToWorld => _meshToWorld;

    public override Matrix4x4[]? BindPoses => _renderer.SharedMesh?.BindPoses;

    public override void Fill(Mesh mesh, MeshCutInput input)
    {
        _meshToWorld = _renderer.Transform.LocalToWorldMatrix;
        input.SetMesh(mesh);
        if (!mesh.HasBoneWeights || _renderer.Bones.Length == 0)
        {
            return;
        }

        // A private bake: the arrays belong to this cut alone, so a worker may read them while the renderer
        // keeps skinning its own.
        var baked = RentBake(mesh.VertexCount) ?? NewBake(mesh);
        _renderer.BakeMesh(baked);
        _baked = baked;
        input.Positions = baked.Vertices;
        input.SetVertexCount(Math.Min(mesh.VertexCount, baked.VertexCount));
        input.Normals = baked.Normals.Length >= mesh.VertexCount ? baked.Normals : [];
        input.BindPositions = mesh.Vertices;
        input.BindNormals = mesh.Normals;
        _skin = MatrixPool.Take(SkinMatrixCount(_renderer, mesh));
        SkinMatrices(_renderer, mesh, _skin);
        input.SkinMatrices = _skin;
    }

    public override void Release()
    {
        if (_skin != null)
        {
            MatrixPool.Give(_skin);
            _skin = null;
        }

        var baked = _baked;
        _baked = null;
        if (baked == null)
        {
            return;
        }

        lock (BakePool)
        {
            var size = baked.Vertices.Length;
            if (!BakePool.TryGetValue(size, out var stack))
            {
                stack = new Stack<Mesh>();
                BakePool[size] = stack;
            }

            if (stack.Count < BakesKeptPerSize)
            {
                stack.Push(baked);
            }
        }
    }

    private static Mesh? RentBake(int vertexCount)
    {
        lock (BakePool)
        {
            return BakePool.TryGetValue(MeshArrayBucket<Vector3>.ClassLength(vertexCount), out var stack) && stack.Count > 0 ? stack.Pop() : null;
        }
    }

    /// <summary>A bake whose arrays have the size class of the mesh, so that it can serve any later mesh of that class.</summary>
    private static Mesh NewBake(Mesh mesh)
    {
        var size = MeshArrayBucket<Vector3>.ClassLength(mesh.VertexCount);
        return new Mesh(mesh.Name + " (pose)") { Vertices = new Vector3[size], Normals = new Vector3[size] };
    }

    public override void Apply(Renderer renderer, Mesh mesh)
    {
        if (renderer is SkinnedMeshRenderer smr)
        {
            smr.SharedMesh = mesh;
        }
    }

    /// <summary>Length of the matrix array <see cref="SkinMatrices(SkinnedMeshRenderer, Mesh, Matrix4x4[])"/> fills.</summary>
    internal static int SkinMatrixCount(SkinnedMeshRenderer renderer, Mesh mesh) => Math.Max(Math.Min(renderer.Bones.Length, mesh.BindPoses.Length), 1);

    /// <summary>Fills <paramref name="m"/> (of <see cref="SkinMatrixCount"/> elements) per bone: bind-pose mesh space → posed mesh space, as the renderer skins.</summary>
    internal static void SkinMatrices(SkinnedMeshRenderer renderer, Mesh mesh, Matrix4x4[] m)
    {
        m[0] = Matrix4x4.Identity;
        renderer.WriteSkinMatrices(mesh, m, Math.Min(renderer.Bones.Length, mesh.BindPoses.Length), drawn: false);
    }
}
