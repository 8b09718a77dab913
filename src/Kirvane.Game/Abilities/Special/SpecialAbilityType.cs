/*
 * Tells special weapons apart; each weapon returns its own value.
 */
namespace Kirvane.Game.Abilities.Special;

public enum SpecialAbilityType
{
    None = 0,
    Shuriken = 1,
    KatanaThrow = 2,
}
