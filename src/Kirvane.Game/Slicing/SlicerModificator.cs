using Kirvane.Engine.Core;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Slicing.Aftermath;
using Kirvane.Game.Slicing.Fading;

namespace Kirvane.Game.Slicing;

/// <summary>A pluggable behaviour of a slicer; it subscribes to the slicer's events in <see cref="Init"/>.</summary>
public abstract class SlicerModificator : Behaviour
{
    public abstract void Init(BaseSlicer slicer);
}
