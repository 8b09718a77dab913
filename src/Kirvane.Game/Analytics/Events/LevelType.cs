/*
 * Separates ordinary levels from the trader in level reports; an unset field reads as Level.
 */
namespace Kirvane.Game.Analytics.Events;

public enum LevelType
{
    Level = 0,
    Trader = 1,
}
