using System.Collections;
using System.Globalization;
using System.Numerics;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;
using Kirvane.Game.Ads;
using Kirvane.Game.Campaign;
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

    public SecondChanceTimer? Timer => timer;

    /// <summary>Presses "continue" as a touch would; false when the button would not take it.</summary>
    public bool PressContinue() => continueButton?.Press() ?? false;

    /// <summary>Presses "no thanks" as a touch would; false when the button would not take it.</summary>
    public bool PressNoThanks() => noThanksButton?.Press() ?? false;

    public override void Init()
    {
        if (continueButton != null)
        {
            continueButton.OnClick += OnContinue;
        }

        if (noThanksButton != null)
        {
            noThanksButton.OnClick += OnNoThanks;
        }

        if (timer != null)
        {
            timer.onTimeIsUp = GoToLose;
        }
    }

    protected override void OnDestroy()
    {
        if (continueButton != null)
        {
            continueButton.OnClick -= OnContinue;
        }

        if (noThanksButton != null)
        {
            noThanksButton.OnClick -= OnNoThanks;
        }
    }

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
        var s = 0f;
        while (s < 1f)
        {
            s = Math.Clamp(s, 0f, 1f);
            SetScale(s);
            s += Time.DeltaTime / MathF.Max(1e-4f, appearanceTime);
            yield return null;
        }

        SetScale(1f);
        timer?.Play(timerTime);
    }

    private void SetScale(float s)
    {
        if (appearanceRect != null)
        {
            appearanceRect.Transform.LocalScale = new Vector3(s, s, 1f);
        }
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
