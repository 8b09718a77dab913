/*
 * Builds the "video_ads_available" parameters from a VideoAdsAvailableEventData. All four values
 * go out as WireNames text, the connection flag as "true" or "false", and an enum value without a
 * wire name throws.
 */
namespace Kirvane.Game.Analytics.Events;

/// <summary>The "video_ads_available" event.</summary>
public sealed class VideoAdsAvailableEvent(Action<string, EventParameters, bool> sendEvent) : AnalyticsEventBase<VideoAdsAvailableEventData>(sendEvent)
{
    public override bool IsForcePush => false;

    public override string EventKey => "video_ads_available";

    public override EventParameters PrepareParameters(VideoAdsAvailableEventData data) =>
        new()
        {
            { "ad_type", WireNames.Of(data.AdType) },
            { "placement", WireNames.Of(data.Placement) },
            { "result", WireNames.Of(data.Result) },
            { "connection", WireNames.Of(data.Connection) },
        };
}
