/*
 * Carries the level's identity and settings in plain fields; unset numbers stay 0, and an unset
 * LevelType reads as Level.
 */
using Zendrik.Kirvane.Core.LevelTool;
using Zendrik.Kirvane.Enums;
using Zendrik.SDK.Ads;

namespace Zendrik.Kirvane.Analytics;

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
