namespace Kirvane.Engine.Rendering;

/// <summary>Draws <see cref="Mesh"/> with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    public override Mesh? CurrentMesh => Mesh;
}
