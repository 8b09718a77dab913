using Kirvane.Engine.Slicing;

namespace Zendrik.Kirvane.SlicerTool;

/// <summary>A plain sliceable object without the game's cut events (boss pieces and simple debris).</summary>
public class SliceableObjectBase : SliceableObject
{
}
