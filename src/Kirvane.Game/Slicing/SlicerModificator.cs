using Kirvane.Engine.Core;

namespace Kirvane.Game.Slicing;

/// <summary>A pluggable behaviour of a slicer; it subscribes to the slicer's events in <see cref="Init"/>.</summary>
public abstract class SlicerModificator : Behaviour
{
    public abstract void Init(BaseSlicer slicer);
}
