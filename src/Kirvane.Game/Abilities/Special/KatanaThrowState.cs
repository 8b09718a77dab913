/*
 * Phases of one throw; a wall contact ends FromPlayer early.
 */
namespace Kirvane.Game.Abilities.Special;

public enum KatanaThrowState
{
    None = 0,
    BeforeThrow = 1,
    FromPlayer = 2,
    ToPlayer = 3,
}
