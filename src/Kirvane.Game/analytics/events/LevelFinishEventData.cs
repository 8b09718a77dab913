/*
 * Carries the same level fields as LevelStartEventData plus the outcome: result, time, progress
 * and continue. Nothing is validated, and unset fields keep their type's default.
 */
using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.Kirvane.Enums;
using Zendrik.SDK.Ads;

namespace Zendrik.Kirvane.Analytics;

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
