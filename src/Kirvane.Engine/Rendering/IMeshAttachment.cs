namespace Kirvane.Engine.Rendering;

/// <summary>
/// Pooled data that belongs with a pooled mesh's arrays (a cut piece's edge loops) and goes back to its pool when
/// the mesh releases them. One attachment may ride on several meshes: it is given back when the last lets go.
/// </summary>
internal interface IMeshAttachment
{
    /// <summary>One mesh it rode on has given its arrays back (main thread).</summary>
    void Release();
}
