using Kirvane.Game.Frame.Detectors;
using Kirvane.Game.Frame.Utils;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Slicing.Aftermath;
using Kirvane.Game.Slicing.Fading;

namespace Kirvane.Game.Slicing;

/// <summary>Placed on each collider of a sliceable object: weapons that hit the collider reach its slicer through it.</summary>
public sealed class SliceableTrigger : ComponentContainer<BaseSlicer>
{
}
