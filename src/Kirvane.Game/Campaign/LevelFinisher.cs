using System.Collections;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Economy;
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
        ScreenManager.I?.LoadScreen(ScreenType.BossReward, ScreenLoadType.CloseOther);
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
