namespace Kirvane.Game.Abilities;

/// <summary>The kinds of ability a slot machine can hold; the shuffle bags are patterns of these.</summary>
public enum AbilityType
{
    SpecialWeapon = 0,
    AttributeUpgrade = 1,
    ResourceGain = 2,
}
