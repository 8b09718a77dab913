using Kirvane.Engine.Slicing;
using Kirvane.Game.Persistence.Records;
using Kirvane.Game.Slicing.Aftermath;
using Kirvane.Game.Slicing.Fading;

namespace Kirvane.Game.Slicing;

/// <summary>A plain sliceable object without the game's cut events (boss pieces and simple debris).</summary>
public class SliceableObjectBase : SliceableObject
{
}
