/*
 * Builds the "video_ads_started" parameters from a VideoAdsStartedEventData. It uses the same four
 * keys as the other video ad events, but "result" comes from the Started table, with "start" and
 * "cancel".
 */
namespace Kirvane.Game.Analytics.Events;

/// <summary>The "video_ads_started" event.</summary>
public sealed class VideoAdsStartedEvent(Action<string, EventParameters, bool> sendEvent) : AnalyticsEventBase<VideoAdsStartedEventData>(sendEvent)
{
    public override bool IsForcePush => false;

    public override string EventKey => "video_ads_started";

    public override EventParameters PrepareParameters(VideoAdsStartedEventData data) =>
        new()
        {
            { "ad_type", WireNames.Of(data.AdType) },
            { "placement", WireNames.Of(data.Placement) },
            { "result", WireNames.Of(data.Result) },
            { "connection", WireNames.Of(data.Connection) },
        };
}
