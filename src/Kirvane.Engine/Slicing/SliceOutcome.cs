using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Slicing;

/// <summary>The outcome of one cut, delivered on the main thread once the cut has finished.</summary>
public sealed class SliceOutcome
{
    public SliceOutcome(SceneObject negative, Plane plane)
    {
        NegativeObject = negative;
        Plane = plane;
    }

    /// <summary>True if the plane actually divided the object.</summary>
    public bool Sliced { get; internal set; }

    /// <summary>The scene object that was cut, now holding the negative side.</summary>
    public SceneObject NegativeObject { get; }

    /// <summary>
    /// A copy of the cut object made when the cut completed, holding the positive side (null when nothing was
    /// cut). Its components were created as for any new object; event subscriptions are not copied.
    /// </summary>
    public SceneObject? PositiveObject { get; internal set; }

    /// <summary>The world plane of the cut; the positive side lies along its normal.</summary>
    public Plane Plane { get; }

    /// <summary>One entry per renderer that was cut.</summary>
    public List<SliceMeshItem> MeshItems { get; } = new();
}
