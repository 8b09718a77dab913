namespace Kirvane.Engine.Slicing;

/// <summary>
/// Moves and rebuilds the non-visual parts of a cut object (colliders, physics bodies, joints) between the two
/// sides. Made at preparation; told about the finished cut on the main thread, before the object's
/// slice-finished hook.
/// </summary>
public abstract class SliceComponentManager
{
    /// <summary>False abandons the cut silently (nothing to cut, or the object is not in a state to be cut).</summary>
    public abstract bool Success { get; }

    /// <summary>Called on the main thread with both pieces and their renderers once the geometry is in place.</summary>
    public abstract void OnSliceFinished(SliceOutcome outcome);
}
