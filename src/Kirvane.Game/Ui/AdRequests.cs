using Kirvane.Engine.Diagnostics;
using Kirvane.Game.Ads;
using Kirvane.Game.Analytics;

namespace Kirvane.Game.Ui;

/// <summary>The screens' ad requests: a command with a placement, no loading window and analytics, on the right unit.</summary>
public static class AdRequests
{
    /// <summary>A rewarded ad; <paramref name="onReward"/> runs when the reward is granted. Returns the command, or null without an ad manager.</summary>
    public static AdCommand? Rewarded(AdPlacement placement, Action onReward)
    {
        var command = AdCommand.New().SetPlacement(placement).SetLoadingDuration(0f).UseAnalytics().OnReceivedReward(onReward);
        var unit = AdManager.I?.Reward;
        if (unit == null)
        {
            Log.Warning($"No ad manager: the rewarded ad for {placement} is not shown");
            return null;
        }

        return command.Execute(unit);
    }

    /// <summary>
    /// An interstitial whose every ending (could not load, could not show, shown) runs <paramref name="onDone"/>
    /// once. Returns null without an ad manager, after running <paramref name="onDone"/>.
    /// </summary>
    public static AdCommand? Interstitial(AdPlacement placement, Action onDone)
    {
        var done = false;
        void Once()
        {
            if (!done)
            {
                done = true;
                onDone();
            }
        }

        var unit = AdManager.I?.Interstitial;
        if (unit == null)
        {
            Log.Warning($"No ad manager: the interstitial for {placement} is skipped");
            Once();
            return null;
        }

        return AdCommand.New().SetPlacement(placement).SetLoadingDuration(0f).UseAnalytics()
            .OnLoadingFailed(Once).OnFailedToDisplay(Once).OnReceivedReward(Once)
            .Execute(unit);
    }
}
