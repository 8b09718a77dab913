using Kirvane.Engine.Slicing;

namespace Kirvane.Game.Slicing;

/// <summary>A plain sliceable object without the game's cut events (boss pieces and simple debris).</summary>
public class SliceableObjectBase : SliceableObject
{
}
