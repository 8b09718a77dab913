/*
 * Numbers the roll states explicitly; an unset field, being zero, means NotRolled.
 */
namespace Kirvane.Game.Persistence.Enums;

public enum AbilityRollingState
{
    NotRolled = 0,
    Rolled = 1,
    Rerolled = 2,
    AnyObtained = 3,
}
