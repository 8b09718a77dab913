using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Analytics;
using Kirvane.Game.Analytics.Events;

namespace Kirvane.Game.Campaign.Progress;

/// <summary>
/// What every won level reports before the campaign moves on, whether it ends at its exit or through the boss
/// reward: the run counter, the loop counter when this win wraps the campaign round, and the "level_finish" event.
/// </summary>
public static class LevelWinReport
{
    public static void Report()
    {
        Counters.Add("game.levels_won");
        ReportWin();

        // The loop counter grows when this win wraps the campaign round to its start.
        var stages = LevelChanger.Campaign?.stages;
        var at = LevelChanger.Progress;
        var wraps = LevelChanger.IsValidPosition && stages != null && at.stage == stages.Length - 1
            && at.level == stages[at.stage].levels.Length - 1;
        if (wraps && DataDistributor.I?.AnalyticsDataContainer is { } counters)
        {
            counters.LoopCount.Value += 1;
        }

        if (wraps)
        {
            Counters.Add("game.campaign_wraps");
        }
    }

    private static void ReportWin()
    {
        var container = DataDistributor.I?.AnalyticsDataContainer;
        if (container == null || !LevelChanger.IsValidPosition)
        {
            return;
        }

        var level = container.CurrentLevel;
        AnalyticsManager.LevelFinishEvent.Report(new LevelFinishEventData
        {
            LevelNumber = container.CurrentLevelInStageIndex + 1,
            LevelName = LevelChanger.CurrentLevelData.Scene,
            LevelCount = container.LevelCount.Value,
            Result = GameResultType.Win,
            Time = (int)level.IngameTime.Value,
            Progress = 100,
            Continue = level.ContinueCount.Value,
            LevelDiff = LevelDiffType.Normal,
            LevelLoop = container.LoopCount.Value,
            LevelRandom = false,
            LevelType = LevelType.Level,
        });
    }
}
