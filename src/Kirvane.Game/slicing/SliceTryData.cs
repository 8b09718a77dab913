using System.Numerics;

namespace Zendrik.Kirvane.SlicerTool;

/// <summary>What a slicer prepared for a cut: the plane and the component manager. One per slicer, reused.</summary>
public sealed class SliceTryData
{
    public Plane Plane;
    public SliceComponentManager? ComponentManager;
}
