using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// A skinned mesh: the current pose is baked when the cut is requested and decides the sides, while the cut
/// writes bind-pose vertices with their bone weights, so each side stays bound to its bones.
/// </summary>
public sealed class SkinnedMeshAdapter : SliceMeshAdapter
{
    private readonly SkinnedMeshRenderer _renderer;
    private Matrix4x4 _meshToWorld;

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
        var baked = new Mesh(mesh.Name + " (pose)");
        _renderer.BakeMesh(baked);
        input.Positions = baked.Vertices;
        input.Normals = baked.Normals.Length == mesh.VertexCount ? baked.Normals : [];
        input.BindPositions = mesh.Vertices;
        input.BindNormals = mesh.Normals;
        input.SkinMatrices = SkinMatrices(_renderer, mesh);
    }

    public override void Apply(Renderer renderer, Mesh mesh)
    {
        if (renderer is SkinnedMeshRenderer smr)
        {
            smr.SharedMesh = mesh;
        }
    }

    /// <summary>Per bone: bind-pose mesh space → posed mesh space, as the renderer skins.</summary>
    internal static Matrix4x4[] SkinMatrices(SkinnedMeshRenderer renderer, Mesh mesh)
    {
        var count = Math.Min(renderer.Bones.Length, mesh.BindPoses.Length);
        var m = new Matrix4x4[Math.Max(count, 1)];
        var meshToWorld = renderer.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(meshToWorld, out var worldToMesh);
        m[0] = Matrix4x4.Identity;
        for (var b = 0; b < count; b++)
        {
            var bone = renderer.Bones[b];
            var boneToWorld = bone != null && !bone.IsDestroyed ? bone.LocalToWorldMatrix : meshToWorld;
            m[b] = mesh.BindPoses[b] * boneToWorld * worldToMesh;
        }

        return m;
    }
}
