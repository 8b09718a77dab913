using System.Collections;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Analytics;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Enemies.Bosses;
using Kirvane.Game.Player.Input;
using Kirvane.Game.Ui;

namespace Kirvane.Game.Campaign;

/// <summary>
/// The won end of a level: reports the win, advances and saves the campaign position at once, waits
/// <see cref="finishDelay"/> seconds of game time, then closes the level through the loading screen (or loads
/// the next scene directly when the scene has no loading screen). Runs at most once per level scene.
/// </summary>
public sealed class LevelFinisher : Behaviour
{
    public float finishDelay = 1.5f;

    private LevelProgressChecker? _progressChecker;
    private bool _isFinished;

    public event Action OnLevelFinished = static () => { };

    public bool IsFinished => _isFinished;

    public void Init(LevelCoreDataContainer coreData, LevelProgressChecker? progressChecker)
    {
        _progressChecker = progressChecker;
        var last = coreData.roomsContainer?.LastRoom;
        if (Component.Exists(last))
        {
            last!.OnPassed += Finish;
        }
        else
        {
            Log.Warning("LevelFinisher: the level has no last room; it cannot be won");
        }

        var miniGame = BossMiniGame.I;
        if (miniGame != null)
        {
            miniGame.OnPassed += BossFinish;
            miniGame.OnRewardHandOver += ContinueAfterBossReward;
        }
    }

    /// <summary>
    /// After the boss's final blast the reward screen is up; its continue reports the win, advances the campaign
    /// and closes the level. While the reward slot holds no reward screen of its own, the finisher does that here,
    /// so a boss level still ends; a real reward screen in the slot takes the step over.
    /// </summary>
    public void ContinueAfterBossReward()
    {
        var manager = ScreenManager.I;
        var index = (int)ScreenType.BossReward;
        var slot = manager != null && index < manager.screens.Length ? manager.screens[index] : null;
        if (Component.Exists(slot) && slot is not BlankScreen)
        {
            // The reward's continue moves the campaign on; walking onto the finish now must not move it a second time.
            _isFinished = true;
            return;
        }

        Finish();
    }

    public void Finish()
    {
        if (_isFinished)
        {
            return;
        }

        _isFinished = true;
        StartCoroutine(FinishRoutine());
    }

    /// <summary>A boss level ends through the boss reward screen, whose continue action advances the campaign.</summary>
    public void BossFinish()
    {
        ScreenManager.I?.LoadScreen(ScreenType.BossReward, ScreenLoadType.CloseOther);
        OnFinish();
    }

    public void OnFinish()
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

        OnLevelFinished();
    }

    private IEnumerator FinishRoutine()
    {
        ScreenManager.I?.FindScreen<GameScreen>()?.TurnOffHandlers();
        OnFinish();
        yield return new WaitForSeconds(finishDelay);
        _progressChecker?.Deactivate();
        FloatingJoystick.I?.SetControlEnabled(false);
        var closer = ScreenManager.I?.FindScreen<LoadingScreen>();
        if (closer != null)
        {
            closer.CloseLevel();
        }
        else
        {
            LevelChanger.LoadCurrentLevel();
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
