/*
 * Tells ordinary levels from trader ones; an unset value reads as Level.
 */
namespace Zendrik.Kirvane.Analytics;

public enum LevelType
{
    Level = 0,
    Trader = 1,
}
