using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>A rigid mesh drawn with its scene object's transform: cut as it is stored.</summary>
public sealed class MeshFilterAdapter : SliceMeshAdapter
{
    private readonly Matrix4x4 _meshToWorld;

    public MeshFilterAdapter(Mesh mesh, SceneObject owner)
    {
        Mesh = mesh;
        _meshToWorld = owner.Transform.LocalToWorldMatrix;
    }

    /// <summary>The mesh this adapter reads.</summary>
    public Mesh Mesh { get; }

    public override Matrix4x4 MeshToWorld => _meshToWorld;

    public override void Fill(Mesh mesh, MeshCutInput input) => input.SetMesh(mesh);

    public override void Apply(Renderer renderer, Mesh mesh)
    {
        if (renderer is MeshRenderer mr)
        {
            mr.Mesh = mesh;
        }
    }
}
