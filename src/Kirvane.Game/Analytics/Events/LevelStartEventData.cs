/*
 * Plain mutable fields describe the level being started; LevelStartEvent reads all seven, so one
 * left unset is reported as its default.
 */
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "level_start".</summary>
public sealed class LevelStartEventData
{
    public int LevelNumber;
    public LevelScene LevelName;
    public int LevelCount;
    public LevelDiffType LevelDiff;
    public int LevelLoop;
    public bool LevelRandom;
    public LevelType LevelType;
}
