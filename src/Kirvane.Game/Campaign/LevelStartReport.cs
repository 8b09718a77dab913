using Kirvane.Game.Analytics;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Player.Input;

namespace Kirvane.Game.Campaign;

/// <summary>The level start as the campaign counts it: the first accepted touch of the level's joystick.</summary>
public static class LevelStartReport
{
    /// <summary>Listens to <paramref name="joystick"/> (once, however often the level initialises).</summary>
    public static void Attach(FloatingJoystick? joystick)
    {
        if (joystick == null)
        {
            return;
        }

        joystick.FirstTouched -= Report;
        joystick.FirstTouched += Report;
    }

    /// <summary>Counts and reports the level start (campaign levels only; test scenes are not levels).</summary>
    public static void Report(FloatingJoystick joystick)
    {
        // Only a campaign level reports a level start; test scenes are not levels.
        if (!LevelChanger.TryParseScene(joystick.GameObject.Scene?.Name, out _) || !LevelChanger.IsValidPosition)
        {
            return;
        }

        var container = DataDistributor.I?.AnalyticsDataContainer;
        if (container == null)
        {
            return;
        }

        container.LevelCount.Value += 1;
        container.CurrentLevel.Reset();
        AnalyticsManager.LevelStartEvent.Report(new LevelStartEventData
        {
            LevelNumber = container.CurrentLevelInStageNumber,
            LevelName = container.CurrentLevelType,
            LevelCount = container.LevelCount.Value,
            LevelDiff = LevelDiffType.Normal,
            LevelLoop = container.LoopCount.Value,
            LevelRandom = false,
            LevelType = LevelType.Level,
        });
    }
}
