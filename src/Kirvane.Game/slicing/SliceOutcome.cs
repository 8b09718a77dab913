using Kirvane.Engine.Core;

namespace Zendrik.Kirvane.SlicerTool;

/// <summary>The outcome of one cut as the slicer's events carry it.</summary>
public sealed class SliceOutcome
{
    /// <summary>True when the plane actually divided the object.</summary>
    public bool Sliced;

    /// <summary>The object that was cut, now holding the negative side.</summary>
    public SceneObject? NegativeObject;

    /// <summary>A copy made when the cut completed, holding the positive side.</summary>
    public SceneObject? PositiveObject;

    public List<SliceMeshItem> MeshItems = new();
}
