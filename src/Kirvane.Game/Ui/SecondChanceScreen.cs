using System.Collections;
using System.Globalization;
using Kirvane.Engine.UI;
using Kirvane.Game.Ads;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Offered when the player dies: watch a video to go on where the player fell, within a countdown; declining or
/// letting the time run out leads to the lose screen above it.
/// </summary>
public sealed class SecondChanceScreen : Screen
{
    public RectTransform? appearanceRect;
    public SecondChanceTimer? timer;
    public Text? chapter;
    public UniversalButton? continueButton;
    public UniversalButton? noThanksButton;
    public RectBouncer? reviveBouncer;
    public float appearanceTime = 0.3f;
    public float timerTime = 5f;

    private readonly ButtonWiring _buttons = new();

    public SecondChanceTimer? Timer => timer;

    /// <summary>Presses "continue" as a touch would; false when the button would not take it.</summary>
    public bool PressContinue() => continueButton?.Press() ?? false;

    /// <summary>Presses "no thanks" as a touch would; false when the button would not take it.</summary>
    public bool PressNoThanks() => noThanksButton?.Press() ?? false;

    public override void Init()
    {
        _buttons.On(continueButton, OnContinue).On(noThanksButton, OnNoThanks);

        if (timer != null)
        {
            timer.onTimeIsUp = GoToLose;
        }
    }

    protected override void OnDestroy() => _buttons.Clear();

    protected override void OnActivate()
    {
        timer?.Stop();
        StartCoroutine(Appear());
        ScreenManager.I?.FindScreen<GameScreen>()?.SetScreenOnBG(true);
        if (chapter != null)
        {
            chapter.Content = ChapterTitle(LevelChanger.Progress.stage);
        }

        if (timer?.GetTimerSign is { } sign)
        {
            sign.Content = timerTime.ToString(CultureInfo.InvariantCulture);
        }

        reviveBouncer?.Play();
    }

    /// <summary>"TUTORIAL CHAPTER" for the tutorial (stage 0), else "CHAPTER n" with the stage index.</summary>
    public static string ChapterTitle(int stage) =>
        stage == 0 ? "TUTORIAL CHAPTER" : "CHAPTER " + stage.ToString(CultureInfo.InvariantCulture);

    private IEnumerator Appear()
    {
        timer?.ResetView();
        yield return GrowIn(appearanceRect, appearanceTime);
        timer?.Play(timerTime);
    }

    private void OnContinue()
    {
        var command = AdRequests.Rewarded(AdPlacement.Revive1, ContinueLevel);
        if (command == null)
        {
            return;
        }

        // While the video plays the countdown holds; a video closed before its end lets it go on.
        command.OnDisplayed(() => timer?.Pause());
        command.OnHidden(() =>
        {
            if (!command.HasBeenReceived && !IsDestroyed && GameObject.ActiveInHierarchy)
            {
                timer?.Resume();
            }
        });
    }

    private void ContinueLevel()
    {
        if (IsDestroyed)
        {
            return;
        }

        timer?.Stop();
        CountContinue();
        Player.I?.Respawn();
        ScreenManager.I?.FindScreen<GameScreen>()?.SetScreenOnBG(false);
    }

    private void OnNoThanks()
    {
        timer?.Stop();
        GoToLose();
    }

    private void GoToLose()
    {
        GameObject.SetActive(false);
        ScreenManager.I?.LoadScreen(ScreenType.Lose, ScreenLoadType.AboveOther);
    }

    private static void CountContinue()
    {
        if (!LevelChanger.IsValidPosition || Singleton<DataDistributor>.I?.AnalyticsDataContainer is not { } counters)
        {
            return;
        }

        counters.CurrentLevel.ContinueCount.Value += 1;
        counters.CurrentStage.ContinueCount.Value += 1;
    }
}
