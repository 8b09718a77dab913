/*
 * Names the level difficulties; the numbers have gaps, so don't use them as indexes.
 */
namespace Kirvane.Game.Analytics.Events;

public enum LevelDiffType
{
    None = 0,
    Easy = 3,
    Normal = 5,
    Hard = 7,
}
