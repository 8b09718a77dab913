namespace Kirvane.Engine.Rendering;

/// <summary>Draws <see cref="Mesh"/> with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    public override Mesh? CurrentMesh => Mesh;

    /// <summary>A piece going away gives its pooled mesh back; a renderer removed from a living object leaves it to the collector (its colliders may still use it).</summary>
    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (Mesh is { IsPooled: true } m && ReferenceEquals(m.PoolOwner, this))
        {
            if (GameObject.IsDestroyed)
            {
                m.ReleaseToPool();
            }
            else
            {
                m.KeepArrays();
            }
        }
    }
}
