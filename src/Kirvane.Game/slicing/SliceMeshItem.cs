using Kirvane.Engine.Rendering;
using Kirvane.Engine.Slicing;

namespace Zendrik.Kirvane.SlicerTool;

/// <summary>One cut renderer: the renderer on each side and the loops of new edge geometry along the cut (mesh space).</summary>
public sealed class SliceMeshItem
{
    public Renderer? NegativeRenderer;
    public Renderer? PositiveRenderer;
    public SliceLoop[] NegativeLoops = [];
    public SliceLoop[] PositiveLoops = [];

    public bool IsEmpty => NegativeRenderer == null && PositiveRenderer == null;
}
