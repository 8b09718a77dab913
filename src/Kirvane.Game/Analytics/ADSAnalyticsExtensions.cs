/*
 * Hooks analytics reports onto a command's callbacks and returns the command, so the call fits
 * into the building chain. The callbacks read the command when they fire, so a placement set after
 * this call is still reported. Each call adds another set of callbacks, so a second call on the
 * same command would report everything twice.
 */
using Kirvane.Game.Ads;
using Kirvane.Game.Analytics.Events;

namespace Kirvane.Game.Analytics;

/// <summary>The analytics hook of ad commands: available, started and watch reports.</summary>
public static class ADSAnalyticsExtensions
{
    public static AdCommand UseAnalytics(this AdCommand command)
    {
        command.OnReady(() => AnalyticsManager.VideoAdsAvailableEvent.Report(new VideoAdsAvailableEventData
        {
            AdType = TypeOf(command), Placement = command.Placement, Result = VideoAdsAvailableEventResultType.Success,
            Connection = AnalyticsHelper.HasInternetConnection,
        }));
        command.OnNotReady(() => AnalyticsManager.VideoAdsAvailableEvent.Report(new VideoAdsAvailableEventData
        {
            AdType = TypeOf(command), Placement = command.Placement, Result = VideoAdsAvailableEventResultType.NotAvailable,
            Connection = AnalyticsHelper.HasInternetConnection,
        }));
        command.OnDisplayed(() => AnalyticsManager.VideoAdsStartedEvent.Report(new VideoAdsStartedEventData
        {
            AdType = TypeOf(command), Placement = command.Placement, Result = VideoAdsStartedEventResultType.Start,
            Connection = AnalyticsHelper.HasInternetConnection,
        }));
        // Without a reward the result is Canceled, even after a click; with one, a click gives
        // Clicked and no click gives Watched.
        command.OnHidden(() => AnalyticsManager.VideoAdsWatchEvent.Report(new VideoAdsWatchEventData
        {
            AdType = TypeOf(command), Placement = command.Placement,
            Result = !command.HasBeenReceived ? VideoAdsWatchEventResultType.Canceled
                : command.HasBeenClicked ? VideoAdsWatchEventResultType.Clicked : VideoAdsWatchEventResultType.Watched,
            Connection = AnalyticsHelper.HasInternetConnection,
        }));
        return command;
    }

    /// <summary>
    /// Execute stores the unit before running the command, so callbacks raised from there find its
    /// type.
    /// </summary>
    private static AdType TypeOf(AdCommand command) => command.AdUnit?.AdType ?? AdType.None;
}
