using Kirvane.Game.Frame.Utils;

namespace Kirvane.Game.Slicing;

/// <summary>Placed on each collider of a sliceable object: weapons that hit the collider reach its slicer through it.</summary>
public sealed class SliceableTrigger : ComponentContainer<BaseSlicer>
{
}
