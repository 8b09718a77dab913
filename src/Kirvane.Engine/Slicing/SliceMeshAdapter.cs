using System.Numerics;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.Slicing;

/// <summary>
/// Reads a renderer's vertices for the cutter (on the main thread, when the cut is requested) and puts a cut
/// mesh back on a renderer (on the main thread, when it completes).
/// </summary>
public abstract class SliceMeshAdapter
{
    /// <summary>Mesh space → world at the moment of the cut.</summary>
    public abstract Matrix4x4 MeshToWorld { get; }

    /// <summary>Points <paramref name="input"/> at the arrays to cut; they must not change until the cut finishes.</summary>
    public abstract void Fill(Mesh mesh, MeshCutInput input);

    /// <summary>Gives <paramref name="renderer"/> the cut mesh of one side.</summary>
    public abstract void Apply(Renderer renderer, Mesh mesh);

    /// <summary>The cut has finished with what <see cref="Fill"/> handed over (main thread, at the completion).</summary>
    public virtual void Release()
    {
    }

    /// <summary>Bind poses to carry over into the cut meshes (skinned meshes), or null.</summary>
    public virtual Matrix4x4[]? BindPoses => null;
}
