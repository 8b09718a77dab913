/*
 * Builds the "video_ads_watch" parameters from a VideoAdsWatchEventData. It uses the same four
 * keys as the other video ad events, but "result" tells watched, clicked and canceled apart.
 */
namespace Kirvane.Game.Analytics.Events;

/// <summary>The "video_ads_watch" event.</summary>
public sealed class VideoAdsWatchEvent(Action<string, EventParameters, bool> sendEvent) : AnalyticsEventBase<VideoAdsWatchEventData>(sendEvent)
{
    public override bool IsForcePush => false;

    public override string EventKey => "video_ads_watch";

    public override EventParameters PrepareParameters(VideoAdsWatchEventData data) =>
        new()
        {
            { "ad_type", WireNames.Of(data.AdType) },
            { "placement", WireNames.Of(data.Placement) },
            { "result", WireNames.Of(data.Result) },
            { "connection", WireNames.Of(data.Connection) },
        };
}
