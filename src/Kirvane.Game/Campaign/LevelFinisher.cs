using System.Collections;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Economy;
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
    /// and closes the level, so the level only counts as finished here (<see cref="BossFinish"/>). While the
    /// reward slot holds no reward screen of its own, the finisher does what that continue would, so a boss level
    /// still ends.
    /// </summary>
    public void ContinueAfterBossReward()
    {
        var slot = RewardSlot();
        if (Component.Exists(slot) && slot is not BlankScreen)
        {
            BossFinish();
            return;
        }

        Finish();
    }

    private static Screen? RewardSlot()
    {
        var manager = ScreenManager.I;
        var index = (int)ScreenType.BossReward;
        return manager != null && index < manager.screens.Length ? manager.screens[index] : null;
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

    /// <summary>
    /// A boss level ends through the boss reward screen: the level counts as finished here and its coins are kept,
    /// while the screen's continue reports the win, moves the campaign on and closes the level.
    /// </summary>
    public void BossFinish()
    {
        if (_isFinished)
        {
            return;
        }

        _isFinished = true;
        ScreenManager.I?.FindScreen<GameScreen>()?.TurnOffHandlers();
        _progressChecker?.Deactivate();
        FloatingJoystick.I?.SetControlEnabled(false);
        MoneyDistributor.I?.SaveMoney();

        // The boss mini-game shows the reward itself; showing it again would deal its cards a second time.
        if (RewardSlot() is not { isScreenActive: true })
        {
            ScreenManager.I?.LoadScreen(ScreenType.BossReward, ScreenLoadType.CloseOther);
        }
    }

    public void OnFinish()
    {
        LevelWinReport.Report();
        OnLevelFinished();

        // The coins of a won level are kept from here on, whatever happens to the closing.
        MoneyDistributor.I?.SaveMoney();
    }

    private IEnumerator FinishRoutine()
    {
        ScreenManager.I?.FindScreen<GameScreen>()?.TurnOffHandlers();
        OnFinish();
        yield return new WaitForSeconds(finishDelay);

        // Coins still flying to the counter when the exit was passed have landed by now; keep them too.
        MoneyDistributor.I?.SaveMoney();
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
}
