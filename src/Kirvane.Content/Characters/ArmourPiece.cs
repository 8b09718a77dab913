using Kirvane.Engine.Core;

namespace Kirvane.Content.Characters;

/// <summary>Marks a separate armour plate on a character; gameplay knocks these loose (the plate keeps its own mesh).</summary>
public sealed class ArmourPiece : Behaviour
{
    /// <summary>Mass of the plate once it falls off (kilograms).</summary>
    public float Mass = 2f;
}
