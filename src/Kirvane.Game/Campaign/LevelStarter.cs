/*
 * Marks a level as started and asks the ad manager for an interstitial when the campaign's current
 * level has HasInters set. Init stores the progress checker before it calls StartLevel, and
 * StartLevel returns without waiting for the ad.
 */
using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Ads;
using Kirvane.Game.Analytics;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Campaign;

/// <summary>The beginning of a level: asks for an interstitial when the level's data wants one (nothing waits for it).</summary>
public sealed class LevelStarter : Kirvane.Engine.Core.Behaviour
{
    private LevelProgressChecker? _progressChecker;
    private bool _isStarted;

    public bool IsStarted => _isStarted;

    public LevelProgressChecker? ProgressChecker => _progressChecker;

    public bool InterstitialRequested { get; private set; }

    public void Init(LevelCoreDataContainer coreData, LevelProgressChecker? progressChecker)
    {
        SetProgressChecker(progressChecker);
        StartLevel(coreData);
    }

    public void SetProgressChecker(LevelProgressChecker? progressChecker) => _progressChecker = progressChecker;

    public void StartLevel(LevelCoreDataContainer coreData)
    {
        // Set ahead of the early returns below, so a level without an ad still counts as started.
        _isStarted = true;
        var container = DataDistributor.I?.AnalyticsDataContainer;
        if (container == null || !container.CanShowInters)
        {
            return;
        }

        var ads = SingleScript<AdManager>.I;
        if (ads == null)
        {
            Log.Warning("LevelStarter: no ad manager; the level starts without an interstitial");
            return;
        }

        // Stays false on both early returns. It records that a request was sent, not that an ad
        // was shown.
        InterstitialRequested = true;
        ads.Interstitial.Execute(AdCommand.New().SetPlacement(AdPlacement.LevelFinish).SetLoadingDuration(0f).UseAnalytics());
    }
}
