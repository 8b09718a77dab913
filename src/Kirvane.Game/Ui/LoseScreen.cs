using System.Collections;
using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Tweens;
using Kirvane.Engine.UI;
using Kirvane.Game.Ads;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;
using Kirvane.Game.Ui.Hud;
using Kirvane.Game.Ui.Motion;

namespace Kirvane.Game.Ui;

/// <summary>
/// The run is lost: watch a video to restart this level, or accept the loss and restart the chapter (after an
/// interstitial where the level allows one). The revive button pulses every two seconds.
/// </summary>
public sealed class LoseScreen : Screen
{
    public RectTransform? appearanceRect;
    public LevelProgressUI? progress;
    public UniversalButton? loseProgressButton;
    public UniversalButton? reviveButton;
    public float appearanceTime = 0.3f;
    public Ease punchEase = Ease.OutQuad;
    public Ease returnEase = Ease.InOutQuad;
    public float preReturnDelay = 0.05f;
    public Vector3 punchTarget = new(1.12f, 1.12f, 1f);
    public float punchTime = 0.15f;
    public float returnTime = 0.2f;

    /// <summary>Reloads the scene for a level restart; the active scene unless set.</summary>
    public Action? sceneReloader;

    /// <summary>Restarts the chapter from its first level; the campaign's unless set.</summary>
    public Action? chapterReloader;

    /// <summary>Whether the current level may show an interstitial; the campaign data's answer unless set.</summary>
    public Func<bool>? canShowInters;

    /// <summary>Reports the lost level; the analytics "level_finish" report unless set.</summary>
    public Action? loseReporter;

    private readonly ButtonWiring _buttons = new();
    private Coroutine? _pulse;
    private bool _restarting;

    public bool IsRestarting => _restarting;

    public bool PressRevive() => reviveButton?.Press() ?? false;

    public bool PressLoseProgress() => loseProgressButton?.Press() ?? false;

    public override void Init()
    {
        _buttons.On(reviveButton, OnRevive).On(loseProgressButton, OnLoseProgress);

        progress?.DrawProgress(true);
    }

    protected override void OnDestroy() => _buttons.Clear();

    protected override void OnActivate()
    {
        StartCoroutine(GrowIn(appearanceRect, appearanceTime));
        ScreenManager.I?.FindScreen<GameScreen>()?.GetAttentionPointersHandler?.StopHandling();
        StopCoroutine(_pulse);
        _pulse = StartCoroutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        var wait = new WaitForSeconds(2f);
        while (true)
        {
            yield return wait;
            if (reviveButton == null)
            {
                continue;
            }

            var t = reviveButton.Transform;
            var seq = Tweening.Sequence().SetUnscaled()
                .Append(t.ScaleTo(punchTarget, punchTime, punchEase))
                .AppendInterval(preReturnDelay)
                .Append(t.ScaleTo(Vector3.One, returnTime, returnEase));
            while (seq.IsActive)
            {
                yield return null;
            }
        }
    }

    private void OnRevive() => AdRequests.Rewarded(AdPlacement.Revive2, RestartLevel);

    private void OnLoseProgress()
    {
        var inters = canShowInters?.Invoke() ?? CanShowIntersNow();
        if (!inters)
        {
            RestartChapter();
            return;
        }

        AdRequests.Interstitial(AdPlacement.PlayerDeath, RestartChapter);
    }

    /// <summary>Reloads the current scene (the level starts over) and reports the loss.</summary>
    public void RestartLevel()
    {
        if (_restarting)
        {
            return;
        }

        _restarting = true;
        if (sceneReloader != null)
        {
            sceneReloader();
        }
        else if (EngineLoop.Current is { } loop)
        {
            loop.Scenes.LoadScene(loop.Scenes.Active.Name);
        }

        Report();
    }

    /// <summary>Reloads the chapter from its first level and reports the loss.</summary>
    public void RestartChapter()
    {
        if (_restarting)
        {
            return;
        }

        _restarting = true;
        if (chapterReloader != null)
        {
            chapterReloader();
        }
        else
        {
            LevelChanger.ReloadCurrentChapter();
        }

        Report();
    }

    private void Report()
    {
        if (loseReporter != null)
        {
            loseReporter();
        }
        else
        {
            LoseReport.Send();
        }
    }

    private static bool CanShowIntersNow()
    {
        var counters = Singleton<DataDistributor>.I?.AnalyticsDataContainer;
        if (counters != null)
        {
            return counters.CanShowInters;
        }

        return LevelChanger.IsValidPosition && LevelChanger.CurrentLevelData.HasInters;
    }
}
