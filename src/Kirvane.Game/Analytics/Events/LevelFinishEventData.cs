/*
 * Plain mutable fields carry the report of one finished level: the same seven level fields as
 * LevelStartEventData, plus Result, Time, Progress and Continue.
 */
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Analytics.Events;

/// <summary>What a reporter fills for "level_finish".</summary>
public sealed class LevelFinishEventData
{
    public int LevelNumber;
    public LevelScene LevelName;
    public int LevelCount;
    public LevelDiffType LevelDiff;
    public int LevelLoop;
    public bool LevelRandom;
    public LevelType LevelType;
    public GameResultType Result;
    public int Time;
    public int Progress;
    public int Continue;
}
