using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Analytics;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Ui;

/// <summary>The "level_finish" report of a lost level, filled from the scene's counters.</summary>
public static class LoseReport
{
    public static void Send()
    {
        var counters = Singleton<DataDistributor>.I?.AnalyticsDataContainer;
        if (counters == null || !LevelChanger.IsValidPosition)
        {
            Log.Info("level_finish (lose) not reported: no campaign counters in this scene");
            return;
        }

        // The run report's lost levels (a lost level used to be reported but never counted, so runs read 0).
        Counters.Add("game.levels_lost");
        var level = counters.CurrentLevel;
        AnalyticsManager.LevelFinishEvent.Report(new LevelFinishEventData
        {
            LevelNumber = counters.CurrentLevelInStageNumber,
            LevelName = counters.CurrentLevelType,
            LevelCount = counters.LevelCount.Value,
            LevelLoop = counters.LoopCount.Value,
            Result = GameResultType.Lose,
            Time = (int)level.IngameTime.Value,
            Progress = counters.CurrentLevelProgressInPercent,
            Continue = level.ContinueCount.Value,

            // The same level description as the start and the win reports: the catalog's levels are all "normal".
            LevelDiff = LevelDiffType.Normal,
            LevelRandom = false,
            LevelType = LevelType.Level,
        });
    }
}
